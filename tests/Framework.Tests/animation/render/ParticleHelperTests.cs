/*
 * Checks how ParticleHelper prepares the particle system on its object, restarts it and reports
 * its end through a UIEvent. Make builds everything on an inactive object, so a test can change
 * settings or add listeners before activation, then steps the host to let the system emit and die
 * out.
 */
namespace Framework.Tests.animation.render;

[Collection(EngineCollection.Name)]
public sealed class ParticleHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (ParticleSystem System, ParticleHelper Helper) Make(params Type[] more)
    {
        var obj = new SceneObject("particles");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.main.startLifetime = 0.5f;
        // Four particles a second that live 0.5 s keep a few alive, and all are gone soon after
        // emission ends.
        system.emission.rateOverTime = 4f;
        foreach (var type in more)
            obj.AddComponent(type);
        return (system, obj.AddComponent<ParticleHelper>());
    }

    [Fact]
    public void Before_its_first_frame_the_system_gets_the_callback_stop_action_and_the_helpers_speed()
    {
        var (system, helper) = Make();
        helper.playSpeed = 2f;
        Assert.Equal(2f, system.main.simulationSpeed);
        // Overwrites the speed that the setter has just passed on, so the 2 read after activation
        // must have been applied again by the helper.
        system.main.simulationSpeed = 1f;

        helper.SceneObject.SetActive(true);
        _host.Step(0.25f);
        Assert.Equal(ParticleSystemStopAction.Callback, system.main.stopAction);
        Assert.Equal(2f, system.main.simulationSpeed);

        helper.SetPlaySpeed(0.5f);
        Assert.Equal(0.5f, system.main.simulationSpeed);
    }

    [Fact]
    public void Play_starts_only_a_stopped_system_and_its_end_fires_OnParticleStop()
    {
        var (system, helper) = Make(typeof(UIEvent));
        var stops = 0;
        helper.GetComponent<UIEvent>()!.AddEventListener("OnParticleStop", () => stops++, forceAdd: true);
        helper.SceneObject.SetActive(true);
        _host.RunFrames(2, 0.25f);

        helper.Play();
        // Two frames of 0.25 s give 0.5; a restart by Play would have put the time back to 0.
        Assert.Equal(0.5f, system.time);

        system.Stop();
        // One second outlasts the 0.5 s lifetime of the remaining particles, after which the stop
        // is reported once.
        _host.RunFrames(4, 0.25f);
        Assert.Equal(1, stops);
        helper.Play();
        Assert.True(system.isPlaying);
    }
}
