namespace GameEngine;

/// <summary>
/// One shown skeleton: its pose, optionally its animation tracks, and the mesh built from the pose, rebuilt only
/// after the pose was advanced or the skeleton's colour or flips changed. What the world and the UI renderers share.
/// </summary>
public sealed class SkeletonView
{
    private readonly SkeletonMeshBuilder _builder = new();
    private bool _posed = true;
    private (float R, float G, float B, float A, bool FlipX, bool FlipY) _built;

    /// <summary>A view of <paramref name="data"/>, with tracks when <paramref name="animated"/>, in its setup pose.</summary>
    public SkeletonView(SkeletonData data, bool animated, ILoopClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        Skeleton = new Skeleton(data);
        if (animated)
            State = new SkeletonTracks(data) { Clock = clock };
    }

    public Skeleton Skeleton { get; }

    public SkeletonTracks? State { get; }

    /// <summary>The mesh of the last build, in skeleton units.</summary>
    public Mesh Mesh { get; } = new();

    /// <summary>Advances the tracks by <paramref name="delta"/> seconds and poses the skeleton from them.</summary>
    public void Advance(float delta)
    {
        if (State is null)
            return;
        State.Update(delta);
        Pose();
    }

    /// <summary>Poses the skeleton from the tracks as they stand.</summary>
    public void Pose()
    {
        State?.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        _posed = true;
    }

    /// <summary>
    /// Builds the mesh when the pose was advanced or the colour or flips changed since the last build, and writes it
    /// into <see cref="Mesh"/> only when it differs from what the mesh holds; true when it wrote.
    /// </summary>
    public bool BuildMeshIfChanged()
    {
        var s = Skeleton;
        var now = (s.R, s.G, s.B, s.A, s.FlipX, s.FlipY);
        if (!_posed && now == _built)
            return false;
        if (now.FlipX != _built.FlipX || now.FlipY != _built.FlipY)
            s.UpdateWorldTransform();
        _built = now;
        _posed = false;
        _builder.Build(s);
        if (MeshHoldsBuild())
            return false;
        Mesh.SetVertices(_builder.Positions);
        Mesh.SetUVs(_builder.UVs);
        Mesh.SetColors(_builder.Colors);
        Mesh.SetTriangles(_builder.Triangles);
        return true;
    }

    /// <summary>The atlas texture the mesh is drawn from; null before a build with a region.</summary>
    public Texture2D? Texture => _builder.Texture;

    // A paused or settled skeleton builds the same mesh every frame; leaving the mesh untouched keeps its version, so
    // nothing downstream copies or redraws it.
    private bool MeshHoldsBuild()
    {
        var uvs = _builder.UVs;
        var held = Mesh.UVData;
        if (uvs.Length != held.Length || !_builder.Positions.SequenceEqual(Mesh.VertexData)
            || !_builder.Colors.SequenceEqual(Mesh.ColorData) || !_builder.Triangles.SequenceEqual(Mesh.TriangleData))
            return false;
        for (var i = 0; i < uvs.Length; i++)
        {
            if (uvs[i].X != held[i].X || uvs[i].Y != held[i].Y)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Runs a renderer's initialisation on its first use (a property read or a frame): a failure there is logged
    /// with the renderer and leaves it without a view, so a bad asset never raises inside a frame.
    /// </summary>
    public static void InitializeOnUse(Action<bool> initialize, EngineObject renderer)
    {
        ArgumentNullException.ThrowIfNull(initialize);
        try
        {
            initialize(false);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, renderer);
        }
    }

    /// <summary>Asks the next <see cref="BuildMeshIfChanged"/> to build, after the pose was changed from outside.</summary>
    public void MarkPoseChanged() => _posed = true;
}
