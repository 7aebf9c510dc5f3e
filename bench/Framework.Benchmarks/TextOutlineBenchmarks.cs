using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Benchmarks;

/// <summary>
/// A <see cref="UITextOutLine"/> with 5 directions rebuilding the mesh of a 200-glyph text (the text's stream
/// handed to it, the outlined stream written back), beside the floor: copying the same 6n vertices with the same
/// offsets into a pre-sized array.
/// </summary>
[MemoryDiagnoser]
public class TextOutlineBenchmarks
{
    private const int Glyphs = 200;
    private HeadlessHost _host = null!;
    private UITextOutLine _outline = null!;
    private readonly VertexHelper _builder = new();
    private readonly List<UIVertex> _textStream = new();
    private UIVertex[] _target = null!;
    private Vector2[] _offsets = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var canvas = new SceneObject("canvas", typeof(Canvas));
        var obj = new SceneObject("text");
        obj.Transform.SetParent(canvas.Transform, false);
        var text = obj.AddComponent<Text>();
        text.rectTransform.sizeDelta = new Vector2(2000, 400);
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        text.text = new string('a', Glyphs);
        _outline = obj.AddComponent<UITextOutLine>();
        var capture = obj.AddComponent<StreamCopy>();
        capture.Target = _textStream;
        _host.Step();
        _target = new UIVertex[_textStream.Count * 6];
        var directions = UITextOutLine.Directions(5);
        _offsets = new Vector2[directions.Count];
        for (var i = 0; i < directions.Count; i++)
            _offsets[i] = directions[i] * _outline.outlineWidth;
        // The outline rewrote what the capture saw; keep only the text's own vertices, which come last.
        _textStream.RemoveRange(0, _textStream.Count / 6 * 5);
        Rebuild();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "outline of a 200-glyph text, 5 directions")]
    public int Rebuild()
    {
        _builder.Clear();
        _builder.AddUIVertexTriangleStream(_textStream);
        _outline.ModifyMesh(_builder);
        return _builder.currentVertCount;
    }

    [Benchmark(Baseline = true, Description = "floor: the same 6n vertices copied with the same offsets")]
    public int Floor()
    {
        var source = _textStream;
        var target = _target;
        var n = source.Count;
        var color = new Color32(0, 0, 0, 255);
        for (var d = 0; d < _offsets.Length; d++)
        {
            var offset = new Vector3(_offsets[d], 0);
            for (var i = 0; i < n; i++)
            {
                var v = source[i];
                v.position += offset;
                v.color = color;
                target[d * n + i] = v;
            }
        }
        for (var i = 0; i < n; i++)
            target[_offsets.Length * n + i] = source[i];
        return target.Length;
    }

    /// <summary>Copies the stream it is handed into a list set up by the benchmark.</summary>
    public sealed class StreamCopy : Behaviour, IMeshModifier
    {
        public List<UIVertex> Target = new();

        public void ModifyMesh(VertexHelper verts) => verts.GetUIVertexStream(Target);
    }
}
