/*
 * Builds the fixture packs into a temporary folder with PackBuilder and loads the results back
 * through ResourcePack, so builder and loader are checked against each other. The tests cover the
 * JSON report, the asset types made from source files, and whether a second build gives identical
 * bytes. Each test has its own host and output folder, both released in Dispose.
 */
using System.Numerics;
using System.Text.Json;
using GameEngine.Tests.support;
using GameTools;

namespace GameEngine.Tests.assets.packs;

[Collection(EngineCollection.Name)]
public sealed class PackBuilderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _out = new();

    public void Dispose()
    {
        // The host goes first, so it is shut down before the folder its packs were loaded from is
        // removed.
        _host.Dispose();
        _out.Dispose();
    }

    [Fact]
    public void Built_packs_load_with_the_reported_hash_and_serve_their_assets_in_pack_order()
    {
        var report = PackBuilder.BuildAll(PackFixtures.FixturePacksFolder, _out.Path);

        Assert.Equal(["text", "ui"], report.Packs.Select(p => p.Manifest.Name));
        using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_out.Path, PackBuildReport.FileName)));
        var reported = json.RootElement.GetProperty("packs")[0];
        Assert.Equal("text", reported.GetProperty("name").GetString());
        // The hash is taken from the report on disk, not from the returned object, so the load
        // below proves that the written value is usable.
        var hash = PackHash.Parse(reported.GetProperty("hash").GetString()!);
        Assert.Equal(new FileInfo(Path.Combine(_out.Path, "text")).Length, reported.GetProperty("size").GetInt64());

        var pack = ResourcePack.LoadFromFile(Path.Combine(_out.Path, "text"), hash);
        Assert.Equal(["config.json", "notes/a.txt", "notes/b.txt"], pack.GetAllAssetNames());
        var note = pack.LoadAsset<TextAsset>("notes/a.txt")!;
        Assert.Equal("first\n", note.text);
        Assert.Same(pack, note.Pack);
        Assert.Equal("notes/a.txt", note.AssetPath);
        // A second load of the same path returns the same instance, not a fresh copy.
        Assert.Same(note, pack.LoadAsset<TextAsset>("notes/a.txt"));
    }

    [Fact]
    public void Sprites_and_sounds_build_to_their_asset_types()
    {
        PackBuilder.BuildAll(PackFixtures.FixturePacksFolder, _out.Path);
        var pack = ResourcePack.LoadFromFile(Path.Combine(_out.Path, "ui"));

        Assert.Equal("AudioClip", pack.GetAssetType("Assets/Game/ui/click.ogg"));
        // The last argument compares to two decimal places, leaving room for small differences in
        // the encoded length.
        Assert.Equal(0.5f, pack.LoadAsset<AudioClip>("Assets/Game/ui/click.ogg")!.length, 2);

        var sprite = pack.LoadAsset<Sprite>("Assets/Game/ui/icon.sprite")!;

        // The sprite shares the texture that its own path loads, so there is one texture in memory
        // for both.
        Assert.Same(pack.LoadAsset<Texture2D>("Assets/Game/ui/icon.png"), sprite.Texture);
        Assert.Equal(new Rect(0, 0, 8, 8), sprite.Rect);
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), sprite.Border);
        Assert.Equal(50f, sprite.PixelsPerUnit);
        // The texture is 16 wide while the sprite's rect is 8, which shows that the rect comes
        // from the sprite's document and not from the image size.
        Assert.Equal(16, sprite.Texture.Width);
    }

    [Fact]
    public void Rebuilding_unchanged_content_gives_the_same_bytes()
    {
        var first = PackBuilder.BuildAll(PackFixtures.FixturePacksFolder, _out.Path).Packs[0];
        // The bytes must be read before the second build, which writes to the same output folder.
        var bytes = File.ReadAllBytes(first.FilePath);
        var second = PackBuilder.BuildAll(PackFixtures.FixturePacksFolder, _out.Path).Packs[0];
        Assert.Equal(first.Manifest.Hash, second.Manifest.Hash);
        Assert.Equal(bytes, File.ReadAllBytes(second.FilePath));
    }
}
