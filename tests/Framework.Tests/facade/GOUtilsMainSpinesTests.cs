/*
 * Tests skeleton playback through GOUtilsMain: loading a named asset, playing an animation,
 * reporting the outcome, and passing events, scales and bone following on to the controller. Some
 * tests use a real SpineHelper with the assets of SkeletonPackage and pump the host until an
 * answer arrives; others use a RecordingSpine, which lists the operations it receives. Callbacks
 * add to _answers, so the list shows both the outcome and how often it was told. After an
 * asynchronous load, Answered has to run before results are read.
 */
using System.Numerics;
using Framework.Tests.support;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainSpinesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SkeletonPackage _package;
    private readonly List<bool> _answers = new();

    public GOUtilsMainSpinesTests() => _package = new SkeletonPackage(_host);

    public void Dispose()
    {
        _host.Dispose();
        _package.Dispose();
    }

    private static RecordingSpine Recording() => new SceneObject("spine").AddComponent<RecordingSpine>();

    private SpineHelper LoadedHero(bool world = true)
    {
        var spine = SpineObjects.Add(world);
        // Stops the test here unless the load gave exactly one success, so later assertions start
        // from a loaded skeleton.
        Assert.Equal([true], SpineObjects.Load(_host, spine, SkeletonPackage.Hero));
        return spine;
    }

    /// <summary>Pumps until the first answer and some frames beyond, so a second answer would show.</summary>
    private void Answered()
    {
        Assert.True(_host.PumpUntil(() => _answers.Count > 0));
        _host.RunFrames(10);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_named_asset_is_loaded_then_the_animation_plays_and_the_outcome_is_told_once(bool world, bool isAsync)
    {
        var spine = SpineObjects.Add(world);

        GOUtilsMain.PlaySpine(spine, SkeletonPackage.Hero, isAsync, "Run", 2, _answers.Add, false);
        Answered();

        Assert.Equal([true], _answers);
        Assert.Equal(SkeletonPackage.Hero, spine._curSpineName);
        Assert.Equal("Run loop", SpineObjects.Tracks(spine));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_asset_that_fails_to_load_is_told_once_and_nothing_plays(bool isAsync)
    {
        var spine = LoadedHero();

        // The hero is loaded beforehand, so the empty track list shows that the failed load itself
        // held the playback back, not the lack of a skeleton.
        GOUtilsMain.PlaySpine(spine.SceneObject, "skeleton/none", isAsync, "Run", 2, _answers.Add, false);
        Answered();

        Assert.Equal([false], _answers);
        Assert.Equal("", SpineObjects.Tracks(spine));
    }

    /// <summary>
    /// The empty asset skips loading, so the recorder sees the play call alone. Modes 1 and 2 pick
    /// the special operations; 0 and the values outside the range, -3 and 9, end in Play.
    /// </summary>
    [Theory]
    [InlineData(0, "Play")]
    [InlineData(1, "PlayImmediately")]
    [InlineData(2, "PlayLoop")]
    [InlineData(-3, "Play")]
    [InlineData(9, "Play")]
    public void Play_modes_choose_the_controllers_play_operation(int playMode, string operation)
    {
        var spine = Recording();

        GOUtilsMain.PlaySpine(spine, "", false, "Attack", playMode, _answers.Add, false);

        Assert.Equal(["spine:" + operation + ":Attack"], spine.Calls);
        Assert.Equal([true], _answers);
    }

    /// <summary>
    /// Asset "0" reaches the controller as an empty name: the recorded load has no name after its
    /// last colon, and the checkSameSpine row adds "same". The play call must follow the load,
    /// because it depends on the reported success.
    /// </summary>
    [Theory]
    [InlineData(false, false, "spine:SetSkeletonAsset:")]
    [InlineData(true, true, "spine:SetSkeletonAssetAsync: same")]
    public void Asset_0_clears_the_skeleton_then_plays_once_the_controller_reports_success(bool isAsync, bool checkSameSpine, string load)
    {
        var spine = Recording();

        GOUtilsMain.PlaySpine(spine.SceneObject, "0", isAsync, "Run", 1, _answers.Add, checkSameSpine);

        Assert.Equal([load, "spine:PlayImmediately:Run"], spine.Calls);
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void A_load_the_controller_reports_failed_plays_nothing()
    {
        var spine = Recording();
        spine.LoadSucceeds = false;

        GOUtilsMain.PlaySpine(spine, "other", false, "Run", 2, _answers.Add, false);

        Assert.Equal(["spine:SetSkeletonAsset:other"], spine.Calls);
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void A_real_controller_has_no_skeleton_to_fall_back_on_for_asset_0()
    {
        // The controllers clear their designer skeleton name at creation, so the empty name asks them for nothing.
        var spine = LoadedHero();
        var skeleton = SpineObjects.Renderer(spine).Skeleton;

        GOUtilsMain.PlaySpine(spine, "0", false, "Run", 2, _answers.Add, false);
        Answered();

        Assert.Equal([false], _answers);
        Assert.Same(skeleton, SpineObjects.Renderer(spine).Skeleton);
        Assert.Equal("", SpineObjects.Tracks(spine));
    }

    [Fact]
    public void An_empty_asset_and_animation_only_tell_success()
    {
        var spine = Recording();

        // With nothing to load or play the controller is left alone, yet the callback hears true
        // once. The second call shows that null counts as empty and that the callback is optional.
        GOUtilsMain.PlaySpine(spine, "", true, "", 2, _answers.Add, true);
        GOUtilsMain.PlaySpine(spine, null, true, null, 2, null, true);

        Assert.Empty(spine.Calls);
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void Without_a_controller_or_an_object_the_outcome_is_false()
    {
        var gone = new SceneObject("gone", typeof(RecordingSpine));
        Objects.DestroyImmediate(gone);

        GOUtilsMain.PlaySpine(new SceneObject("bare"), "0", false, "Run", 0, _answers.Add, false);
        GOUtilsMain.PlaySpine((SceneObject?)null, "", false, "Run", 0, _answers.Add, false);
        GOUtilsMain.PlaySpine(gone, "", false, "", 0, _answers.Add, false);
        GOUtilsMain.PlaySpine((SpineHelper?)null, SkeletonPackage.Hero, true, "Run", 0, _answers.Add, false);
        GOUtilsMain.PlaySpine((SpineHelper?)null, "", true, "", 0, null, false);

        // Four callbacks were given and four false answers came, even for the destroyed object
        // with nothing to load or play, which with a live controller would be a success. The fifth
        // call has no callback and must simply return.
        Assert.Equal([false, false, false, false], _answers);
    }

    [Fact]
    public void SetSpineEvent_replaces_the_callbacks_given_and_keeps_the_other()
    {
        var spine = LoadedHero();
        var heard = new List<string>();
        GOUtilsMain.SetSpineEvent(spine, name => heard.Add("end " + name), name => heard.Add("event " + name));

        // A null callback means keep: here the end callback changes and "event step" still comes
        // from the first registration, while the later call changes the event callback alone.
        GOUtilsMain.SetSpineEvent(spine.SceneObject, name => heard.Add("new end " + name), null);
        spine.OnActionEnd("Run");
        spine.OnAniEvent("step");
        GOUtilsMain.SetSpineEvent(spine, null, name => heard.Add("new event " + name));
        spine.OnAniEvent("hit");

        Assert.Equal(["new end Run", "event step", "new event hit"], heard);
    }

    [Fact]
    public void Stop_scale_and_time_scale_reach_the_controller()
    {
        var spine = (SpineRenderHelper)LoadedHero();
        GOUtilsMain.PlaySpine(spine, "", false, "Run", 2, null, false);
        Assert.Equal("Run loop", SpineObjects.Tracks(spine));

        GOUtilsMain.SetSpineTimeScale(spine.SceneObject, 2.5f);
        GOUtilsMain.SetSpineScale(spine.SceneObject, 0.5f, true);
        GOUtilsMain.StopSpine(spine.SceneObject);

        Assert.Equal(2.5f, spine.Animation!.timeScale);
        // The scale applies to x and y, z stays 1, and with the last argument true the value also
        // ends up in _originScale.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), spine.Transform.LocalScale);
        Assert.Equal(0.5f, spine._originScale);
        // A stopped track reads "-", unlike the empty text of a skeleton on which nothing was
        // played.
        Assert.Equal("-", SpineObjects.Tracks(spine));
    }

    [Fact]
    public void Skeleton_operations_on_objects_without_a_controller_add_nothing()
    {
        var bare = new SceneObject("bare");

        GOUtilsMain.StopSpine(bare);
        GOUtilsMain.SetSpineScale(bare, 2, true);
        GOUtilsMain.SetSpineTimeScale(bare, 2);
        GOUtilsMain.SetSpineEvent(bare, _ => { }, _ => { });
        GOUtilsMain.StopSpine(null);
        GOUtilsMain.FollowRenderSpineBone(null, null, "head", 1, true, true, true, true);

        Assert.Single(bare.GetComponents<Component>());
        Assert.Equal(Vector3.One, bare.Transform.LocalScale);
    }

    [Fact]
    public void A_follower_takes_the_settings_given_and_follows_the_skeletons_bone()
    {
        var spine = (SpineRenderHelper)LoadedHero();
        var marker = new SceneObject("marker");

        // The four flags alternate, so two neighbours passed in the wrong order would show. They
        // map to z position, bone rotation, skeleton flip and bone scale.
        GOUtilsMain.FollowRenderSpineBone(marker, spine, "head", 2, false, true, false, true);
        // The follower moves the marker during a frame, so one step has to pass before the
        // position is read.
        _host.Step();

        var follower = marker.GetComponent<SkeletonBoneFollower>()!;
        Assert.Equal(("head", 2f, false, true, false, true),
            (follower.boneName, follower.posScale, follower.followZPosition, follower.followBoneRotation, follower.followSkeletonFlip, follower.followBoneScale));
        Assert.Same(spine.Animation, follower.FollowedRenderer);
        var head = spine.Animation!.Skeleton!.FindBone("head")!;
        // A bone at height 0 would satisfy the next check with any scale, so that is ruled out
        // first.
        Assert.NotEqual(0, head.WorldY);
        Assert.Equal(2 * head.WorldY, marker.Transform.Position.Y, 3);
    }

    [Fact]
    public void Without_a_skeleton_the_follower_follows_none()
    {
        var spine = (SpineRenderHelper)LoadedHero();
        var marker = new SceneObject("marker");
        GOUtilsMain.FollowRenderSpineBone(marker, spine, "head", 1, true, true, true, false);

        // A second call on the same marker reuses its follower, overwrites the settings and, with
        // a null spine, drops the renderer it followed.
        GOUtilsMain.FollowRenderSpineBone(marker, null, "sword", 3, true, false, true, false);
        _host.Step();

        var follower = Assert.Single(marker.GetComponents<SkeletonBoneFollower>());
        Assert.Null(follower.FollowedRenderer);
        Assert.Equal(("sword", 3f, true, false, true, false),
            (follower.boneName, follower.posScale, follower.followZPosition, follower.followBoneRotation, follower.followSkeletonFlip, follower.followBoneScale));
    }
}
