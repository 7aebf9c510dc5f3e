using Framework.Tests.support;
using TestSupport;

using UAnimation;

namespace Framework.Tests.animation.tween.player;

/// <summary>A fresh engine with the framework's and the tests' saved types and a temporary built-in resource folder.</summary>
public abstract class TweenPlayerTestBase : IDisposable
{
    // A binary fraction, so sums of frame times are exact.
    protected const float Frame = 1f / 64f;

    protected readonly HeadlessHost Host = new();
    protected readonly LogCapture Log;
    private readonly List<string> _resources = new();

    protected TweenPlayerTestBase()
    {
        TypeRegistry.RegisterAssembly(typeof(TweenPlayer).Assembly);
        TypeRegistry.Register<TweenRecorder>();
        Log = new LogCapture();
    }

    protected static SceneObject Load(string document) => DocumentReader.ReadObject(document, "template.json");

    /// <summary>Writes a built-in resource; the document path is "Resources/" followed by <paramref name="name"/>.</summary>
    protected void WriteResource(string name, string text)
    {
        var file = Path.Combine(ContentPaths.ResourcesFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        _resources.Add(file);
    }

    protected void Seconds(float seconds)
    {
        for (var i = (int)Math.Round(seconds / Frame); i > 0; i--)
            Host.Step(Frame);
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        foreach (var file in _resources)
        {
            if (File.Exists(file))
                File.Delete(file);
        }
    }
}
