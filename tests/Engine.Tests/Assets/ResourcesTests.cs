/*
 * Loads assets by path from a content folder and checks which kind of object comes back, when it
 * is shared and which paths are refused. xUnit builds a new instance for every test case, so the
 * constructor writes the same files before each one and Dispose follows it. Load paths are
 * relative to "Resources/" and may omit the extension, while AssetPath and the references inside
 * documents carry the full path.
 */
using GameEngine.Tests.Audio;
using GameEngine.Tests.Serialization;
using GameEngine.Tests.Support;

namespace GameEngine.Tests.Assets;

/// <summary>
/// Tests of one xUnit collection do not run in parallel; the constructor sets the static
/// ContentPaths.Root, which a parallel test could change midway.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _content = new();

    public ResourcesTests()
    {
        // The JSON files below name these two types by string in "type", so they are registered
        // before anything is loaded.
        TypeRegistry.Register<Holder>();
        TypeRegistry.Register<Tuning>();
        ContentPaths.Root = _content.Root;
        // Unequal sides and one red pixel in the last column and row expose swapped axes or
        // flipped rows: a vertical flip would move the red from (1, 2) to (1, 0).
        var texture = new Texture2D(2, 3);
        texture.SetPixel(1, 2, Color.Red);
        _content.Write("Resources/ui/dot.png", texture.EncodeToPNG());
        _content.Write("Resources/text/hello.txt", "hi there");
        _content.Write("Resources/text/blob.bytes", [1, 2, 3]);
        _content.Write("Resources/ui/dialog.json", """
            { "name": "dialog", "components": [ { "type": "Holder", "Picture": { "asset": "Resources/ui/dot.png" } } ] }
            """);
        _content.Write("Resources/data/tuning.json", """{ "type": "Tuning", "Speed": 2.5 }""");
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    public sealed class Tuning : DataAsset
    {
        public float Speed;
    }

    [Fact]
    public void Files_load_as_the_asset_kind_of_their_extension_and_content()
    {
        Assert.Equal("hi there", Resources.Load<TextAsset>("text/hello")!.text);
        Assert.Equal([1, 2, 3], Resources.Load<TextAsset>("text/blob")!.bytes);
        var texture = Resources.Load<Texture2D>("ui/dot")!;
        Assert.Equal((2, 3, "dot", "Resources/ui/dot.png"), (texture.Width, texture.Height, texture.Name, texture.AssetPath));
        Assert.Equal(Color.Red.ToColor32(), texture.GetPixel32(1, 2));
        // Asking for a sprite wraps the texture already loaded from the PNG instead of decoding a
        // second one.
        Assert.Same(texture, Resources.Load<Sprite>("ui/dot")!.Texture);
        Assert.Equal(2.5f, Resources.Load<Tuning>("data/tuning")!.Speed);
        Assert.Contains("\"Tuning\"", Resources.Load<TextAsset>("data/tuning")!.text);
        Assert.IsType<ObjectTemplate>(Resources.Load("ui/dialog"));
        // A file of another kind, a missing file and a missing folder all give null rather than an
        // exception.
        Assert.Null(Resources.Load<Texture2D>("text/hello"));
        Assert.Null(Resources.Load<TextAsset>("text/missing"));
        Assert.Null(Resources.Load<TextAsset>("nowhere/missing"));
    }

    [Fact]
    public void Sound_files_load_as_audio_clips_or_as_their_bytes()
    {
        var wav = AudioClipTests.Wav(1, 16);
        _content.Write("Resources/sfx/click.wav", wav);

        var clip = Resources.Load<AudioClip>("sfx/click")!;

        Assert.Equal((2, 8000, 3, "click"), (clip.channels, clip.frequency, clip.samples, clip.Name));
        // The path with its extension reaches the same cached clip as the path without it.
        Assert.Same(clip, Resources.Load<AudioClip>("sfx/click.wav"));
        Assert.Equal(wav, Resources.Load<TextAsset>("sfx/click")!.bytes);
        Assert.Null(Resources.Load<Texture2D>("sfx/click"));
    }

    [Fact]
    public void Loads_are_cached_per_path_until_unloaded()
    {
        var first = Resources.Load<Texture2D>("ui/dot")!;
        Assert.Same(first, Resources.Load<Texture2D>("ui/dot"));

        Resources.UnloadAsset(first);

        // Unloading destroys the object as well as dropping it from the cache, so the next load
        // has to build a new one.
        Assert.True(first.IsDestroyed);
        var again = Resources.Load<Texture2D>("ui/dot");
        Assert.NotNull(again);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void Template_asset_references_resolve_through_the_built_in_resources()
    {
        var template = Resources.Load<ObjectTemplate>("ui/dialog")!;
        var holder = Objects.Instantiate<Holder>(template);
        Assert.Same(Resources.Load<Texture2D>("ui/dot"), holder.Picture);
        Assert.Contains("\"asset\": \"Resources/ui/dot.png\"", DocumentWriter.WriteObject(holder.SceneObject));
    }

    /// <summary>
    /// Answers only when the path matches exactly and the asset fits the requested type; null means
    /// it has no answer.
    /// </summary>
    private sealed class FixedResolver(string path, Asset asset) : IAssetResolver
    {
        public Asset? Resolve(string requested, Type type) => requested == path && type.IsInstanceOfType(asset) ? asset : null;
    }

    [Fact]
    public void Registered_resolvers_answer_other_paths_and_missing_assets_are_left_empty_with_a_warning()
    {
        var packed = new TextAsset("packed") { AssetPath = "Assets/Game/icon.png" };
        AssetResolvers.Add(new FixedResolver("Assets/Game/icon.png", packed));
        var warnings = new List<string>();
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(message);
        };

        // The name "refs.json" is only a label for messages. The unresolved "Picture" reference
        // stands on the third line of this text, hence the "refs.json:3:" expected below.
        var root = DocumentReader.ReadObject("""
            { "name": "r", "components": [ { "type": "Holder",
                "Anything": { "asset": "Assets/Game/icon.png" },
                "Picture": { "asset": "Resources/ui/none.png" } } ] }
            """, "refs.json");

        var holder = root.GetComponent<Holder>()!;
        Assert.Same(packed, holder.Anything);
        Assert.Null(holder.Picture);
        Assert.Contains(warnings, w => w.StartsWith("refs.json:3:") && w.Contains("Resources/ui/none.png"));
    }

    [Fact]
    public void Async_load_completes_in_a_later_frame_with_the_asset()
    {
        var request = Resources.LoadAsync<TextAsset>("text/hello");
        Assert.False(request.isDone);
        Assert.True(_host.RunUntil(() => request.isDone, maxFrames: 3));
        Assert.Equal("hi there", ((TextAsset)request.asset!).text);
    }

    /// <summary>
    /// The rows cover an empty path, climbing out with "..", a rooted path, a backslash, an empty
    /// segment, a "." segment and a drive prefix. In "text/../../secret" the first ".." returns to
    /// the resources folder and the second leaves it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../secret")]
    [InlineData("text/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("text\\hello")]
    [InlineData("text//hello")]
    [InlineData("./text/hello")]
    [InlineData("C:secret")]
    public void Paths_that_are_not_plain_relative_paths_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => Resources.Load<TextAsset>(path));
        // The bad path throws from the call itself, not later through the request.
        Assert.Throws<ArgumentException>(() => Resources.LoadAsync(path));
    }
}
