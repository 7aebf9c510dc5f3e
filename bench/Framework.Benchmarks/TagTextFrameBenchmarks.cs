/*
 * Measures a single host step over a page of texts that was built and settled beforehand. Both
 * benchmarks run the same call; what differs is the page, which the setup bound to each one by
 * name builds through the shared Build method. The host made there is kept in a field for the
 * steps and disposed in cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Benchmarks;

/// <summary>
/// An engine frame of a page with 20 idle <see cref="CustomTagText"/>s (formatted and laid out, nothing changing),
/// beside the floor: a frame of the same page of 20 texts without them.
/// </summary>
[MemoryDiagnoser]
public class TagTextFrameBenchmarks
{
    private const int Texts = 20;
    private HeadlessHost _host = null!;

    private void Build(bool tagged)
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var canvas = new SceneObject("canvas", typeof(Canvas));
        for (var i = 0; i < Texts; i++)
        {
            var obj = new SceneObject("text" + i);
            obj.Transform.SetParent(canvas.Transform, false);
            var text = obj.AddComponent<Text>();
            text.rectTransform.sizeDelta = new Vector2(300, 40);
            text.font = Font.CreateFixedMetrics();
            text.fontSize = 10;
            if (!tagged)
            {
                // The same words as the tagged string below, less its Link tags, so both pages
                // carry like text.
                text.text = "Shop now <b>bold</b>";
                continue;
            }
            obj.AddComponent<CustomTagText>();
            obj.AddComponent<TagLinkSupport>();
            obj.GetComponent<CustomTagText>()!.text = "Shop <Link=shop>now</Link> <b>bold</b>";
        }
        // Runs the first frames here, so that work done once after creation stays out of the
        // measured steps.
        _host.RunFrames(5);
    }

    /// <summary>
    /// Target ties this setup to one benchmark; an untargeted setup could not choose the page.
    /// </summary>
    [GlobalSetup(Target = nameof(Tagged))]
    public void SetupTagged() => Build(tagged: true);

    [GlobalSetup(Target = nameof(Floor))]
    public void SetupPlain() => Build(tagged: false);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame of a page with 20 idle tag texts")]
    public void Tagged() => _host.Step();

    [Benchmark(Baseline = true, Description = "floor: frame of the same page of plain texts")]
    public void Floor() => _host.Step();
}
