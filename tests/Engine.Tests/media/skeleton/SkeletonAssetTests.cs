/*
 * Checks the path from packed skeleton and atlas documents to usable data: pack, load the asset,
 * then build regions, materials and skeleton data on first use. Pack, Text and Png put together
 * small packs in memory, while one test builds the repository's sample folder into a real pack
 * file. Errors surface at different stages: a malformed atlas document fails in LoadAsset, but a
 * region outside its texture or a skeleton that does not fit its atlases fails only when the data
 * is first asked for. The messages must name the document so that its author can find the mistake.
 */
using System.Text;
using GameTools;

namespace GameEngine.Tests.media.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SkeletonAssetTests : IDisposable
{
    /// <summary>
    /// This path is both the key of the asset in the pack and the name that the loaded skeleton
    /// data must carry.
    /// </summary>
    private const string HeroAsset = "Assets/Game/skeleton/hero/hero.asset";
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _out = new();

    public void Dispose()
    {
        _host.Dispose();
        _out.Dispose();
    }

    private static string SamplePackFolder() => Path.Combine(RepositoryRoot.Path, "content", "packs", "skeleton_sample");

    /// <summary>
    /// Goes through the real pack format, writing the bytes and reading them back, so assets refer
    /// to each other by path as they would in a pack file. The type string says what kind of asset
    /// the bytes are.
    /// </summary>
    private static ResourcePack Pack(params (string Path, string Type, byte[] Bytes)[] assets)
    {
        var writer = new PackWriter("skeletons");
        foreach (var (path, type, bytes) in assets)
            writer.Add(path, type, bytes);
        return ResourcePack.LoadFromMemory(writer.ToArray());
    }

    private static (string, string, byte[]) Text(string path, string type, string text) => (path, type, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The image has no drawn content; the tests depend only on its size and on which texture a
    /// region belongs to.
    /// </summary>
    private static (string, string, byte[]) Png(string path, int width, int height) => (path, "Texture2D", new Texture2D(width, height).EncodeToPNG());

    /// <summary>
    /// The two regions together span x 0 to 16, so they fit a 16 × 4 image, but "hand" falls
    /// outside one that is 8 wide. It is a constant because attribute arguments must be.
    /// </summary>
    private const string AtlasWithTwoRegions = """
        { "type": "SkeletonAtlasAsset", "texture": { "asset": "a.png" },
          "regions": [ { "name": "body", "x": 0, "y": 0, "width": 8, "height": 4 }, { "name": "hand", "x": 8, "y": 2, "width": 8, "height": 2 } ] }
        """;

    [Fact]
    public void The_sample_skeleton_builds_into_a_pack_and_loads_with_its_atlas()
    {
        // The pack goes to the temporary folder, so the build leaves nothing behind in the
        // repository.
        var built = PackBuilder.Build(SamplePackFolder(), _out.Path);
        var pack = ResourcePack.LoadFromFile(built.FilePath);

        var asset = pack.LoadAsset<SkeletonAsset>(HeroAsset)!;
        var data = asset.GetSkeletonData();

        Assert.Equal(HeroAsset, data.Name);
        Assert.InRange(data.Bones.Count, 8, 12);
        Assert.Equal(["Idle", "Run", "Run_2", "Attack", "Attack_3"], data.Animations.Select(a => a.Name));
        // Single also fails if the animation has no event or more than one.
        Assert.Equal("hit", data.FindAnimation("Attack")!.Events.Single().Name);
        // The sample has to contain both a mesh and a plain region attachment, so that the mesh
        // builder below works on each kind.
        Assert.Contains(data.Slots, s => data.Skin.GetAttachment(s.Index, s.AttachmentName!) is SkeletonMeshAttachment);
        Assert.Contains(data.Slots, s => data.Skin.GetAttachment(s.Index, s.AttachmentName!) is SkeletonRegionAttachment);

        var skeleton = new Skeleton(data);
        var builder = new SkeletonMeshBuilder();
        builder.Build(skeleton);
        // Same instance, not just equal content: the skeleton's atlas and a direct load must share
        // one texture from the pack.
        Assert.Same(pack.LoadAsset<Texture2D>("Assets/Game/skeleton/hero/hero.png"), builder.Texture);
        Assert.Same(builder.Texture, asset.atlasAssets[0].GetMaterial().mainTexture);
        // The import scale makes the hero about one unit tall, standing on the origin.
        var top = builder.Positions.ToArray().Max(p => p.Y);
        Assert.InRange(top, 0.9f, 1.5f);
        Assert.InRange(builder.Positions.ToArray().Min(p => p.Y), -0.05f, 0.05f);
    }

    [Fact]
    public void ResetLoadedData_drops_what_was_built_so_the_next_use_loads_again()
    {
        var pack = Pack(
            Png("a.png", 16, 4),
            Text("atlas.asset", "DataAsset", AtlasWithTwoRegions),
            Text("hero.json", "TextAsset", """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "body" } ], "skin": { "s": { "body": { } } } }"""),
            Text("hero.asset", "DataAsset", """{ "type": "SkeletonAsset", "skeletonJson": { "asset": "hero.json" }, "atlasAssets": [ { "asset": "atlas.asset" } ] }"""));
        var asset = pack.LoadAsset<SkeletonAsset>("hero.asset")!;
        var atlas = asset.atlasAssets[0];
        var data = asset.GetSkeletonData();
        var region = atlas.FindRegion("body");
        var material = atlas.GetMaterial();
        // Repeated calls return the cached objects. This has to hold before the reset, or the
        // NotSame checks below would pass without any reset.
        Assert.Same(data, asset.GetSkeletonData());
        Assert.Same(material, atlas.GetMaterial());

        // Atlas and skeleton asset keep separate caches, and the test resets each one itself.
        atlas.ResetLoadedData();
        asset.ResetLoadedData();

        // This is checked before GetSkeletonData, which would load the data again and make it
        // true.
        Assert.False(asset.IsLoaded);
        Assert.NotSame(data, asset.GetSkeletonData());
        Assert.NotSame(region, atlas.FindRegion("body"));
        Assert.NotSame(material, atlas.GetMaterial());
        // The region is a new object but must be read with the same values as before.
        Assert.Equal(new Rect(0, 0, 8, 4), RegionRect(atlas.FindRegion("body")!));
    }

    private static Rect RegionRect(SkeletonAtlasRegion r) => new(r.X, r.Y, r.Width, r.Height);

    [Fact]
    public void Region_texture_coordinates_count_pixels_from_the_images_top_left()
    {
        var pack = Pack(Png("a.png", 16, 4), Text("atlas.asset", "DataAsset", AtlasWithTwoRegions));

        var hand = pack.LoadAsset<SkeletonAtlasAsset>("atlas.asset")!.FindRegion("hand")!;

        // "hand" covers x 8 to 16 of 16, so U runs from 0.5 to 1. It covers rows 2 to 4 of 4 from
        // the top, which is the lower half of the image; V counts from the bottom, so it runs from
        // 0 to 0.5.
        Assert.Equal((0.5f, 1f), (hand.U0, hand.U1));
        Assert.Equal((0f, 0.5f), (hand.V0, hand.V1));
    }

    [Theory]
    [InlineData("""{ "type": "SkeletonAtlasAsset", "texture": { "asset": "a.png" }, "regions": [ { "name": "a", "width": 4, "height": 4 }, { "name": "a", "width": 2, "height": 2 } ] }""", "'a' is used twice")]
    [InlineData("""{ "type": "SkeletonAtlasAsset", "texture": { "asset": "a.png" }, "regions": [ { "name": "a", "width": 0, "height": 4 } ] }""", "positive width")]
    [InlineData("""{ "type": "SkeletonAtlasAsset", "texture": { "asset": "a.png" }, "regions": [ { "x": 1, "width": 2, "height": 2 } ] }""", "needs a name")]
    public void A_malformed_atlas_document_fails_to_load_naming_it_and_the_problem(string document, string problem)
    {
        var pack = Pack(Png("a.png", 16, 4), Text("Assets/bad/atlas.asset", "DataAsset", document));

        // These faults can be seen in the document alone, so loading itself must throw, before any
        // region is looked up.
        var error = Assert.Throws<InvalidDataException>(() => pack.LoadAsset<SkeletonAtlasAsset>("Assets/bad/atlas.asset"));

        // The 1 after the path is the line number; each document is written on a single line.
        Assert.Contains("Assets/bad/atlas.asset:1:", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [InlineData(AtlasWithTwoRegions, "region 1 'hand'")]
    // A sum past int's range must not wrap round to "inside".
    [InlineData("""{ "type": "SkeletonAtlasAsset", "texture": { "asset": "a.png" }, "regions": [ { "name": "far", "x": 2147483647, "y": 2147483647, "width": 1, "height": 1 } ] }""", "region 0 'far'")]
    public void A_region_outside_its_texture_is_an_error_naming_the_atlas_and_the_region(string document, string region)
    {
        // At 8 pixels wide, "hand" starts exactly at the right edge and lies wholly outside. In
        // the other case 2147483647 + 1 would overflow an int and turn negative, which would look
        // like a position inside.
        var pack = Pack(Png("a.png", 8, 4), Text("atlas.asset", "DataAsset", document));
        // Loading succeeds here, since the fault shows only when the regions are compared with the
        // texture.
        var atlas = pack.LoadAsset<SkeletonAtlasAsset>("atlas.asset")!;

        // The lookup asks for "body", yet the error names another region: the first use checks the
        // atlas as a whole, not just the region wanted.
        var error = Assert.Throws<InvalidDataException>(() => atlas.FindRegion("body"));

        Assert.Contains("'atlas.asset'", error.Message);
        Assert.Contains(region, error.Message);
    }

    [Theory]
    [InlineData("""{ "type": "SkeletonAsset", "atlasAssets": [] }""", "it has no skeleton document")]
    [InlineData("""{ "type": "SkeletonAsset", "skeletonJson": { "asset": "hero.json" }, "scale": 0 }""", "import scale must be a positive number")]
    public void A_skeleton_asset_without_a_document_or_with_a_bad_scale_is_an_error_naming_it(string asset, string problem)
    {
        var pack = Pack(Text("hero.json", "TextAsset", """{ "bones": [ { "name": "root" } ] }"""), Text("hero.asset", "DataAsset", asset));

        // The asset is loaded while the delegate is being made, outside Assert.Throws. A failure
        // to load would therefore fail the test, and just GetSkeletonData is expected to throw.
        var error = Assert.Throws<InvalidDataException>(pack.LoadAsset<SkeletonAsset>("hero.asset")!.GetSkeletonData);

        Assert.StartsWith("Skeleton 'hero.asset': ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skin": { "s": { "arm": { "region": "leg" } } } }""", "1:118: Unknown region 'leg'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skin": { "s": { "arm": { "region": "other" }, "b": { "region": "body" } } } }""", "Region 'body' is on another atlas texture")]
    public void A_skeleton_asset_whose_document_does_not_fit_its_atlases_fails_naming_both_places(string document, string problem)
    {
        // In the first case "leg" is in neither atlas, and 1:118 is the line and column where that
        // value starts. In the second, "other" lies on b.png and "body" on a.png, and one skeleton
        // may not mix two textures.
        var pack = Pack(
            Png("a.png", 16, 4),
            Png("b.png", 16, 4),
            Text("atlas.asset", "DataAsset", AtlasWithTwoRegions),
            Text("other.asset", "DataAsset", """{ "type": "SkeletonAtlasAsset", "texture": { "asset": "b.png" }, "regions": [ { "name": "other", "width": 4, "height": 4 } ] }"""),
            Text("hero.json", "TextAsset", document),
            Text("hero.asset", "DataAsset", """{ "type": "SkeletonAsset", "skeletonJson": { "asset": "hero.json" }, "atlasAssets": [ { "asset": "other.asset" }, { "asset": "atlas.asset" } ] }"""));
        var asset = pack.LoadAsset<SkeletonAsset>("hero.asset")!;

        var error = Assert.Throws<InvalidDataException>(asset.GetSkeletonData);

        // The message names the asset first and then the document inside it, as the position only
        // makes sense within hero.json.
        Assert.StartsWith("Skeleton 'hero.asset': hero.json:", error.Message);
        Assert.Contains(problem, error.Message);
        // A failed build must not count as loaded.
        Assert.False(asset.IsLoaded);
    }
}
