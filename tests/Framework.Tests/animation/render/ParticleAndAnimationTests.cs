/*
 * Checks how ParticleAndAnimation restarts effects on a target object, on a whole subtree or on
 * delayed children, and how it switches children on and off. Helpers build children under the
 * player's object, and Equip gives one of them a particle system, a legacy animation and an
 * animator that are all away from their start values. A restart therefore shows up as counts,
 * times and wrap modes that changed, and a skipped component as values that stayed.
 */
namespace Framework.Tests.animation.render;

[Collection(EngineCollection.Name)]
public sealed class ParticleAndAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ParticleAndAnimation _player = new SceneObject("effects").AddComponent<ParticleAndAnimation>();

    public void Dispose() => _host.Dispose();

    private sealed class EnableLog : Behaviour
    {
        /// <summary>
        /// The list is static, so it is shared by all instances and outlives a test; whoever reads
        /// it has to clear it first.
        /// </summary>
        public static readonly List<string> Order = new();

        protected override void OnEnable() => Order.Add(Name);
    }

    private SceneObject Child(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent((parent ?? _player.SceneObject).Transform);
        return obj;
    }

    private SceneObject WithDelay(string name, float seconds)
    {
        var obj = Child(name);
        // The delay gets its time while the object is inactive, because activation is what starts
        // the wait.
        obj.SetActive(false);
        obj.AddComponent<Delay>().delayTime = seconds;
        obj.SetActive(true);
        return obj;
    }

    private static AnimationClip Clip(string name)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", AnimatedProperty.ScaleX, new KeyframeCurve(new CurveKey(0, 1, 0, 0), new CurveKey(1, 2, 0, 0)));
        return clip;
    }

    /// <summary>A particle system with particles, a played-once legacy animation and an animator past its start.</summary>
    private static (ParticleSystem Particles, LegacyAnimation Animation, Animator Animator, AnimationClip AnimatorClip) Equip(SceneObject obj)
    {
        var particles = obj.AddComponent<ParticleSystem>();
        particles.main.loop = false;
        particles.main.playOnAwake = false;
        // Three live particles and a time of 0.5 give a restart something to reset; a fresh system
        // would already read zero.
        particles.Emit(3);
        particles.time = 0.5f;
        var animation = obj.AddComponent<LegacyAnimation>();
        animation.playAutomatically = false;
        animation.clip = Clip("wave");
        var clip = Clip("pulse");
        var controller = new AnimatorController();
        controller.AddState("pulse", clip);
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Starts the state half way through, so a normalized time of 0 later proves a restart and
        // 0.5 proves that the animator was left alone.
        animator.Play("pulse", 0, 0.5f);
        return (particles, animation, animator, clip);
    }

    [Fact]
    public void PlayLoop_re_triggers_a_delay_of_zero_or_more_skips_a_negative_one_and_loops_the_rest()
    {
        var delayed = WithDelay("delayed", 0.5f);
        var skipped = WithDelay("skipped", -1f);
        var hidden = Child("hidden");
        hidden.SetActive(false);
        var particles = hidden.AddComponent<ParticleSystem>();
        particles.main.loop = false;
        // 0.75 s outlasts the 0.5 s delay, so both objects are visible before PlayLoop and a
        // hidden one afterwards was hidden by that call.
        _host.RunFrames(3, 0.25f);
        Assert.True(delayed.ActiveSelf);
        Assert.True(skipped.ActiveSelf);

        _player.PlayLoop();
        Assert.False(delayed.ActiveSelf);
        // A delay of -1 is not triggered again, so the object stays visible.
        Assert.True(skipped.ActiveSelf);
        // The particle system sits on an inactive child and is still set to loop and started.
        Assert.True(particles.main.loop);
        Assert.True(particles.isPlaying);
        _host.RunFrames(3, 0.25f);
        Assert.True(delayed.ActiveSelf);
    }

    [Theory]
    [InlineData(true, WrapMode.Loop)]
    [InlineData(false, WrapMode.Once)]
    public void PlaySelf_restarts_the_particles_the_animation_and_the_animator_of_the_object(bool loop, WrapMode wrap)
    {
        var obj = Child("target");
        var (particles, animation, animator, clip) = Equip(obj);

        _player.PlaySelf(obj, loop);
        Assert.Equal(loop, particles.main.loop);
        Assert.Equal(0, particles.particleCount);
        Assert.Equal(0f, particles.time);
        Assert.True(particles.isPlaying);
        Assert.Equal(wrap, animation.wrapMode);
        Assert.True(animation.IsPlaying("wave"));
        // The wrap mode for the animator's state is written to the clip itself, so anything else
        // that uses the same clip sees it too.
        Assert.Equal(wrap, clip.wrapMode);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);

        // A null target has to be accepted; the test passes here if nothing is thrown.
        _player.PlaySelf(null, loop);
    }

    [Fact]
    public void PlaySelfAndAllChildren_reaches_inactive_particles_and_animations_but_only_active_animators()
    {
        var outer = Child("outer");
        var inner = Child("inner", outer);
        // Deactivating the outer object makes the inner one inactive in the hierarchy while its
        // own active flag stays true.
        outer.SetActive(false);
        var (particles, animation, animator, clip) = Equip(inner);
        var active = Child("active");
        var (_, _, activeAnimator, activeClip) = Equip(active);

        _player.PlaySelfAndAllChildren(_player.SceneObject, loop: true);
        Assert.True(particles.main.loop);
        Assert.Equal(0, particles.particleCount);
        // Under an inactive parent the particles are cleared and playing, but the time stays at
        // 0.5, unlike the active target of PlaySelf, where it returns to 0.
        Assert.Equal(0.5f, particles.time);
        Assert.True(particles.isPlaying);
        Assert.Equal(WrapMode.Loop, animation.wrapMode);
        Assert.True(animation.isPlaying);
        // The animator below the inactive parent is passed over: its clip keeps the default wrap
        // mode and its state stays at 0.5, while the active one gets Loop and time 0.
        Assert.Equal(WrapMode.Default, clip.wrapMode);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(WrapMode.Loop, activeClip.wrapMode);
        Assert.Equal(0f, activeAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void EnableChildrenAll_switches_the_direct_children_from_the_last_to_the_first()
    {
        EnableLog.Order.Clear();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var child = Child(name);
            child.SetActive(false);
            child.AddComponent<EnableLog>();
        }
        // The grandchild hangs below "a" with its own flag true, so it is enabled as a consequence
        // of "a" being enabled.
        Child("grandchild", _player.Transform.GetChild(0).SceneObject).AddComponent<EnableLog>();
        EnableLog.Order.Clear();

        _player.EnableChildrenAll(_player.SceneObject, enable: true);
        // The direct children run c, b, a; "grandchild" comes last because "a" is the last to be
        // switched on and brings it along.
        Assert.Equal(["c", "b", "a", "grandchild"], EnableLog.Order);
        _player.EnableChildrenAll(_player.SceneObject, enable: false);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(_player.Transform.GetChild(i).SceneObject.ActiveSelf));
        _player.EnableChildrenAll(null, enable: true);
    }
}
