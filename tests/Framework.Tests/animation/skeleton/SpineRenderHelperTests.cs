/*
 * Checks how the world form keeps its stored speed, _timeScale, apart from the renderer's
 * effective timeScale. Immediate animations run at 1 and a pause at 0, and the stored value
 * returns with the next ordinary play or with Resume. The constructor loads the hero once per
 * test, and assertions compare the pair (effective, stored).
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SpineRenderHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SkeletonPackage _package;
    private readonly SpineRenderHelper _spine;
    private readonly WorldSkeletonRenderer _renderer;

    public SpineRenderHelperTests()
    {
        _package = new SkeletonPackage(_host);
        _spine = (SpineRenderHelper)SpineObjects.Add(world: true);
        Assert.Equal([true], SpineObjects.Load(_host, _spine, SkeletonPackage.Hero));
        _renderer = _spine.Animation!;
    }

    public void Dispose()
    {
        _host.Dispose();
        _package.Dispose();
    }

    [Fact]
    public void An_immediate_animation_plays_at_speed_1_and_the_next_loop_returns_to_the_stored_speed()
    {
        // Written straight to the renderer, so the controller has to pick up the 2 itself before
        // it forces speed 1.
        _renderer.timeScale = 2;

        _spine.PlayImmediately("Attack");
        Assert.Equal((1f, 2f), (_renderer.timeScale, _spine._timeScale));

        _spine.PlayLoop("Idle");
        Assert.Equal(2, _renderer.timeScale);
    }

    [Fact]
    public void A_time_scale_set_during_an_immediate_animation_is_stored_and_applied_by_the_next_play()
    {
        _spine.PlayImmediately("Attack");

        // The running immediate animation keeps speed 1; the 3 only goes into the store until Play
        // applies it.
        _spine.SetTimeScale(3);
        Assert.Equal((1f, 3f), (_renderer.timeScale, _spine._timeScale));

        _spine.Play("Attack");
        Assert.Equal(3, _renderer.timeScale);
    }

    [Fact]
    public void A_loop_started_while_paused_stays_at_speed_0_until_resumed_and_a_one_shot_takes_the_stored_speed()
    {
        _spine.SetTimeScale(1.5f);
        _spine.Pause();
        _spine.Pause();

        _spine.PlayLoop("Run");
        // During a pause a new speed is stored without waking the skeleton, and Resume then
        // applies 2 rather than the earlier 1.5.
        _spine.SetTimeScale(2);
        Assert.Equal((0f, 2f), (_renderer.timeScale, _spine._timeScale));

        _spine.Resume();
        Assert.Equal(2, _renderer.timeScale);

        _spine.Pause();
        // An ordinary one-shot runs at the stored speed even while paused, and the pause flag
        // stays set, unlike a loop, which waits at 0.
        _spine.Play("Attack");
        Assert.Equal(2, _renderer.timeScale);
        Assert.True(_spine._isAnimationPause);
    }

    [Fact]
    public void An_immediate_animation_during_a_pause_keeps_the_skeleton_paused_and_resume_restores_the_speed()
    {
        _renderer.timeScale = 2;
        _spine.Pause();

        // The pause outranks the forced speed 1, and the stored 2 must survive for Resume.
        _spine.PlayImmediately("Attack");
        Assert.Equal((0f, 2f), (_renderer.timeScale, _spine._timeScale));

        _spine.Resume();
        Assert.Equal(2, _renderer.timeScale);
    }
}
