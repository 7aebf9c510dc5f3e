/*
 * Checks AnimationHelper on one scene object whose legacy animation holds a single one-second
 * clip, in a headless host that is stepped by hand. The constructor leaves the object inactive,
 * and AddHelper activates it after the helper has its settings, so start-up behaviour already sees
 * them. Tests then advance frames and read back the object's active flag, the animation's state
 * and the animated position.
 */
using System.Numerics;

namespace Framework.Tests.animation.render;

[Collection(EngineCollection.Name)]
public sealed class AnimationHelperTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the scene object is
    /// created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _obj = new("animated");
    private readonly LegacyAnimation _animation;

    public AnimationHelperTests()
    {
        _obj.SetActive(false);
        _animation = _obj.AddComponent<LegacyAnimation>();
        _animation.playAutomatically = false;
        var clip = new AnimationClip("move");
        // Both tangents equal the slope, so x is 2 × t: at 0.5 s the object stands at x = 1.
        clip.SetCurve("", AnimatedProperty.PositionX, new KeyframeCurve(new CurveKey(0, 0, 2, 2), new CurveKey(1, 2, 2, 2)));
        _animation.clip = clip;
    }

    public void Dispose() => _host.Dispose();

    private AnimationHelper AddHelper(Action<AnimationHelper>? setUp = null)
    {
        var helper = _obj.AddComponent<AnimationHelper>();
        setUp?.Invoke(helper);
        _obj.SetActive(true);
        return helper;
    }

    [Fact]
    public void At_creation_it_finds_the_animation_and_gives_it_its_wrap_mode()
    {
        var helper = AddHelper(h => h.SetWrapMode(WrapMode.Loop));
        Assert.Same(_animation, helper.animation);
        Assert.Equal(WrapMode.Loop, _animation.wrapMode);

        helper.SetWrapMode(WrapMode.ClampForever);
        Assert.Equal(WrapMode.ClampForever, _animation["move"]!.wrapMode);
    }

    [Fact]
    public void PlayDelay_hides_the_object_and_plays_after_the_delay_of_scaled_time()
    {
        var helper = AddHelper();
        helper.PlayDelay(0.5f);
        Assert.False(_obj.ActiveSelf);

        // The delay goes on counting although the helper's own object is inactive.
        _host.Step(0.25f);
        Assert.False(_obj.ActiveSelf);
        Time.timeScale = 0f;
        // At time scale zero these three frames add nothing, so 0.25 of the 0.5 s is still owed
        // and one more step completes it.
        _host.RunFrames(3, 0.25f);
        Assert.False(_obj.ActiveSelf);
        Time.timeScale = 1f;
        _host.Step(0.25f);
        Assert.True(_obj.ActiveSelf);
        Assert.True(_animation.IsPlaying("move"));
    }

    [Fact]
    public void A_state_left_mid_way_at_a_disable_resumes_from_its_time_at_the_next_enable()
    {
        AddHelper(h => h.enableLastState = true);
        _animation.Play("move");
        _host.RunFrames(2, 0.25f);

        _obj.SetActive(false);
        // Stopping the animation here means the 0.5 s read below has to come from what the helper
        // stored at the disable.
        _animation.Stop();
        _obj.SetActive(true);

        Assert.True(_animation.IsPlaying("move"));
        Assert.Equal(0.5f, _animation["move"]!.time);
        Assert.Equal(new Vector3(1, 0, 0), _obj.Transform.LocalPosition);

        // Only one enable resumes it: the state is forgotten after use.
        _animation.Stop();
        _obj.SetActive(false);
        _obj.SetActive(true);
        Assert.False(_animation.isPlaying);
    }
}
