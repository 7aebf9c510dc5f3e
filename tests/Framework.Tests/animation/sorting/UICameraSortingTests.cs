/*
 * Checks how UICameraSorting components join a UICameraSortingGroup and take their sorting order
 * and camera from it. Add<T>() creates a canvas or sprite sorting below the page that holds
 * _group, or below another parent. UpdateGroup pushes a base order and a camera to the members of
 * sortingList; a relative sorting adds its own order to the base, an absolute one does not. The
 * bind mode decides whether a sorting joins by itself or waits for BindGroup.
 */
using GameEngine.UI;

namespace Framework.Tests.animation.sorting;

[Collection(EngineCollection.Name)]
public sealed class UICameraSortingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UICameraSortingGroup _group = new SceneObject("page").AddComponent<UICameraSortingGroup>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is inactive while it gets its parent, its Canvas or SpriteRenderer and its bind
    /// mode, because activation is when Awake and Enable sortings look for their group. Activated
    /// earlier, they would bind with settings not yet made.
    /// </summary>
    private T Add<T>(SortingMode mode, GroupBindMode bind, int order, SceneObject? parent = null) where T : UICameraSorting
    {
        var obj = new SceneObject(typeof(T).Name, typeof(RectTransform));
        obj.SetActive(false);
        obj.Transform.SetParent((parent ?? _group.SceneObject).Transform, false);
        if (typeof(T) == typeof(UICameraCanvas))
            obj.AddComponent<Canvas>();
        else
            obj.AddComponent<SpriteRenderer>();
        var sorting = obj.AddComponent<T>();
        sorting.Configure(mode, bind);
        sorting.sortingOrder = order;
        obj.SetActive(true);
        return sorting;
    }

    [Fact]
    public void A_group_update_passes_real_orders_and_its_camera_and_skips_the_same_values()
    {
        var relative = Add<UICameraCanvas>(SortingMode.Relative, GroupBindMode.Awake, 3);
        var absolute = Add<UICameraCanvas>(SortingMode.Absolute, GroupBindMode.Awake, 3);
        var renderer = Add<UICameraRenderer>(SortingMode.Relative, GroupBindMode.Awake, 1);
        var camera = new SceneObject("ui camera", typeof(Camera)).GetComponent<Camera>()!;

        _group.UpdateGroup(100, camera);

        // Relative orders are 100 + 3 = 103 and 100 + 1 = 101; the absolute one stays at its own
        // 3.
        Assert.Equal((103, 3, 101), (relative.canvas!.sortingOrder, absolute.canvas!.sortingOrder, renderer.render!.sortingOrder));
        Assert.Same(camera, relative.canvas.worldCamera);
        Assert.Same(camera, absolute.canvas.worldCamera);

        // A marker value: it survives the second update because the order and camera passed are
        // the same as before, so nothing is written.
        relative.canvas.sortingOrder = -7;
        _group.UpdateGroup(100, camera);
        Assert.Equal(-7, relative.canvas.sortingOrder);
    }

    [Fact]
    public void Bind_modes_join_at_creation_while_enabled_or_only_when_called()
    {
        var awake = Add<UICameraRenderer>(SortingMode.Relative, GroupBindMode.Awake, 0);
        var enable = Add<UICameraRenderer>(SortingMode.Relative, GroupBindMode.Enable, 0);
        var manual = Add<UICameraRenderer>(SortingMode.Relative, GroupBindMode.Manual, 0);
        Assert.Equal([awake, enable], _group.sortingList);
        Assert.Null(manual.sortingGroup);

        // Disabling takes the Enable sorting out of the list, while the Awake one stays until it
        // is destroyed.
        enable.Enabled = false;
        awake.Enabled = false;
        Assert.Equal([awake], _group.sortingList);

        // Called without a group, it finds the one on the parent page.
        manual.BindGroup();
        Assert.Same(_group, manual.sortingGroup);
        Objects.DestroyImmediate(awake);
        Assert.Equal([manual], _group.sortingList);
    }

    [Fact]
    public void Binding_again_changes_nothing_and_another_group_moves_the_sorting()
    {
        var sorting = Add<UICameraRenderer>(SortingMode.Relative, GroupBindMode.Manual, 2);
        var other = new SceneObject("other").AddComponent<UICameraSortingGroup>();
        // The group has its base order before anything joins, so binding alone must apply 50 + 2 =
        // 52 with no further update.
        other.UpdateGroup(50, null);

        sorting.BindGroup(_group);
        sorting.BindGroup(_group);
        Assert.Equal([sorting], _group.sortingList);

        // Joining another group removes the sorting from the first one, so it is not listed in
        // both.
        sorting.BindGroup(other);
        Assert.Empty(_group.sortingList);
        Assert.Equal([sorting], other.sortingList);
        Assert.Equal(52, sorting.render!.sortingOrder);

        sorting.UnBindGroup();
        // With no group the real order is the sorting's own 2, without the base of 50.
        Assert.Equal(2, sorting.GetRealSortingOrder());
        // Unbinding a sorting that has already left is accepted and changes nothing.
        other.UnBind(sorting);
        Assert.Empty(other.sortingList);
    }

    [Fact]
    public void Bind_all_children_uses_the_callers_group_and_reaches_only_active_descendants()
    {
        var caller = Add<UICameraRenderer>(SortingMode.Relative, GroupBindMode.Manual, 0);
        // The holder is outside the page, so its children have no group above them and can only
        // get one through the caller.
        var holder = new SceneObject("holder");
        var child = Add<UICameraRenderer>(SortingMode.Relative, GroupBindMode.Manual, 0, holder);
        var hidden = Add<UICameraRenderer>(SortingMode.Relative, GroupBindMode.Manual, 0, holder);
        hidden.SceneObject.SetActive(false);

        // The caller sits below the page but was not bound itself; its group is still the one
        // handed to the child. The inactive object is passed over.
        caller.BindAllChildGroup(holder);
        Assert.Same(_group, child.sortingGroup);
        Assert.Null(hidden.sortingGroup);

        caller.UnBindAllChildGroup(holder);
        Assert.Null(child.sortingGroup);
        Assert.Empty(_group.sortingList);
    }

    [Fact]
    public void An_update_skips_destroyed_sortings_and_an_unbound_canvas_keeps_its_camera()
    {
        var gone = Add<UICameraRenderer>(SortingMode.Relative, GroupBindMode.Manual, 0);
        gone.BindGroup();
        // Destroys the component and leaves its object; the following update passes by raising no
        // exception.
        Objects.DestroyImmediate(gone);
        _group.UpdateGroup(10, null);

        var loose = Add<UICameraCanvas>(SortingMode.Relative, GroupBindMode.Manual, 4);
        var camera = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        loose.canvas!.worldCamera = camera;
        // Without a group the order is the canvas's own 4, and the update must not clear a camera
        // that was set by hand.
        loose.UpdateSorting(loose.GetRealSortingOrder());
        Assert.Equal(4, loose.canvas.sortingOrder);
        Assert.Same(camera, loose.canvas.worldCamera);
    }
}
