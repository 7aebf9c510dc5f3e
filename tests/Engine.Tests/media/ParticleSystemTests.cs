/*
 * Checks a particle system's emission, motion, stopping, clearing and drawing by stepping a
 * headless host with fixed time steps and counting particles. Make builds the object while it is
 * inactive, configures it and then activates it, so each system starts with its settings in place.
 * Most expected counts come from rate times elapsed time plus bursts, less the particles whose
 * lifetime has run out. Stopping takes two stages: emission ends first, and the stop action waits
 * until the last particle is dead.
 */
using System.Numerics;
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.media;

[Collection(EngineCollection.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts the stop messages its object receives, so a test can tell one call from none or from
    /// repeats.
    /// </summary>
    private sealed class StopListener : Behaviour
    {
        public int Calls { get; private set; }

        protected override void OnParticleSystemStopped() => Calls++;
    }

    private static ParticleSystem Make(Action<ParticleSystem> setUp, params Type[] more)
    {
        var obj = new SceneObject("particles");
        // The object stays inactive until setUp has run. Otherwise a system that plays on awake
        // would start with default settings before the test could change them.
        obj.SetActive(false);
        // The extra components go on before the system, so a listener is already in place when the
        // object is activated.
        foreach (var type in more)
            obj.AddComponent(type);
        var system = obj.AddComponent<ParticleSystem>();
        setUp(system);
        obj.SetActive(true);
        return system;
    }

    [Fact]
    public void Emits_at_its_rate_and_bursts_each_cycle_of_a_loop()
    {
        var system = Make(s =>
        {
            s.main.duration = 1f;
            // A lifetime of 10 s outlasts the test, so no particle dies and the counts are pure
            // emission.
            s.main.startLifetime = 10f;
            s.emission.rateOverTime = 8f;
            s.emission.bursts.Add(new ParticleBurst(0f, 5));
            s.emission.bursts.Add(new ParticleBurst(0.5f, 3));
        });

        _host.Step(0.25f);
        // The burst at time 0 gives 5 and a quarter second at 8 per second gives 2.
        Assert.Equal(5 + 2, system.particleCount);
        _host.RunFrames(3, 0.25f);
        // A full cycle of 1 s adds both bursts, 5 and 3, to 8 from the rate. The time has wrapped
        // to 0 exactly at the cycle's end, and the burst at 0 must not fire until the next step.
        Assert.Equal(5 + 3 + 8, system.particleCount);
        Assert.Equal(0f, system.time);

        // The next cycle bursts again.
        _host.Step(0.25f);
        Assert.Equal(16 + 5 + 2, system.particleCount);
        Assert.True(system.isPlaying);
    }

    [Fact]
    public void Emission_stops_at_the_particle_limit()
    {
        var system = Make(s =>
        {
            s.main.maxParticles = 50;
            s.main.startLifetime = 10f;
            // A quarter second at this rate asks for 250 million particles, so the limit has to
            // cap the work as well as the count.
            s.emission.rateOverTime = 1e9f;
        });
        _host.Step(0.25f);
        Assert.Equal(50, system.particleCount);
        // A direct Emit obeys the same limit: with 50 alive, none of the 10 is added.
        system.Emit(10);
        Assert.Equal(50, system.particleCount);
    }

    [Fact]
    public void Particles_move_at_their_speed_scaled_by_the_simulation_speed_and_die_after_their_lifetime()
    {
        var system = Make(s =>
        {
            // Nothing is emitted on activation, so the one particle from Emit is the only one to
            // follow.
            s.main.playOnAwake = false;
            s.main.startSpeed = 2f;
            s.main.startLifetime = 1f;
            s.main.simulationSpeed = 0.5f;
            // With angle 0 the particle flies straight along Y, which is why X must stay 0.
            s.emission.angle = 0f;
        });
        system.Emit(1);

        _host.Step(0.25f);
        Span<Vector3> positions = stackalloc Vector3[1];
        Assert.Equal(1, system.GetParticlePositions(positions));
        // Speed 2 × simulation speed 0.5 × 0.25 s = 0.25.
        Assert.Equal(0.25f, positions[0].Y, 5);
        Assert.Equal(0f, positions[0].X, 5);

        // One second of the system's own time is two of the game's.
        _host.RunFrames(5, 0.25f);
        // Six frames are 1.5 s of game time and 0.75 s of the system's, short of the lifetime of
        // 1. Two more frames bring it to exactly 1, where the particle dies.
        Assert.Equal(1, system.particleCount);
        _host.RunFrames(2, 0.25f);
        Assert.Equal(0, system.particleCount);
    }

    [Fact]
    public void A_finished_system_calls_the_stop_callback_once_its_last_particle_died()
    {
        var system = Make(s =>
        {
            s.main.loop = false;
            s.main.duration = 0.5f;
            // Born at the end of the first frame, they die in the fourth.
            s.main.startLifetime = 0.75f;
            s.main.stopAction = ParticleSystemStopAction.Callback;
            s.emission.rateOverTime = 0f;
            s.emission.bursts.Add(new ParticleBurst(0f, 3));
        }, typeof(StopListener));
        var listener = system.GetComponent<StopListener>()!;

        // After 0.5 s the only cycle is over, so emission has ended, but three live particles keep
        // the system playing and hold the callback back.
        _host.RunFrames(2, 0.25f);
        Assert.False(system.isEmitting);
        Assert.True(system.isPlaying);
        Assert.Equal(3, system.particleCount);
        Assert.Equal(0, listener.Calls);

        _host.RunFrames(2, 0.25f);
        Assert.Equal(0, system.particleCount);
        Assert.False(system.isPlaying);
        Assert.Equal(1, listener.Calls);
        // Further frames on a finished system must not repeat the callback.
        _host.RunFrames(4, 0.25f);
        Assert.Equal(1, listener.Calls);

        // Played again, it runs its cycle from the start and calls back again.
        system.Play();
        _host.RunFrames(4, 0.25f);
        Assert.Equal(2, listener.Calls);
    }

    [Fact]
    public void Played_after_its_cycle_ended_while_particles_still_fly_it_emits_a_new_cycle()
    {
        var system = Make(s =>
        {
            s.main.loop = false;
            s.main.duration = 0.5f;
            s.main.startLifetime = 2f;
            s.emission.rateOverTime = 0f;
            s.emission.bursts.Add(new ParticleBurst(0f, 3));
        });
        // 0.75 s is past the 0.5 s cycle, while the particles live for 2 s, so the system is still
        // running but no longer emitting.
        _host.RunFrames(3, 0.25f);
        Assert.False(system.isEmitting);

        // What a restart does (cleared, rewound, played): it must not leave a dead system that only stops.
        system.Clear();
        system.time = 0f;
        system.Play();
        _host.Step(0.25f);

        Assert.True(system.isEmitting);
        // The old particles were cleared, so these three can only come from the new cycle's burst.
        Assert.Equal(3, system.particleCount);
    }

    [Fact]
    public void Stop_lets_the_living_particles_fly_on_and_play_restarts_only_a_stopped_system()
    {
        var system = Make(s =>
        {
            s.main.startLifetime = 0.5f;
            s.main.stopAction = ParticleSystemStopAction.Callback;
            s.emission.rateOverTime = 4f;
        }, typeof(StopListener));
        var listener = system.GetComponent<StopListener>()!;
        _host.RunFrames(2, 0.25f);
        // Play on a system that is already playing changes nothing: its time stays at 0.5 instead
        // of going back to 0.
        system.Play();
        Assert.Equal(0.5f, system.time);

        system.Stop();
        Assert.False(system.isPlaying);
        // At 4 per second each 0.25 s frame gives one particle, so two are alive. They were born a
        // frame apart and live 0.5 s, so they die in the third and fourth frames; the callback
        // comes with the second death.
        Assert.Equal(2, system.particleCount);
        _host.Step(0.25f);
        Assert.Equal(1, system.particleCount);
        Assert.Equal(0, listener.Calls);
        _host.Step(0.25f);
        Assert.Equal(0, system.particleCount);
        Assert.Equal(1, listener.Calls);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.None)]
    public void The_other_stop_actions_disable_destroy_or_leave_the_object(ParticleSystemStopAction action)
    {
        var system = Make(s =>
        {
            s.main.startLifetime = 0.25f;
            s.main.stopAction = action;
            s.emission.rateOverTime = 0f;
        });
        // With a rate of 0 these two are the only particles. They live exactly one frame, so the
        // single step below ends them and triggers the stop action.
        system.Emit(2);
        system.Stop();
        _host.Step(0.25f);

        var obj = system.SceneObject;
        Assert.Equal(action == ParticleSystemStopAction.Destroy, obj.IsDestroyed);
        // A destroyed object is not asked for its active state; of the two remaining actions, None
        // alone leaves it active.
        if (!obj.IsDestroyed)
            Assert.Equal(action == ParticleSystemStopAction.None, obj.ActiveSelf);
    }

    [Fact]
    public void Clear_with_children_empties_the_systems_below_even_inactive_ones()
    {
        var parent = Make(s => s.main.playOnAwake = false);
        var child = Make(s => s.main.playOnAwake = false);
        child.Transform.SetParent(parent.Transform);
        parent.Emit(2);
        child.Emit(3);
        // Deactivating the child keeps its three particles, which is what lets the test see
        // whether Clear reaches inactive systems.
        child.SceneObject.SetActive(false);

        parent.Clear(withChildren: false);
        Assert.Equal(3, child.particleCount);
        // The parent was emptied above, so it needs a new particle for the second Clear to have
        // something to remove there too. Called without an argument, Clear includes the children.
        parent.Emit(1);
        parent.Clear();
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void Draws_its_particles_as_tinted_quads_where_they_are()
    {
        _host.EnableRendering(200, 100);
        var cam = new SceneObject("camera", typeof(Camera));
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Half the view height is 1 unit over 50 pixels, so a unit is 50 pixels and the 0.5 quad
        // covers 25 pixels around its centre.
        cam.GetComponent<Camera>()!.orthographicSize = 1;
        cam.GetComponent<Camera>()!.backgroundColor = new Color(0, 0, 0, 1);
        var system = Make(s =>
        {
            s.main.playOnAwake = false;
            s.main.startSpeed = 0f;
            s.main.startSize = 0.5f;
            s.main.startLifetime = 1f;
            s.main.startColor = new Color(1, 0, 0, 1);
            s.colorOverLifetime.enabled = true;
            s.colorOverLifetime.start = new Color(1, 1, 1, 1);
            s.colorOverLifetime.end = new Color(0, 0, 0, 1);
        });
        system.Transform.Position = new Vector3(1f, 0f, 0f);
        system.Emit(1);
        // A step of zero time draws the particle without ageing it, so the tint is still its white
        // start colour and the quad is pure red.
        _host.Step(0f);

        var frame = _host.RenderedFrame();
        // World x 1 is pixel 150; the frame's rows run bottom-up in the texture.
        Assert.Equal(new Color32(255, 0, 0, 255), frame.GetPixel32(150, 50));
        // Pixel 50 is world x −1, where no particle is, so the background must show.
        Assert.Equal(new Color32(0, 0, 0, 255), frame.GetPixel32(50, 50));

        // Half-way through its life the tint is half-way to black.
        _host.RunFrames(2, 0.25f);
        // 0.5 s of a 1 s life gives a tint of about 0.5, and 255 · 0.5 is about 128; the range
        // allows for rounding.
        Assert.InRange(_host.RenderedFrame().GetPixel32(150, 50).R, 120, 135);
    }

    [Fact]
    public void A_steadily_emitting_system_simulates_and_draws_without_allocating()
    {
        _host.EnableRendering(160, 90);
        new SceneObject("camera", typeof(Camera)).Transform.Position = new Vector3(0, 0, -10);
        Make(s =>
        {
            s.main.startLifetime = 1f;
            // Two particles are born per 1/60 s step and each lives 60 steps, so births and deaths
            // come to balance and the particle count levels off.
            s.emission.rateOverTime = 120f;
            s.colorOverLifetime.enabled = true;
            s.colorOverLifetime.end = new Color(1, 1, 1, 0);
        });

        Assert.Equal(0, SteadyAllocation.LeastPerWindow(_ => _host.Step(1 / 60f)));
    }
}
