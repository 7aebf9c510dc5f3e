/*
 * Checks that the wrapper hands pooled objects back, both the one it sits on and one passed to it.
 */
using Framework.Tests.resources.pool;

namespace Framework.Tests.ui.scene.layout;

[Collection(EngineCollection.Name)]
public sealed class UICommonWrapperPoolTests : PoolTestBase
{
    [Fact]
    public void Releasing_through_the_wrapper_returns_its_own_object_or_the_named_one_to_the_pool()
    {
        var calls = new List<string>();
        var first = Request("Plain")!;
        var second = Request("Plain")!;
        Listen(first, calls, "first");
        Listen(second, calls, "second");
        var wrapper = first.SceneObject.AddComponent<UICommonWrapper>();

        wrapper.ReleaseGamePoolObject();
        // The wrapper sits on the first object, so this shows that the argument decides what is
        // released.
        wrapper.ReleasePoolObject(second.SceneObject);

        Assert.Equal(["first free", "second free"], calls);
    }
}
