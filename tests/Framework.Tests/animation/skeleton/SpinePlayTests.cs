/*
 * Plays animations on real loaded skeletons in both the world and the UI form and reads the result
 * from the renderer's tracks. LoadedHero creates a controller and loads the hero; tests then play,
 * change direction or advance frames. SpineObjects.Tracks gives the tracks as text in index order,
 * with a dash for an empty track and the word loop for a looping entry. Further cases cover
 * failure logging, bone positions, scale, colour, starting animations and copies of a controller.
 */
using System.Numerics;
using Framework.Tests.support;

namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SpinePlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SkeletonPackage _package;

    public SpinePlayTests() => _package = new SkeletonPackage(_host);

    public void Dispose()
    {
        _host.Dispose();
        _package.Dispose();
    }

    /// <summary>
    /// The configure action reaches the controller before the load, which role and designer lists
    /// set by the tests rely on.
    /// </summary>
    private SpineHelper LoadedHero(bool world, Action<SpineHelper>? configure = null)
    {
        var spine = SpineObjects.Add(world, configure: configure);
        Assert.Equal([true], SpineObjects.Load(_host, spine, SkeletonPackage.Hero));
        return spine;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loops_go_on_track_0_one_shots_on_track_1_under_the_direction_names(bool world)
    {
        var spine = LoadedHero(world);

        spine.PlayLoop("Run");
        Assert.Equal("Run loop", SpineObjects.Tracks(spine));
        // The loop restarts as Run_2, but the controller keeps answering with the game name Run.
        spine.UpdateDirection(2);
        Assert.Equal("Run_2 loop", SpineObjects.Tracks(spine));
        Assert.Equal("Run", spine.GetCurrentAnimation());

        spine.Play("Attack");
        // The one-shot goes to track 1 and empties track 0, so the loop does not go on beneath it.
        Assert.Equal("-, Attack", SpineObjects.Tracks(spine));
        Assert.Equal(SpineHelper.AnimationType.NONE, spine._curAniType);

        spine.PlayLoop("Idle");
        // The hero has no Idle_3, so the loop stays on Idle; Attack_3 exists and is chosen by the
        // next play.
        spine.UpdateDirection(3);
        spine.PlayImmediately("Attack");
        Assert.Equal("-, Attack_3", SpineObjects.Tracks(spine));
        Assert.Equal("Attack", spine.GetCurrentAnimation());
        Assert.Equal("Attack_3", spine.GetCurrentTrackEntry()!.Animation.Name);

        spine.Stop();
        // Stop empties both tracks but leaves their slots, hence two dashes rather than an empty
        // text.
        Assert.Equal("-, -", SpineObjects.Tracks(spine));
        Assert.Equal("", spine.GetCurrentAnimation());
        Assert.Null(spine.GetCurrentTrackEntry());
        Assert.False(spine.IsPlaying());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_one_shot_plays_until_it_completes_and_Attack_3_is_reported_as_Attack(bool world)
    {
        var heard = new List<string>();
        var reaction = new SpineHelper.SpineEvent { eventName = "Attack" };
        reaction.eventAction.AddListener(() => heard.Add("designer Attack"));
        var spine = LoadedHero(world, s => s.aniCompleteEvents.Add(reaction));
        spine.onSpineActionEnd = name => heard.Add("end " + name);
        spine.onSpineEvent = name => heard.Add("event " + name);
        spine.UpdateDirection(3);

        spine.PlayImmediately("Attack");
        Assert.True(spine.IsPlaying());
        // Three frames of 0.2 s reach the hit event but not the end; two more, 1.0 s in total,
        // pass the completion.
        _host.RunFrames(3, 0.2);
        Assert.Equal(["event hit"], heard);
        Assert.True(spine.IsPlaying());

        _host.RunFrames(2, 0.2);
        Assert.Equal(["event hit", "designer Attack", "end Attack"], heard);
        Assert.False(spine.IsPlaying());
        // A finished one-shot no longer counts as the current animation, even though nothing
        // stopped it explicitly.
        Assert.Equal("", spine.GetCurrentAnimation());
    }

    [Fact]
    public void A_world_play_failure_is_logged_with_its_track_and_the_group_fan_out_still_follows()
    {
        var spine = LoadedHero(world: true, s => s.role = SpineHelper.SpineRole.PARENT);
        var group = spine.SceneObject.AddComponent<SpineGroup>();
        // The child only records calls, so it shows what the group passed on whether or not the
        // parent's own play succeeded.
        var child = new SceneObject("child").AddComponent<RecordingSpine>();
        child.role = SpineHelper.SpineRole.CHILD;
        group.RegistChild(child);
        spine.BindGroup(group);
        using var log = new LogCapture();

        spine.PlayLoop("Idle");
        // The hero has no Fly. The world form logs the exception instead of throwing, the Idle
        // loop stays on its track, yet Fly is already stored as the current name and still goes to
        // the child.
        spine.PlayLoop("Fly");

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("[Default][Spine[", error);
        Assert.Contains("Exception[Skeleton '", error);
        Assert.Contains("] Track[", error);
        Assert.Equal("Idle loop", SpineObjects.Tracks(spine));
        Assert.Equal("Fly", spine._curAniName);
        Assert.Equal(["child:PlayLoop:Idle", "child:PlayLoop:Fly"], child.Calls);
    }

    /// <summary>
    /// The factor is the origin scale of 60, or 1 when ignored, and the UI form multiplies by a
    /// further 100: 60 * 100 = 6000. A head at height 0.7 would give 42, 0.7, 4200 and 70 in the
    /// order of the cases.
    /// </summary>
    [Theory]
    [InlineData(true, false, 60f)]
    [InlineData(true, true, 1f)]
    [InlineData(false, false, 6000f)]
    [InlineData(false, true, 100f)]
    public void Bone_positions_scale_by_the_origin_scale_unless_ignored_and_the_UI_form_by_100(bool world, bool ignoreScale, float factor)
    {
        var spine = LoadedHero(world);
        var head = SpineObjects.Renderer(spine).Skeleton!.FindBone("head")!;
        Assert.Equal(60, spine._originScale);

        var position = spine.GetBonePos("head", ignoreScale);

        Assert.Equal(factor * head.WorldX, position.X, 3);
        Assert.Equal(factor * head.WorldY, position.Y, 3);
        Assert.Equal(0, position.Z);
        // Keeps the comparison meaningful, since at height 0 any factor would match.
        Assert.InRange(head.WorldY, 0.6f, 0.8f);
        // A bone that does not exist gives zero instead of an exception.
        Assert.Equal(Vector3.Zero, spine.GetBonePos("tail", ignoreScale));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scale_sets_the_object_and_with_origin_the_bone_scale(bool world)
    {
        var spine = LoadedHero(world);

        // Scale applies to x and y while z stays 1. Only the flag true also replaces the origin
        // scale used for bone positions.
        spine.SetSpineScale(2, false);
        Assert.Equal(new Vector3(2, 2, 1), spine.Transform.LocalScale);
        Assert.Equal(60, spine._originScale);
        spine.SetSpineScale(0.5f, true);
        Assert.Equal(0.5f, spine._originScale);
    }

    [Fact]
    public void The_world_form_greys_tints_and_fades_its_own_skeleton()
    {
        var spine = (SpineRenderHelper)LoadedHero(world: true);
        var renderer = spine.Animation!;

        spine.SetSpineGray(true);
        Assert.Equal(1, renderer.meshRenderer!.sharedMaterial!.GetFloat("_Grey"));
        spine.SetSpineGray(false);
        Assert.Equal(0, renderer.grayScale);

        spine.SetSpineColor(new Color(0.5f, 0.25f, 1, 0.75f));
        // Replaces the alpha of 0.75 set just before and leaves red, green and blue as they were.
        spine.SetSpineAlpha(0.2f);
        var skeleton = renderer.Skeleton!;
        Assert.Equal((0.5f, 0.25f, 1f, 0.2f), (skeleton.R, skeleton.G, skeleton.B, skeleton.A));
    }

    /// <summary>
    /// An empty text means no track was used at all: the world form ignores a starting animation
    /// that does not loop, while the UI form plays it once.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Idle loop")]
    [InlineData(true, false, "")]
    [InlineData(false, true, "Idle loop")]
    [InlineData(false, false, "Idle")]
    public void The_starting_animation_plays_at_creation_and_the_world_form_skips_a_non_looping_one(bool world, bool loop, string tracks)
    {
        var asset = GameResLoader.INSTANCE.LoadRes<SkeletonAsset>(SkeletonPackage.HeroPath)!;
        // The asset and the starting values must be in place before creation ends, because that is
        // when the starting animation is taken up.
        var spine = SpineObjects.Add(world, configure: s =>
        {
            s.startingAnimation = "Idle";
            s.startingLoop = loop;
            if (s is SpineRenderHelper w)
                w.Animation!.skeletonAsset = asset;
            else
                ((SpineUIHelper)s).Animation!.skeletonAsset = asset;
        });
        _host.Step();

        Assert.Equal(tracks, SpineObjects.Tracks(spine));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_of_a_playing_controller_subscribes_its_own_renderer_and_resolves_directional_names(bool world)
    {
        var original = LoadedHero(world);
        original.PlayLoop("Idle");
        Assert.True(original._isEventRegisted);

        // The original is already subscribed. Had the copy taken over that flag as true, it would
        // skip its own subscription and ended would stay empty.
        var copy = Objects.Instantiate(original.SceneObject).GetComponent<SpineHelper>()!;
        var ended = new List<string>();
        copy.onSpineActionEnd = ended.Add;
        _host.Step();
        copy.UpdateDirection(3);
        copy.PlayImmediately("Attack");
        _host.RunFrames(5, 0.2);

        // One entry shows that the copy heard its own renderer exactly once.
        Assert.Equal(["Attack"], ended);
        Assert.Equal("Attack_3", copy.GetAniName("Attack"));
    }
}
