/*
 * Loads assets by path from a content folder and checks their kind, their sharing through the
 * cache, sprite descriptors, references from documents and refused paths. The constructor points
 * the static content root at the folder and writes the common files; xUnit repeats this for every
 * test case, and tests add further files before loading them. The requested type decides which
 * file or view of a file answers, so one path can give a texture, a sprite or text. References
 * inside documents use the full path with "Resources/" and the extension, whereas load calls leave
 * out the prefix.
 */
using System.Numerics;
using GameEngine.Tests.audio;
using GameEngine.Tests.serialization;
using GameEngine.Tests.support;

namespace GameEngine.Tests.assets;

/// <summary>
/// Keeps these tests from running in parallel with others of the collection, since the content
/// root, type registry and asset resolvers are static state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _content = new();

    public ResourcesTests()
    {
        // Documents refer to these types by name, so registration comes before the first load.
        TypeRegistry.Register<Holder>();
        TypeRegistry.Register<Tuning>();
        ContentPaths.Root = _content.Root;
        // The sides differ and only the far corner is red, so a decode that swaps axes or flips
        // rows fails the pixel check; flipped vertically, the red would be at (1, 0).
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
        // The host goes first, so the content files still exist while it shuts down.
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
        // Name is the file name without folder or extension, while AssetPath keeps both along with
        // the "Resources/" prefix.
        Assert.Equal((2, 3, "dot", "Resources/ui/dot.png"), (texture.Width, texture.Height, texture.Name, texture.AssetPath));
        Assert.Equal(Color.Red.ToColor32(), texture.GetPixel32(1, 2));
        Assert.Same(texture, Resources.Load<Sprite>("ui/dot")!.Texture);
        Assert.Equal(2.5f, Resources.Load<Tuning>("data/tuning")!.Speed);
        // The same JSON file gives a Tuning object or its raw text, depending on the type asked
        // for.
        Assert.Contains("\"Tuning\"", Resources.Load<TextAsset>("data/tuning")!.text);
        Assert.IsType<ObjectTemplate>(Resources.Load("ui/dialog"));
        // Null covers both a file that exists but is of another kind and one that is not there.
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
        // With or without the extension, the path leads to one cached clip.
        Assert.Same(clip, Resources.Load<AudioClip>("sfx/click.wav"));
        Assert.Equal(wav, Resources.Load<TextAsset>("sfx/click")!.bytes);
        Assert.Null(Resources.Load<Texture2D>("sfx/click"));
    }

    [Fact]
    public void Sprite_descriptors_load_as_sprites_over_a_built_in_texture_and_win_over_its_whole_texture_sprite()
    {
        // The image and the descriptor share the path "ui/frame", so the type asked for has to
        // choose between them. The rect fits the 16x8 image: it spans x from 2 to 14 and the full
        // height of 8.
        _content.Write("Resources/ui/frame.png", Solid(16, 8));
        _content.Write("Resources/ui/frame.sprite", """
            { "texture": "Resources/ui/frame.png", "rect": [2, 0, 12, 8], "pivot": [0, 1], "border": [1, 2, 3, 4], "pixelsPerUnit": 50 }
            """);
        _content.Write("Resources/ui/plain.sprite", """{ "texture": "Resources/ui/dot.png" }""");

        var sprite = Resources.Load<Sprite>("ui/frame")!;
        var texture = Resources.Load<Texture2D>("ui/frame")!;
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((new Rect(2, 0, 12, 8), new Vector2(0, 1), new Vector4(1, 2, 3, 4), 50f), (sprite.Rect, sprite.Pivot, sprite.Border, sprite.PixelsPerUnit));
        // The sprite is identified by its descriptor, not by the PNG it draws from.
        Assert.Equal(("frame", "Resources/ui/frame.sprite"), (sprite.Name, sprite.AssetPath));
        Assert.Same(sprite, Resources.Load<Sprite>("ui/frame"));
        // With no type given, the texture wins over the sprite.
        Assert.Same(texture, Resources.Load("ui/frame"));
        // As text, the path yields the descriptor: "border" is a key of that JSON.
        Assert.Contains("\"border\"", Resources.Load<TextAsset>("ui/frame")!.text);

        var plain = Resources.Load<Sprite>("ui/plain")!;
        Assert.Same(Resources.Load<Texture2D>("ui/dot"), plain.Texture);
        // A descriptor with only a texture gets the defaults: the whole 2x3 image, a centred
        // pivot, no border and 100 pixels per unit.
        Assert.Equal((new Rect(0, 0, 2, 3), new Vector2(0.5f, 0.5f), Vector4.Zero, 100f), (plain.Rect, plain.Pivot, plain.Border, plain.PixelsPerUnit));

        var holder = DocumentReader.ReadObject("""
            { "name": "r", "components": [ { "type": "Holder", "Anything": { "asset": "Resources/ui/frame.sprite" } } ] }
            """, "refs.json").GetComponent<Holder>()!;
        // A document reference by full path shares the cache with Load, so it finds the same
        // sprite.
        Assert.Same(sprite, holder.Anything);
    }

    /// <summary>
    /// The first three rows fail as documents: not JSON, not an object, no texture. The others
    /// parse but hold a bad value: "ui/dot.png" fails because references need the "Resources/"
    /// prefix, and a 4x4 rect does not fit the 2x3 texture.
    /// </summary>
    [Theory]
    [InlineData("not json", "is not a valid sprite document")]
    [InlineData("""[ "Resources/ui/dot.png" ]""", "is not a valid sprite document")]
    [InlineData("""{ "rect": [0, 0, 1, 1] }""", "is not a valid sprite document")]
    [InlineData("""{ "texture": "Resources/ui/dot.png", "border": [1, 2] }""", "\"border\" must be an array of 4 numbers")]
    [InlineData("""{ "texture": "Resources/ui/none.png" }""", "which the built-in resources do not hold")]
    [InlineData("""{ "texture": "ui/dot.png" }""", "which the built-in resources do not hold")]
    [InlineData("""{ "texture": "Resources/../secret.png" }""", "is not a path inside the built-in resources")]
    [InlineData("""{ "texture": "Resources/ui/dot.png", "rect": [0, 0, 4, 4] }""", "is outside the 2x3 texture")]
    public void Bad_sprite_descriptors_are_refused_naming_the_file(string descriptor, string reason)
    {
        _content.Write("Resources/ui/bad.sprite", descriptor);

        var e = Assert.Throws<InvalidDataException>(() => Resources.Load<Sprite>("ui/bad"));
        // The message gives the descriptor's full path, although the load asked for "ui/bad".
        Assert.StartsWith("The sprite 'Resources/ui/bad.sprite'", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Encodes an opaque white PNG of the given size. The sprite test relies on the size only and
    /// reads no pixel back.
    /// </summary>
    private static byte[] Solid(int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.GetPixels32().Fill(new Color32(255, 255, 255, 255));
        texture.Apply();
        return texture.EncodeToPNG();
    }

    [Fact]
    public void Loads_are_cached_per_path_until_unloaded()
    {
        var first = Resources.Load<Texture2D>("ui/dot")!;
        Assert.Same(first, Resources.Load<Texture2D>("ui/dot"));

        Resources.UnloadAsset(first);

        // The unloaded object is destroyed, so handing it out again would give callers a dead
        // texture; the next load must create another.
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
        // The template's reference and a direct load end at the same texture object.
        Assert.Same(Resources.Load<Texture2D>("ui/dot"), holder.Picture);
        Assert.Contains("\"asset\": \"Resources/ui/dot.png\"", DocumentWriter.WriteObject(holder.SceneObject));
    }

    /// <summary>
    /// Matches one exact path, and only for a type the asset is an instance of; otherwise null,
    /// meaning no answer.
    /// </summary>
    private sealed class FixedResolver(string path, Asset asset) : IAssetResolver
    {
        public Asset? Resolve(string requested, Type type) => requested == path && type.IsInstanceOfType(asset) ? asset : null;
    }

    [Fact]
    public void Registered_resolvers_answer_other_paths_and_missing_assets_are_left_empty_with_a_warning()
    {
        var packed = new TextAsset("packed") { AssetPath = "Assets/Game/icon.png" };
        // The path lies outside "Resources/", so this resolver has to supply the asset, and it
        // must be added before the document is read.
        AssetResolvers.Add(new FixedResolver("Assets/Game/icon.png", packed));
        var warnings = new List<string>();
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(message);
        };

        var root = DocumentReader.ReadObject("""
            { "name": "r", "components": [ { "type": "Holder",
                "Anything": { "asset": "Assets/Game/icon.png" },
                "Picture": { "asset": "Resources/ui/none.png" } } ] }
            """, "refs.json");

        var holder = root.GetComponent<Holder>()!;
        Assert.Same(packed, holder.Anything);
        Assert.Null(holder.Picture);
        Assert.Contains(warnings, w => w.StartsWith("refs.json:3:", StringComparison.Ordinal) && w.Contains("Resources/ui/none.png"));
    }

    [Fact]
    public void Async_load_completes_in_a_later_frame_with_the_asset()
    {
        var request = Resources.LoadAsync<TextAsset>("text/hello");
        // Even a tiny file is not ready on return; frames must be pumped, and three are allowed.
        Assert.False(request.isDone);
        Assert.True(_host.PumpUntil(() => request.isDone, maxFrames: 3));
        Assert.Equal("hi there", ((TextAsset)request.asset!).text);
    }

    /// <summary>
    /// Refused are the empty path, "." and ".." segments, a leading slash, a backslash, a doubled
    /// slash and a drive prefix.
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
        // The asynchronous form checks the path at once and throws from the call, before any
        // request is returned.
        Assert.Throws<ArgumentException>(() => Resources.LoadAsync(path));
    }
}
