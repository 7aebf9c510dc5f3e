/*
 * Loads skeletons by name into the world and UI controllers, synchronously and asynchronously, and
 * checks the answers, visibility and state left behind. SpineObjects.Load drives a load through
 * the host and returns the answers its callback received, so [true] also proves that it was called
 * once. During a load the object is hidden and its former active state is kept in _pendingActive,
 * with -1 when nothing is pending. The cases cover success, a missing asset, the fallback to
 * built-in resources, an installation that throws and the release of old data.
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SpineLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SkeletonPackage _package;

    public SpineLoadingTests() => _package = new SkeletonPackage(_host);

    public void Dispose()
    {
        // The host is torn down while the package still exists, although the package was built
        // from it.
        _host.Dispose();
        _package.Dispose();
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_load_by_name_installs_the_hero_and_the_same_name_with_the_check_answers_at_once_unhidden(bool world, bool async)
    {
        var spine = SpineObjects.Add(world);

        Assert.Equal([true], SpineObjects.Load(_host, spine, SkeletonPackage.Hero, async));
        var skeleton = SpineObjects.Renderer(spine).Skeleton;
        Assert.NotNull(skeleton);
        Assert.Equal(SkeletonPackage.Hero, spine._curSpineName);
        Assert.True(spine._isEventRegisted);
        var names = new List<string>();
        Assert.True(spine.GetAllAniNames(names));
        Assert.Equal(["Idle", "Run", "Run_2", "Attack", "Attack_3"], names);

        var again = new List<bool>();
        var hiddenMeanwhile = false;
        // Catches even a brief hide and show, which a look at the active flag afterwards would
        // miss.
        spine.SceneObject.AddComponent<ActiveWatch>().Changed = () => hiddenMeanwhile = true;
        // With the check on, the callback runs before the call returns. No frame is pumped here,
        // and the next line already expects the answer in both forms.
        Assert.True(async ? spine.SetSkeletonAssetAsync(SkeletonPackage.Hero, again.Add, true) : spine.SetSkeletonAsset(SkeletonPackage.Hero, again.Add, true));
        Assert.Equal([true], again);
        Assert.False(hiddenMeanwhile);
        // The same instance shows that nothing was reinstalled.
        Assert.Same(skeleton, SpineObjects.Renderer(spine).Skeleton);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_asset_leaves_the_object_hidden_until_a_later_load_succeeds(bool world)
    {
        var spine = SpineObjects.Add(world);

        Assert.Equal([false], SpineObjects.Load(_host, spine, "skeleton/none"));
        Assert.False(spine.SceneObject.ActiveSelf);
        // The object is already hidden when this second load starts. _pendingActive must keep the
        // 1 recorded by the first load; recording the present state would give 0, and the later
        // success would leave the object hidden.
        Assert.Equal([false], SpineObjects.Load(_host, spine, "skeleton/none"));
        Assert.Equal(1, spine._pendingActive);

        Assert.Equal([true], SpineObjects.Load(_host, spine, SkeletonPackage.Hero));
        Assert.True(spine.SceneObject.ActiveSelf);
        Assert.Equal(-1, spine._pendingActive);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_designer_spine_name_is_cleared_at_creation_so_an_empty_name_fails(bool world, bool async)
    {
        // The name is set before creation finishes and is wiped by it, so a designer value alone
        // cannot feed a load with an empty name.
        var spine = SpineObjects.Add(world, configure: s => s.spineName = SkeletonPackage.Hero);
        Assert.Equal("", spine.spineName);

        var answers = new List<bool>();
        var started = async ? spine.SetSkeletonAssetAsync("", answers.Add, false) : spine.SetSkeletonAsset("", answers.Add, false);

        // With no name at all, the call returns false and also answers false at once, without a
        // frame.
        Assert.False(started);
        Assert.Equal([false], answers);
        // Set after creation, the name survives and an empty argument falls back to it.
        spine.spineName = SkeletonPackage.Hero;
        Assert.Equal([true], SpineObjects.Load(_host, spine, "", async));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_asynchronous_load_falls_back_to_the_built_in_resources_and_restores_the_object_when_both_fail(bool world)
    {
        SkeletonPackage.AddBuiltin();
        var spine = SpineObjects.Add(world);

        // The name exists only among the built-in resources, so success here proves the second
        // lookup.
        Assert.Equal([true], SpineObjects.Load(_host, spine, SkeletonPackage.BuiltinHero, async: true));
        Assert.Equal(SkeletonPackage.BuiltinHero, spine._curSpineName);
        Assert.Equal(5, SpineObjects.Renderer(spine).Skeleton!.Data.Animations.Count);
        Assert.True(spine.SceneObject.ActiveSelf);

        // When the asynchronous form finds nothing in either place, the object is shown again, the
        // pending state is cleared and the earlier skeleton's name stays current. This differs
        // from the missing-asset test above, where the object stays hidden.
        Assert.Equal([false], SpineObjects.Load(_host, spine, "skeleton/nowhere", async: true));
        Assert.True(spine.SceneObject.ActiveSelf);
        Assert.Equal(-1, spine._pendingActive);
        Assert.Equal(SkeletonPackage.BuiltinHero, spine._curSpineName);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void An_installation_that_fails_is_logged_reported_false_leaves_the_object_shown_and_loads_again_with_the_check(bool world, bool async)
    {
        var spine = SpineObjects.Add(world);
        using var log = new LogCapture();

        Assert.Equal([false], SpineObjects.Load(_host, spine, SkeletonPackage.Broken, async));
        // The current name must stay empty after a failed installation. Otherwise the checked load
        // below would take the broken skeleton for one already installed and answer true without
        // trying.
        Assert.Equal("", spine._curSpineName);
        Assert.True(spine.SceneObject.ActiveSelf);
        // The exception is caught and logged with the requested name; the text must also carry the
        // cause, here the word shoulder.
        Assert.Contains(log.Errors, e => e.StartsWith($"[Default][Spine[{SkeletonPackage.Broken}] Exception[", StringComparison.Ordinal) && e.Contains("shoulder"));

        Assert.Equal([false], SpineObjects.Load(_host, spine, SkeletonPackage.Broken, async, checkSameSpine: true));
        Assert.Equal([true], SpineObjects.Load(_host, spine, SkeletonPackage.Hero, async, checkSameSpine: true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_drops_the_loaded_data_of_the_old_skeleton_when_a_new_one_is_installed(bool world)
    {
        var spine = SpineObjects.Add(world);
        SpineObjects.Load(_host, spine, SkeletonPackage.Hero);
        var renderer = SpineObjects.Renderer(spine);
        // The asset is held on the concrete renderer of each form, so it is fetched by cast and
        // kept to be examined after the replacement.
        var asset = world ? ((SpineRenderHelper)spine).Animation!.skeletonAsset! : ((SpineUIHelper)spine).Animation!.skeletonAsset!;
        Assert.True(asset.IsLoaded);

        SkeletonPackage.AddBuiltin();
        SpineObjects.Load(_host, spine, SkeletonPackage.BuiltinHero, async: true);

        // Installing the new skeleton unloads the old asset's data, while the renderer is already
        // valid on the new one.
        Assert.False(asset.IsLoaded);
        Assert.True(renderer.IsValid);
    }
}
