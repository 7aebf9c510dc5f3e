/*
 * Checks that hiding a UIPage empties a pool container below it when isRecyclePool is set, and
 * otherwise leaves its two pooled children in place.
 */
using Framework.Tests.resources.pool;
using Framework.Tests.support;
using QV.Pool;

namespace Framework.Tests.ui.scene;

[Collection(EngineCollection.Name)]
public sealed class UIPagePoolTests : PoolTestBase
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void Hiding_a_page_gives_its_pooled_children_back_unless_it_keeps_them(bool recycle, int left)
    {
        var page = new SceneObject("page").AddComponent<UIPage>();
        page.isRecyclePool = recycle;
        var list = new SceneObject("list");
        // The container sits on a child object, so the page has to reach it through the hierarchy.
        list.Transform.SetParent(page.Transform, false);
        var container = list.AddComponent<GameObjectPoolContainer>();
        Wait(container.RefreshPoolContainer("Plain", Folder, 2, ""));
        page.Show(false);

        page.Hide();

        Assert.Equal(left, container.poolObjectList.Count);
    }
}
