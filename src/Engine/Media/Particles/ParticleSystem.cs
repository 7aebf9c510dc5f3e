using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace GameEngine;

/// <summary>
/// Emits particles (a steady rate and bursts per cycle) that fly, fade and change size over their life, simulated
/// in the object's local space and drawn as textured quads (the material's main texture) in sorting order like any
/// renderer. Playing ends with <see cref="Stop"/> or, without looping, after the cycle; once a stopped or finished
/// system's last particle died, its <see cref="ParticleSystemMain.stopAction"/> runs.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A component ends with its destroy: OnDestroy releases the native mesh.")]
public sealed class ParticleSystem : Renderer
{
    private static readonly List<ParticleSystem> Family = new();
    private static readonly List<Behaviour> Listeners = new();
    private const float UnusedHalf = 1e-4f;
    private static Texture2D? _plain;

    private readonly MeshBuffer _mesh = new();
    private Particle[] _particles = [];
    private Vector3[] _positions = [];
    private Vector2[] _uvs = [];
    private Color32[] _colors = [];
    private int[] _indices = [];
    private Random? _random;
    private float _toEmit;
    private bool _emitting;
    private bool _stopPending;

    [Serialized] public ParticleSystemMain main { get; set; } = new();

    [Serialized] public ParticleSystemEmission emission { get; set; } = new();

    [Serialized] public ParticleColorOverLifetime colorOverLifetime { get; set; } = new();

    /// <summary>Scales each particle's start size by its normalised age (0 to 1); null or empty keeps the size.</summary>
    [Serialized] public KeyframeCurve? sizeOverLifetime { get; set; }

    /// <summary>Seeds the system's randomness (directions, start points); 0 takes a new seed.</summary>
    [Serialized] public int randomSeed { get; set; }

    /// <summary>True from <see cref="Play"/> until stopped, or until a finished cycle's last particle died.</summary>
    public bool isPlaying { get; private set; }

    public bool isEmitting => _emitting;

    /// <summary>Not playing and no particle alive.</summary>
    public bool isStopped => !isPlaying && particleCount == 0;

    public int particleCount { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; set; }

    /// <summary>Starts playing (from the cycle's start unless already emitting), with the systems below it when asked.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        ForFamily(static s => s.PlaySelf());
    }

    /// <summary>Stops emitting; the living particles fly on and the stop action follows the last one.</summary>
    public void Stop(bool withChildren = true)
    {
        if (!withChildren)
        {
            StopSelf();
            return;
        }
        ForFamily(static s => s.StopSelf());
    }

    /// <summary>Removes every particle at once, leaving the playing state as it is.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            particleCount = 0;
            return;
        }
        ForFamily(static s => s.particleCount = 0);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        count = Math.Min(count, main.maxParticles - particleCount);
        for (var i = 0; i < count; i++)
            Spawn();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (main.playOnAwake && !isPlaying)
            PlaySelf();
    }

    protected override void Update() => Simulate(Time.deltaTime * main.simulationSpeed);

    /// <summary>Advances the system by <paramref name="seconds"/> of its own time: ageing, moving, emitting and the stop action.</summary>
    internal void Simulate(float seconds)
    {
        if (seconds > 0f)
        {
            Age(seconds);
            if (_emitting)
                EmitOver(seconds);
        }
        if (particleCount > 0)
            return;
        if (isPlaying && !_emitting)
        {
            isPlaying = false;
            _stopPending = true;
        }
        if (_stopPending)
        {
            _stopPending = false;
            RunStopAction();
        }
    }

    private void PlaySelf()
    {
        // A finished cycle whose particles still fly counts as playing, yet playing it starts a new cycle.
        if (isPlaying && _emitting)
            return;
        isPlaying = true;
        _emitting = true;
        _stopPending = false;
        _toEmit = 0f;
        if (time >= main.duration)
            time = 0f;
    }

    private void StopSelf()
    {
        if (!isPlaying)
            return;
        isPlaying = false;
        _emitting = false;
        _stopPending = true;
        time = 0f;
    }

    private void Age(float seconds)
    {
        for (var i = particleCount - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--particleCount];
                continue;
            }
            p.Position += p.Velocity * seconds;
        }
    }

    private void EmitOver(float seconds)
    {
        var settings = main;
        var rate = emission.enabled ? emission.rateOverTime : 0f;
        var duration = Math.Max(settings.duration, 1e-4f);
        // A time written past the cycle's end counts as its end.
        var from = Math.Clamp(time, 0f, duration);
        var remaining = seconds;
        while (remaining > 0f)
        {
            var step = Math.Min(remaining, duration - from);
            Bursts(from, from + step);
            _toEmit += rate * step;
            remaining -= step;
            from += step;
            if (from < duration)
                break;
            if (!settings.loop)
            {
                _emitting = false;
                from = duration;
                break;
            }
            from = 0f;
        }
        time = from;
        var whole = (int)Math.Min(_toEmit, int.MaxValue);
        _toEmit -= whole;
        Emit(whole);
    }

    // Bursts whose time lies in [from, to); the end of a cycle is the start of the next.
    private void Bursts(float from, float to)
    {
        if (!emission.enabled)
            return;
        var bursts = emission.bursts;
        for (var i = 0; i < bursts.Count; i++)
        {
            if (bursts[i].time >= from && bursts[i].time < to)
                Emit(bursts[i].count);
        }
    }

    private void Spawn()
    {
        var settings = main;
        if (particleCount >= settings.maxParticles)
            return;
        if (particleCount == _particles.Length)
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(settings.maxParticles, 1)));
        var random = _random ??= randomSeed == 0 ? new Random() : new Random(randomSeed);
        var angle = (random.NextSingle() * 2f - 1f) * emission.angle * (MathF.PI / 180f);
        var direction = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        var start = Vector3.Zero;
        if (emission.radius > 0f)
        {
            var around = random.NextSingle() * MathF.Tau;
            var distance = emission.radius * MathF.Sqrt(random.NextSingle());
            start = new Vector3(MathF.Cos(around) * distance, MathF.Sin(around) * distance, 0f);
        }
        _particles[particleCount++] = new Particle
        {
            Position = start,
            Velocity = direction * settings.startSpeed,
            Lifetime = Math.Max(settings.startLifetime, 1e-4f),
        };
    }

    private void RunStopAction()
    {
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Objects.Destroy(SceneObject);
                break;
            case ParticleSystemStopAction.Callback:
                NotifyStopped();
                break;
        }
    }

    private void NotifyStopped()
    {
        var start = Listeners.Count;
        SceneObject.GetComponents(Listeners);
        try
        {
            for (var i = start; i < Listeners.Count; i++)
                Listeners[i].InvokeParticleSystemStopped();
        }
        finally
        {
            Listeners.RemoveRange(start, Listeners.Count - start);
        }
    }

    /// <summary>The positions of the living particles in the object's local space, for inspection.</summary>
    public int GetParticlePositions(Span<Vector3> positions)
    {
        var count = Math.Min(positions.Length, particleCount);
        for (var i = 0; i < count; i++)
            positions[i] = _particles[i].Position;
        return count;
    }

    protected internal override void Collect(DrawList drawList)
    {
        if (particleCount == 0)
            return;
        BuildMesh();
        var drawing = MaterialForDrawing;
        // Never the engine's white: that sends multi-coloured quads down the triangle path, which copies the mesh each frame.
        var texture = drawing?.mainTexture ?? PlainTexture;
        drawList.AddMesh(drawList.ToDevice(Transform.LocalToWorldMatrix), _mesh, texture, drawing?.GetEffectFilter(), null, drawing?.GetImageFilter(), 1f, clipped: false);
    }

    private static Texture2D PlainTexture
    {
        get
        {
            if (_plain is { IsDestroyed: false })
                return _plain;
            _plain = new Texture2D(1, 1) { Name = "ParticleWhite", hideFlags = HideFlags.HideAndDontSave };
            _plain.GetPixels32().Fill(Color32.White);
            _plain.Apply();
            return _plain;
        }
    }

    // Every slot of the mesh is drawn, the unused ones as tiny transparent quads, so the quad count (and with it
    // the draw's buffers) stays the same while the particle count moves.
    private void BuildMesh()
    {
        if (_positions.Length < particleCount * 4)
            GrowMesh(particleCount * 4);
        var vertices = _positions.Length;
        var settings = main;
        var sizes = sizeOverLifetime is { Length: > 0 } curve ? curve : null;
        for (var i = 0; i < particleCount; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var half = settings.startSize * (sizes?.Evaluate(life) ?? 1f) * 0.5f;
            var color = (settings.startColor * colorOverLifetime.Evaluate(life)).ToColor32();
            var v = i * 4;
            _positions[v] = p.Position + new Vector3(-half, half, 0);
            _positions[v + 1] = p.Position + new Vector3(half, half, 0);
            _positions[v + 2] = p.Position + new Vector3(half, -half, 0);
            _positions[v + 3] = p.Position + new Vector3(-half, -half, 0);
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
        }
        for (var v = particleCount * 4; v < vertices; v += 4)
        {
            _positions[v] = new Vector3(-UnusedHalf, UnusedHalf, 0);
            _positions[v + 1] = new Vector3(UnusedHalf, UnusedHalf, 0);
            _positions[v + 2] = new Vector3(UnusedHalf, -UnusedHalf, 0);
            _positions[v + 3] = new Vector3(-UnusedHalf, -UnusedHalf, 0);
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = default;
        }
        _mesh.Set(_positions, _uvs, _colors, _indices);
    }

    private void GrowMesh(int vertices)
    {
        var quads = Math.Max(vertices / 4, Math.Max(8, _positions.Length / 2));
        _positions = new Vector3[quads * 4];
        _colors = new Color32[quads * 4];
        _uvs = new Vector2[quads * 4];
        _indices = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            var v = q * 4;
            _uvs[v] = new Vector2(0, 1);
            _uvs[v + 1] = new Vector2(1, 1);
            _uvs[v + 2] = new Vector2(1, 0);
            _uvs[v + 3] = new Vector2(0, 0);
            var k = q * 6;
            _indices[k] = v;
            _indices[k + 1] = v + 1;
            _indices[k + 2] = v + 2;
            _indices[k + 3] = v + 2;
            _indices[k + 4] = v + 3;
            _indices[k + 5] = v;
        }
    }

    private void ForFamily(Action<ParticleSystem> action)
    {
        var start = Family.Count;
        SceneObject.GetComponentsInChildren(Family, includeInactive: true);
        try
        {
            for (var i = start; i < Family.Count; i++)
                action(Family[i]);
        }
        finally
        {
            Family.RemoveRange(start, Family.Count - start);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _mesh.Dispose();
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }
}
