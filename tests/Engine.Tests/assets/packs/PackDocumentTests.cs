/*
 * Checks assets stored in a pack as JSON documents, namely data assets and object templates, and
 * how they refer to other assets in it. The constructor registers the types the documents name,
 * writes a pack in memory and loads it, so each test starts from a freshly loaded pack. The tests
 * then follow the links from a document to its class, from a template to its texture and from a
 * sprite to its texture, and see what unloading does to them.
 */
using System.Text;
using GameEngine.Tests.serialization;
using GameEngine.Tests.support;

namespace GameEngine.Tests.assets.packs;

[Collection(EngineCollection.Name)]
public sealed class PackDocumentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ResourcePack _pack;

    public PackDocumentTests()
    {
        // The documents name their classes by string, so both types are registered before anything
        // is loaded.
        TypeRegistry.Register<Holder>();
        TypeRegistry.Register<Tuning>();
        var writer = new PackWriter("documents");
        // The 2 × 3 size is what the sprite test later expects as its rect.
        writer.Add("Assets/ui/dot.png", "Texture2D", new Texture2D(2, 3).EncodeToPNG(), compress: false);
        writer.Add("Assets/ui/dialog.prefab", "ObjectTemplate", Encoding.UTF8.GetBytes(
            """{ "name": "dialog", "components": [ { "type": "Holder", "Picture": { "asset": "Assets/ui/dot.png" } } ] }"""));
        writer.Add("Assets/data/tuning.asset", "DataAsset", """{ "type": "Tuning", "Speed": 2.5 }"""u8.ToArray());
        // The writer takes this document and the pack loads although the type is unknown; the
        // error appears only when this asset is asked for.
        writer.Add("Assets/data/broken.asset", "DataAsset", """{ "type": "NoSuchType" }"""u8.ToArray());
        _pack = ResourcePack.LoadFromMemory(writer.ToArray());
    }

    public void Dispose() => _host.Dispose();

    public sealed class Tuning : DataAsset
    {
        public float Speed;
    }

    [Fact]
    public void Data_assets_load_as_their_own_class_and_broken_documents_are_clear_errors()
    {
        Assert.Equal(2.5f, _pack.LoadAsset<Tuning>("Assets/data/tuning.asset")!.Speed);
        // Asking by the exact class or by its base gives the same instance.
        Assert.Same(_pack.LoadAsset<Tuning>("Assets/data/tuning.asset"), _pack.LoadAsset<DataAsset>("Assets/data/tuning.asset"));
        // An asset of an unrelated type gives null, not an exception.
        Assert.Null(_pack.LoadAsset<TextAsset>("Assets/data/tuning.asset"));
        var e = Assert.Throws<InvalidDataException>(() => _pack.LoadAsset<DataAsset>("Assets/data/broken.asset"));
        Assert.Contains("Assets/data/broken.asset", e.Message);
    }

    [Fact]
    public void Templates_resolve_their_asset_paths_through_the_loaded_pack()
    {
        var template = _pack.LoadAsset<ObjectTemplate>("Assets/ui/dialog.prefab")!;
        var holder = Objects.Instantiate<Holder>(template);
        // The template holds only a path; instantiating it yields the very texture the pack hands
        // out.
        Assert.Same(_pack.LoadAsset<Texture2D>("Assets/ui/dot.png"), holder.Picture);

        _pack.Unload(false);
        // Unloading also withdraws the pack from path resolving, even though the loaded assets are
        // kept.
        Assert.Null(AssetResolvers.Resolve("Assets/ui/dot.png", typeof(Texture2D)));
    }

    [Fact]
    public void A_texture_asked_for_as_a_sprite_gives_one_whole_texture_sprite_destroyed_with_the_pack()
    {
        // The pack holds only a texture at this path, so the sprite is made on request, covers the
        // whole image and is reused by later requests.
        var sprite = _pack.LoadAsset<Sprite>("Assets/ui/dot.png")!;
        Assert.Same(_pack.LoadAsset<Texture2D>("Assets/ui/dot.png"), sprite.Texture);
        Assert.Same(sprite, _pack.LoadAsset<Sprite>("Assets/ui/dot.png"));
        Assert.Equal(new Rect(0, 0, 2, 3), sprite.Rect);

        _pack.Unload(true);
        // The generated sprite has no entry of its own but still counts among the assets that
        // unloading with true destroys.
        Assert.False(sprite.IsAlive());
    }
}
