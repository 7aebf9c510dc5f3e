/*
 * Times one ModifyMesh call on a prepared quad mesh against a bare loop over a vertex array. Setup
 * builds the text object, the spacing component and the mesh, and makes one untimed call. Space
 * then works on that same mesh without rebuilding it, while Floor touches only its own array.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;

namespace Framework.Benchmarks;

/// <summary>
/// Letter spacing over the mesh of a 1,000-character text (ten centred lines) beside the floor: a loop adding the
/// same offsets to the same vertex array. Both should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class TextSpacingBenchmarks
{
    private const int Characters = 1000;
    private readonly UIVertex[] _vertices = new UIVertex[Characters * 6];
    private readonly UIVertex[] _quad = new UIVertex[4];
    private HeadlessHost _host = null!;
    private UITextSpacing _spacing = null!;
    private VertexHelper _mesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var owner = new SceneObject("text", typeof(RectTransform));
        var text = owner.AddComponent<Text>();
        text.alignment = TextAnchor.MiddleCenter;
        var line = new string('a', 99);
        // Ten lines of 99 letters and the 9 breaks between them make 999 characters; the final
        // letter makes 1,000, one for each quad added below.
        text.text = string.Join("\n", Enumerable.Repeat(line, 10)) + "a";
        _spacing = owner.AddComponent<UITextSpacing>();
        _spacing.Spacing = 2;
        _mesh = new VertexHelper();
        for (var i = 0; i < Characters; i++)
        {
            // k runs over the corners: for i = 3 they are (15, 0), (20, 0), (15, 10) and (20, 10).
            for (var k = 0; k < 4; k++)
                _quad[k] = new UIVertex { position = new Vector3(i * 5 + k % 2 * 5, k / 2 * 10, 0) };
            _mesh.AddUIVertexQuad(_quad);
        }
        _spacing.ModifyMesh(_mesh);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "space a 1,000-character mesh")]
    public void Space() => _spacing.ModifyMesh(_mesh);

    [Benchmark(Baseline = true, Description = "floor: add offsets to a vertex array")]
    public void Floor()
    {
        var vertices = _vertices;
        // Six vertices stand for a character and 100 characters for a line, so vertex 1,206
        // belongs to character 201, column 1, and moves by 2.
        for (var i = 0; i < vertices.Length; i++)
            vertices[i].position.X += 2f * (i / 6 % 100);
    }
}
