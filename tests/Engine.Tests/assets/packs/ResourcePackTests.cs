/*
 * Tests the life of a ResourcePack: loading from file or memory, at once or over frames, reading
 * assets, unloading, and refusing damaged or forged packs. Good packs come from PackFixtures; bad
 * ones are made by changing bytes or by building zip archives by hand with the helpers at the end.
 * Loaded packs are registered by name in static state, so a test must unload a pack before loading
 * another of that name. Refusal tests also check that this list stays empty, so a failed load
 * leaves nothing half registered.
 */
using System.Collections;
using System.IO.Compression;
using System.Text;
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.assets.packs;

[Collection(EngineCollection.Name)]
public sealed class ResourcePackTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Runs the two async loads one after the other inside a routine and publishes its progress in
    /// fields, so the test can drive it from outside.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public string Path = "";
        public ResourcePack? Loaded;
        public TextAsset? Asset;
        public AsyncOperation? Pending;

        public IEnumerator Load()
        {
            var request = ResourcePack.LoadFromFileAsync(Path);
            // Set before the yield, so the test always has the operation that the routine is
            // waiting for.
            Pending = request;
            yield return request;
            Loaded = request.pack;
            var assetRequest = Loaded!.LoadAssetAsync<TextAsset>("b.txt");
            Pending = assetRequest;
            yield return assetRequest;
            Asset = (TextAsset?)assetRequest.asset;
        }
    }

    [Fact]
    public void Async_load_from_file_completes_in_a_later_frame_and_works_from_a_routine()
    {
        var path = PackFixtures.WriteSample(_folder, out var hash);
        var request = ResourcePack.LoadFromFileAsync(path, hash);
        // Even a small file must not finish inside the call; completion needs a later frame.
        Assert.False(request.isDone);
        _host.PumpUntilDone(request);
        Assert.Null(request.exception);
        Assert.Equal("sample", request.pack!.Name);
        // Frees the name "sample"; the routine below loads the same file and would otherwise be
        // refused.
        request.pack.Unload(false);

        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.Path = path;
        loader.StartRoutine(loader.Load());
        // Each round finishes the operation being waited for, then steps a frame so the routine
        // can go on to its next yield. The bound of 100 turns a stuck routine into a failed
        // assertion instead of an endless loop.
        for (var i = 0; i < 100 && loader.Asset is null; i++)
        {
            _host.PumpUntilDone(loader.Pending!);
            _host.Step();
        }
        Assert.NotNull(loader.Asset);
        Assert.Equal("bravo bravo bravo", loader.Asset!.text);
        Assert.Same(loader.Loaded, loader.Asset.Pack);
    }

    [Fact]
    public void Unload_keeps_or_destroys_the_loaded_assets_and_frees_the_name()
    {
        var path = PackFixtures.WriteSample(_folder, out _);
        var pack = ResourcePack.LoadFromFile(path);
        var kept = pack.LoadAsset<TextAsset>("a.txt")!;
        // With false the pack closes but assets already loaded live on; with true, further down,
        // they are destroyed as well.
        pack.Unload(false);
        Assert.True(kept.IsAlive());
        Assert.Equal("alpha alpha alpha", kept.text);
        Assert.False(pack.IsLoaded);
        Assert.Empty(ResourcePack.GetAllLoadedPacks());
        Assert.Throws<InvalidOperationException>(() => pack.LoadAsset<TextAsset>("a.txt"));

        var again = ResourcePack.LoadFromFile(path);
        var destroyed = again.LoadAsset<TextAsset>("a.txt")!;
        // The reloaded pack makes new instances and does not pick up the one kept from the first
        // load.
        Assert.NotSame(kept, destroyed);
        again.Unload(true);
        Assert.False(destroyed.IsAlive());
        // Destroying the second pack's assets must not touch the asset that outlived the first
        // pack, though path and name are equal.
        Assert.True(kept.IsAlive());
    }

    [Fact]
    public void A_pack_name_already_loaded_is_refused()
    {
        var path = PackFixtures.WriteSample(_folder, out _);
        var first = ResourcePack.LoadFromFile(path);
        var e = Assert.Throws<InvalidOperationException>(() => ResourcePack.LoadFromMemory(File.ReadAllBytes(path)));
        Assert.Contains("'sample'", e.Message);
        // The refused load leaves the first pack registered and alone in the list.
        Assert.Equal([first], ResourcePack.GetAllLoadedPacks());

        // The async form does not throw at the call; it ends with a null pack and the error in the
        // request.
        var request = ResourcePack.LoadFromFileAsync(path);
        _host.PumpUntilDone(request);
        Assert.Null(request.pack);
        Assert.IsType<InvalidOperationException>(request.exception);
    }

    public static TheoryData<string> BrokenPacks => new() { "hash mismatch", "corrupt content", "truncated", "not a zip", "no manifest", "path escapes", "entry missing",
        "recorded hash differs", "dependency dropped" };

    [Theory]
    [MemberData(nameof(BrokenPacks))]
    public void Broken_or_foreign_files_are_refused_whole(string fault)
    {
        var bytes = PackFixtures.SampleBytes(out var hash);
        // Most cases keep the sample's true hash, so the damage must be noticed against it. Null
        // loads without an expected hash, which leaves the manifest's own checks to refuse the
        // pack.
        PackHash? expected = hash;
        switch (fault)
        {
            case "hash mismatch":
                expected = PackHash.Parse("0123456789abcdef0123456789abcdef");
                break;
            case "corrupt content":
                var at = IndexOf(bytes, "bravo bravo"u8);
                // Flips one bit, turning the "a" of "bravo" into "A" (0x61 to 0x41). The length
                // stays the same, and the text can be found because the sample is stored
                // uncompressed.
                bytes[at + 2] ^= 0x20;
                break;
            case "truncated":
                // A zip keeps its directory at the end, so half a file has lost it.
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "not a zip":
                bytes = "<html>gateway error</html>"u8.ToArray();
                break;
            case "no manifest":
                bytes = Zip(("a.txt", "alpha"));
                break;
            case "path escapes":
                bytes = Zip(("pack.json", Manifest("../../etc/passwd", "a.txt")), ("a.txt", "alpha"));
                // Without an expected hash, the load cannot fail merely because this pack differs
                // from the sample.
                expected = null;
                break;
            case "entry missing":
                bytes = Zip(("pack.json", Manifest("a.txt", "missing.txt")));
                expected = null;
                break;
            case "recorded hash differs":
                // The content still hashes to the expected value; only the manifest claims another.
                bytes = WithManifest(bytes, m => new PackManifest(m.Name, PackHash.Parse("0123456789abcdef0123456789abcdef"), m.Assets, m.Dependencies));
                break;
            case "dependency dropped":
                // The call overwrites the local hash with that of the dependent pack, so expected
                // has to be set again afterwards. Assets and recorded hash stay true and only the
                // dependency list is emptied, which shows that the hash covers dependencies too.
                bytes = WithManifest(PackFixtures.DependentBytes(out hash), m => new PackManifest(m.Name, m.Hash, m.Assets, []));
                expected = hash;
                break;
        }
        var path = Path.Combine(_folder.Path, "broken");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InvalidDataException>(() => ResourcePack.LoadFromFile(path, expected));
        // The message names the file, so a failure can be traced to it.
        Assert.Contains(path, e.Message);
        Assert.Empty(ResourcePack.GetAllLoadedPacks());

        // The same bytes go through the async path, which must give the same kind of error and
        // also register nothing.
        var request = ResourcePack.LoadFromFileAsync(path, expected);
        _host.PumpUntilDone(request);
        Assert.IsType<InvalidDataException>(request.exception);
        Assert.Empty(ResourcePack.GetAllLoadedPacks());
    }

    [Fact]
    public void A_pack_written_with_a_dependency_loads_under_its_writers_hash()
    {
        // Loading does not require "sample" to be present; the dependency is only reported by
        // name.
        var pack = ResourcePack.LoadFromMemory(PackFixtures.DependentBytes(out var hash), hash);

        Assert.Equal(hash, pack.Hash);
        Assert.Equal(["sample"], pack.Dependencies);
        Assert.Equal("charlie", pack.LoadAsset<TextAsset>("c.txt")!.text);
    }

    [Theory]
    [InlineData("pack-size-lie.pack", null)]
    [InlineData("pack-asset-size-lie.pack", "e30019d8df68795f43bca02557bcc90d")]
    [InlineData("invalid utf-8 manifest", null)]
    public void Damaged_packs_are_corrupt_pack_errors_without_trusting_recorded_sizes(string fixture, string? hash)
    {
        // Names ending in .pack are stored sample files; the remaining case is built here around a
        // manifest with invalid text.
        var bytes = fixture.EndsWith(".pack", StringComparison.Ordinal) ? DamagedInput.Read(fixture) : Zip(("pack.json", InvalidUtf8Manifest()), ("a.txt", "alpha"u8.ToArray()));
        var path = Path.Combine(_folder.Path, "damaged");
        File.WriteAllBytes(path, bytes);

        var e = DamagedInput.EndsWithin(() => Record.Exception(() => ResourcePack.LoadFromFile(path, hash is null ? null : PackHash.Parse(hash))));

        Assert.Contains(path, Assert.IsType<InvalidDataException>(e).Message);
        Assert.Empty(ResourcePack.GetAllLoadedPacks());
    }

    [Fact]
    public void An_asset_entry_shorter_than_recorded_is_a_corrupt_content_error_when_read()
    {
        // No expected hash is given, so this pack loads, and the wrong size shows only when the
        // asset is read. With a hash, the test above sees the same file refused at load.
        var pack = ResourcePack.LoadFromMemory(DamagedInput.Read("pack-asset-size-lie.pack"));

        var e = Assert.Throws<InvalidDataException>(() => pack.LoadAsset<TextAsset>("Assets/a.txt"));
        Assert.Contains("recorded", e.Message);
    }

    [Fact]
    public void A_pack_past_the_content_limit_is_refused_and_a_reset_restores_the_default()
    {
        var bytes = PackFixtures.SampleBytes(out var hash);
        // The sample holds two texts of 17 bytes each, 34 in all, well past a limit of 8.
        PackReadLimits.MaxContentBytes = 8;

        var e = Assert.Throws<InvalidDataException>(() => ResourcePack.LoadFromMemory(bytes, hash));
        Assert.Contains("pack limit", e.Message);

        Engine.Reset();
        Assert.Equal(PackReadLimits.DefaultMaxContentBytes, PackReadLimits.MaxContentBytes);
        // The same bytes load once the limit is back, so the limit alone caused the refusal.
        Assert.Equal("sample", ResourcePack.LoadFromMemory(bytes, hash).Name);
    }

    /// <summary>
    /// The cap is inclusive: a manifest of exactly the maximum size loads and one byte more is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(60 * 1024 * 1024, false)]
    public void A_manifest_past_its_cap_is_refused_before_it_is_inflated(int pastCap, bool loads)
    {
        var writer = PackFixtures.TextPack("padded", ("a.txt", "alpha"));
        var manifest = writer.BuildManifest();
        using var json = new MemoryStream();
        manifest.WriteTo(json);
        // Whitespace after the document is still valid JSON: only the cap tells a bomb from an honest manifest.
        var padded = new byte[PackReadLimits.MaxManifestBytes + pastCap];
        padded.AsSpan().Fill((byte)' ');
        // The document overwrites the first spaces and the rest stay as padding, so the JSON and
        // its recorded hash are unchanged.
        json.ToArray().CopyTo(padded, 0);
        var bytes = Zip((PackManifest.EntryName, padded), ("a.txt", "alpha"u8.ToArray()));

        // Counts only what this thread allocates, and starts after the test's own large arrays and
        // zip are made, so the difference belongs to the load.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var error = Record.Exception(() => ResourcePack.LoadFromMemory(bytes, manifest.Hash));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        if (loads)
        {
            Assert.Null(error);
            Assert.Equal("padded", Assert.Single(ResourcePack.GetAllLoadedPacks()).Name);
        }
        else
        {
            Assert.Contains("'pack.json'", Assert.IsType<InvalidDataException>(error).Message);
            Assert.Empty(ResourcePack.GetAllLoadedPacks());
        }
        // The bound holds for all the cases, so the work done depends on the cap and not on the
        // size a manifest unpacks to.
        Assert.InRange(allocated, 0, 2L * PackReadLimits.MaxManifestBytes);
    }

    [Fact]
    public void Large_entries_are_verified_while_streaming()
    {
        // 9 MiB of zeros, which compress to very little while giving a long stream to hash.
        var original = new byte[9 * 1024 * 1024];
        var writer = new PackWriter("big");
        writer.Add("big.bin", "TextAsset", original);
        var manifest = writer.BuildManifest();
        Assert.Equal(original.Length, ResourcePack.LoadFromMemory(writer.ToArray(), manifest.Hash).LoadAsset<TextAsset>("big.bin")!.bytes.Length);
        // Frees the name "big", so the forged pack below cannot be refused as a duplicate.
        ResourcePack.GetAllLoadedPacks()[0].Unload(true);

        var altered = (byte[])original.Clone();
        // Only the last byte differs, so the change is found only if the hash runs to the very end
        // of the entry.
        altered[^1] = 1;
        using var forged = new MemoryStream();
        using (var zip = new ZipArchive(forged, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Each entry stream is closed before the next is opened, because an archive in create
            // mode allows one open entry at a time.
            using (var s = zip.CreateEntry(PackManifest.EntryName).Open())
                manifest.WriteTo(s);
            using (var s = zip.CreateEntry("big.bin").Open())
                s.Write(altered);
        }
        var e = Assert.Throws<InvalidDataException>(() => ResourcePack.LoadFromMemory(forged.ToArray(), manifest.Hash));
        Assert.Contains("hashes to", e.Message);
        Assert.Empty(ResourcePack.GetAllLoadedPacks());
    }

    [Fact]
    public void Assets_of_another_type_or_absent_paths_load_as_null_and_undecodable_content_is_an_error()
    {
        var writer = new PackWriter("mixed");
        writer.Add("a.txt", "TextAsset", "text"u8.ToArray());
        writer.Add("fake.png", "Texture2D", "not an image"u8.ToArray());
        // An unknown type name does not stop the pack from loading; it matters only when that
        // asset is requested.
        writer.Add("font.ttf", "NoSuchType", [1, 2, 3]);
        var pack = ResourcePack.LoadFromMemory(writer.ToArray());

        Assert.Null(pack.LoadAsset<Texture2D>("a.txt"));
        Assert.Null(pack.LoadAsset<TextAsset>("nothing.txt"));
        // Asking for the base type accepts any asset, so the text that was null as a texture is
        // found here.
        Assert.NotNull(pack.LoadAsset<Asset>("a.txt"));
        Assert.Contains("fake.png", Assert.Throws<InvalidDataException>(() => pack.LoadAsset<Texture2D>("fake.png")).Message);
        Assert.Contains("NoSuchType", Assert.Throws<InvalidDataException>(() => pack.LoadAsset<Asset>("font.ttf")).Message);

        // Failed decoding ends the request with a null asset and the exception stored, where the
        // direct call throws.
        var request = pack.LoadAssetAsync<Texture2D>("fake.png");
        _host.PumpUntilDone(request);
        Assert.Null(request.asset);
        Assert.IsType<InvalidDataException>(request.exception);
    }

    /// <summary>
    /// Encodes the texts as UTF-8 and passes them to the byte version.
    /// </summary>
    private static byte[] Zip(params (string Name, string Content)[] entries) =>
        Zip(Array.ConvertAll(entries, e => (e.Name, Encoding.UTF8.GetBytes(e.Content))));

    /// <summary>
    /// Writes the entries as given, with no checks, so a test can make archives that PackWriter
    /// would not produce.
    /// </summary>
    private static byte[] Zip(params (string Name, byte[] Content)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive must be disposed before the bytes are taken, since its directory is written
        // only then.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(content);
            }
        }
        return memory.ToArray();
    }

    /// <summary>The pack with its manifest replaced by what <paramref name="change"/> makes of it; the content entries stay as they are.</summary>
    private static byte[] WithManifest(byte[] pack, Func<PackManifest, PackManifest> change)
    {
        using var memory = new MemoryStream();
        // The bytes are written into an empty stream because one wrapped around the array could
        // not grow, and update mode may need to.
        memory.Write(pack);
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Update, leaveOpen: true))
        {
            var entry = zip.GetEntry(PackManifest.EntryName)!;
            using var manifest = new MemoryStream();
            using (var s = entry.Open())
                s.CopyTo(manifest);
            // The old entry is removed first, after its bytes are copied out, since a zip may hold
            // two entries of one name and the stale manifest would remain.
            entry.Delete();
            using var rewritten = zip.CreateEntry(PackManifest.EntryName).Open();
            change(PackManifest.Parse(manifest.ToArray())).WriteTo(rewritten);
        }
        return memory.ToArray();
    }

    /// <summary>A manifest whose pack name holds bytes that are not UTF-8.</summary>
    private static byte[] InvalidUtf8Manifest()
    {
        var text = Encoding.UTF8.GetBytes(Manifest("a.txt", "a.txt"));
        var at = IndexOf(text, "forged"u8);
        // 0xFF and 0xFE never occur in UTF-8. They replace the first two letters of "forged",
        // leaving length and JSON punctuation as they were.
        text[at] = 0xFF;
        text[at + 1] = 0xFE;
        return text;
    }

    /// <summary>
    /// Fills in a one-asset manifest where path and entry can disagree. Values go in unescaped, so
    /// they must not contain quotes or backslashes. The hash is a fixed value, not one computed
    /// from the content.
    /// </summary>
    private static string Manifest(string path, string entry) =>
        $$"""{ "format": 1, "name": "forged", "hash": "0123456789abcdef0123456789abcdef", "assets": [ { "path": "{{path}}", "type": "TextAsset", "entry": "{{entry}}" } ] }""";

    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle)
    {
        var at = haystack.AsSpan().IndexOf(needle);
        // A missing text fails the test here, before a caller uses -1 as an index.
        Assert.True(at >= 0);
        return at;
    }
}
