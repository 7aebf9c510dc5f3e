using GameEngine.Tests.support;

namespace GameEngine.Tests.assets.packs;

/// <summary>Small packs for tests, written with the engine's pack writer.</summary>
internal static class PackFixtures
{
    public static string FixturePacksFolder => Path.Combine(AppContext.BaseDirectory, "assets", "packs", "fixtures", "packs");

    public static PackWriter TextPack(string name, params (string Path, string Text)[] assets)
    {
        var writer = new PackWriter(name);
        foreach (var (path, text) in assets)
            writer.Add(path, "TextAsset", System.Text.Encoding.UTF8.GetBytes(text));
        return writer;
    }

    /// <summary>A pack "sample" of two text assets, stored without compression so its bytes can be located and damaged.</summary>
    public static byte[] SampleBytes(out PackHash hash)
    {
        var writer = new PackWriter("sample");
        writer.Add("a.txt", "TextAsset", "alpha alpha alpha"u8.ToArray(), compress: false);
        writer.Add("b.txt", "TextAsset", "bravo bravo bravo"u8.ToArray(), compress: false);
        hash = writer.BuildManifest().Hash;
        return writer.ToArray();
    }

    /// <summary>A pack "dependent" of one text asset that depends on "sample".</summary>
    public static byte[] DependentBytes(out PackHash hash)
    {
        var writer = TextPack("dependent", ("c.txt", "charlie"));
        writer.AddDependency("sample");
        hash = writer.BuildManifest().Hash;
        return writer.ToArray();
    }

    public static string WriteSample(TempFolder folder, out PackHash hash)
    {
        var path = Path.Combine(folder.Path, "sample");
        File.WriteAllBytes(path, SampleBytes(out hash));
        return path;
    }
}
