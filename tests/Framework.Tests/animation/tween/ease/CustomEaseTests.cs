/*
 * Checks how named ease curves are loaded, cached and reported when missing. The constructor puts
 * a recording loader into the static CustomEase.loader, so _asked shows when a name really reaches
 * the loader. The last test goes back to the default loader and reads a curve from disk.
 */
using Framework.Tests.support;
using UAnimation;

namespace Framework.Tests.animation.tween.ease;

[Collection(EngineCollection.Name)]
public sealed class CustomEaseTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _asked = new();

    public CustomEaseTests()
    {
        // Field initialisers run before this body, so the host already exists. As a reset restores
        // the default loader, the assignment has to come after it.
        CustomEase.loader = name =>
        {
            _asked.Add(name);
            if (name != "rise")
                return null;
            return new EaseCurve { curve = new KeyframeCurve(new CurveKey(0, 0, 2, 2), new CurveKey(1, 2, 2, 2)) };
        };
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_curve_is_loaded_once_and_each_call_gives_a_new_function()
    {
        var first = CustomEase.GetEaseFunc("rise");
        var second = CustomEase.GetEaseFunc("rise");

        Assert.Equal(1f, first(0.5f), 5);
        Assert.NotSame(first, second);
        // The two delegates differ but share one target, so the cached curve is reused and the
        // loader is asked once.
        Assert.Same(first.Target, second.Target);
        Assert.Equal(["rise"], _asked);
    }

    /// <summary>
    /// A failed lookup is not cached: the second call asks the loader, logs and throws again.
    /// </summary>
    [Fact]
    public void A_missing_curve_is_logged_raises_and_is_asked_for_again()
    {
        Assert.Throws<KeyNotFoundException>(() => CustomEase.GetEaseFunc("gone"));
        Assert.Throws<KeyNotFoundException>(() => CustomEase.GetEaseFunc("gone"));

        Assert.Equal(["gone", "gone"], _asked);
        Assert.Equal(2, _log.Errors.Count(e => e == "Can not find a curve named: gone at path:gone.asset "));
    }

    [Fact]
    public void The_default_loader_reads_curve_assets_from_the_built_in_resources()
    {
        using var content = new TempFolder();
        Directory.CreateDirectory(Path.Combine(content.Path, "Resources", "eases"));
        File.WriteAllText(Path.Combine(content.Path, "Resources", "eases", "half.json"), """
            { "type": "EaseCurve", "curve": { "keys": [ { "time": 0, "value": 0.5, "inTangent": 0, "outTangent": 0 } ] } }
            """);
        // A reset restores the default loader.
        _host.Dispose();
        // Disposed before the temporary folder, because using declarations are released in reverse
        // order.
        using var host = new HeadlessHost();
        TypeRegistry.Register<EaseCurve>();
        ContentPaths.Root = content.Path;

        // The name is the path below Resources without its extension. A curve with a single key is
        // constant, so 0.9 still gives 0.5.
        Assert.Equal(0.5f, CustomEase.GetEaseFunc("eases/half")(0.9f));
    }
}
