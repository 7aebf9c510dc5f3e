/*
 * Animates, poses and meshes a crowd of skeletons per call, and sets that against hand-written
 * matrix arithmetic on flat arrays. Setup loads one document, gives each skeleton its own tracks,
 * builder and mesh, runs the frame method as a warm-up, and only then sizes the floor's arrays,
 * since their vertex count comes from a built skeleton. SkeletonFrame carries animation state over
 * from call to call, while Floor recomputes the same outputs from inputs that stay fixed after
 * setup.
 */
using BenchmarkDotNet.Attributes;

namespace GameEngine.Benchmarks;

/// <summary>
/// One frame of 200 sample skeletons, each playing two tracks with a mix in progress on track 0: update, apply,
/// world transforms and mesh build (no drawing). Reported per skeleton. The floor does the same number of bone
/// compositions (local matrix from rotation and scale, times the parent's) and vertex transforms in a plain loop
/// over preallocated arrays. The minimum is shown beside the mean: on a shared machine it is the steadier figure.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
public class SkeletonFrameBenchmarks
{
    private const int Count = 200;
    private const float Frame = 1f / 60;

    private Skeleton[] _skeletons = null!;
    private SkeletonTracks[] _tracks = null!;
    private SkeletonMeshBuilder[] _builders = null!;
    private Mesh[] _meshes = null!;

    private int _bones;
    private int _vertices;
    private float[] _local = null!;
    private int[] _parents = null!;
    private float[] _world = null!;
    private float[] _vertexIn = null!;
    private int[] _vertexBone = null!;
    private float[] _vertexOut = null!;

    /// <summary>
    /// Climbs from the program's folder towards the root and returns the first matching document,
    /// so the depth of the build output folder does not matter. Parent is null at the root, which
    /// ends the loop and leads to the exception.
    /// </summary>
    private static string SampleDocument()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "packs", "skeleton_sample", "Assets", "Game", "skeleton", "hero", "hero.json");
            if (File.Exists(path))
                return File.ReadAllText(path);
        }
        throw new FileNotFoundException("The sample skeleton document was not found above " + AppContext.BaseDirectory);
    }

    [GlobalSetup]
    public void Setup()
    {
        var data = SkeletonData.FromJson(SampleDocument(), 0.01f);
        _skeletons = new Skeleton[Count];
        _tracks = new SkeletonTracks[Count];
        _builders = new SkeletonMeshBuilder[Count];
        _meshes = new Mesh[Count];
        for (var i = 0; i < Count; i++)
        {
            _skeletons[i] = new Skeleton(data);
            _tracks[i] = new SkeletonTracks(data);
            _builders[i] = new SkeletonMeshBuilder();
            _meshes[i] = new Mesh();
            _tracks[i].SetAnimation(0, "Idle", true, false);
            // Moves Idle on by a different time for each skeleton, from 0 s for the first to 1.99
            // s for the last, so they do not all start in step. It has to happen before Run takes
            // over track 0.
            _tracks[i].Update(i * 0.01f);
            _tracks[i].SetAnimation(0, "Run", true, false);
            _tracks[i].SetAnimation(1, "Attack_3", true, false);
        }
        // 120 frames of 1/60 s play two seconds of animation before anything is measured.
        for (var i = 0; i < 120; i++)
            SkeletonFrame();
        SetupFloor(data);
    }

    // A track-0 mix lasts 0.2 s; starting the other loop when one ends keeps a mix in progress on every frame.
    [Benchmark(OperationsPerInvoke = Count, Description = "skeleton frame: update, apply, world, mesh")]
    public void SkeletonFrame()
    {
        for (var i = 0; i < Count; i++)
        {
            var tracks = _tracks[i];
            var skeleton = _skeletons[i];
            var current = tracks.GetCurrent(0)!;
            // Tested before Update, so a mix that ended in the previous call is replaced in time
            // for this frame's pose.
            if (current.MixingFrom is null)
                tracks.SetAnimation(0, current.Animation.Name == "Run" ? "Idle" : "Run", true, false);
            tracks.Update(Frame);
            // Each step feeds the next: the advanced tracks set the skeleton's pose, the world
            // transforms are computed from that pose, and the mesh is built from those transforms.
            // Another order would mesh a stale pose.
            tracks.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            _builders[i].Build(skeleton, _meshes[i]);
        }
    }

    /// <summary>
    /// Fills five floats per bone in _local (x, y, rotation in degrees, scale x, scale y) and
    /// reserves six per bone in _world (a 2×2 matrix by rows, then a translation). Those two and
    /// _vertexOut hold one slice per skeleton; parents, input vertices and vertex bones are shared
    /// by all slices.
    /// </summary>
    private void SetupFloor(SkeletonData data)
    {
        _bones = data.Bones.Count;
        _local = new float[Count * _bones * 5];
        _parents = new int[_bones];
        _world = new float[Count * _bones * 6];
        // A bone without a parent gets -1, which Floor tests for.
        for (var b = 0; b < _bones; b++)
            _parents[b] = data.Bones[b].Parent?.Index ?? -1;
        for (var i = 0; i < _local.Length; i += 5)
        {
            _local[i] = 0.1f * i;
            _local[i + 1] = 0.2f;
            // Varies the angle between 30 and 36 degrees: i = 5 gives 35, i = 10 gives 33.
            _local[i + 2] = 30f + i % 7;
            _local[i + 3] = 1;
            _local[i + 4] = 1;
        }
        // Builds the first skeleton so that VertexCount matches its pose after the warm-up; every
        // slice of the floor then uses this one count.
        _builders[0].Build(_skeletons[0]);
        _vertices = _builders[0].VertexCount;
        _vertexIn = new float[_vertices * 2];
        _vertexBone = new int[_vertices];
        _vertexOut = new float[Count * _vertices * 3];
        for (var v = 0; v < _vertices; v++)
        {
            _vertexIn[2 * v] = v * 0.01f;
            _vertexIn[2 * v + 1] = -v * 0.02f;
            _vertexBone[v] = v % _bones;
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count, Description = "floor: bone compositions and vertex transforms")]
    public void Floor()
    {
        var local = _local;
        var world = _world;
        var parents = _parents;
        var vin = _vertexIn;
        var vout = _vertexOut;
        for (var s = 0; s < Count; s++)
        {
            // Starts of this skeleton's slices: with 10 bones, skeleton 2 begins at 100 in local
            // and at 120 in world.
            var lb = s * _bones * 5;
            var wb = s * _bones * 6;
            for (var b = 0; b < _bones; b++)
            {
                var l = lb + b * 5;
                var r = local[l + 2] * (MathF.PI / 180f);
                float cos = MathF.Cos(r), sin = MathF.Sin(r);
                float la = cos * local[l + 3], lbm = -sin * local[l + 4], lc = sin * local[l + 3], ld = cos * local[l + 4];
                // A root keeps this identity parent, so its world matrix equals its local one.
                float pa = 1, pb = 0, pc = 0, pd = 1, px = 0, py = 0;
                var p = parents[b];
                if (p >= 0)
                {
                    // Reads the parent's result from this same pass, so a parent must have a lower
                    // index than its children; otherwise the values would be left over from the
                    // previous call.
                    var pw = wb + p * 6;
                    (pa, pb, pc, pd, px, py) = (world[pw], world[pw + 1], world[pw + 2], world[pw + 3], world[pw + 4], world[pw + 5]);
                }
                var w = wb + b * 6;
                world[w] = pa * la + pb * lc;
                world[w + 1] = pa * lbm + pb * ld;
                world[w + 2] = pc * la + pd * lc;
                world[w + 3] = pc * lbm + pd * ld;
                world[w + 4] = pa * local[l] + pb * local[l + 1] + px;
                world[w + 5] = pc * local[l] + pd * local[l + 1] + py;
            }
            var vb = s * _vertices * 3;
            for (var v = 0; v < _vertices; v++)
            {
                var w = wb + _vertexBone[v] * 6;
                float x = vin[2 * v], y = vin[2 * v + 1];
                vout[vb + 3 * v] = world[w] * x + world[w + 1] * y + world[w + 4];
                vout[vb + 3 * v + 1] = world[w + 2] * x + world[w + 3] * y + world[w + 5];
                vout[vb + 3 * v + 2] = 0;
            }
        }
    }
}
