/*
 * Downloads a pack from a loopback HTTP server and checks how much memory that takes, where an
 * oversized body is cut off and what is left on disk. Both tests build a real pack, keep its bytes
 * and delete the file, so a pack found afterwards can only have come over HTTP. They then set the
 * server's answer, pump the download to its end and inspect the persistent folder. In the theory
 * the words of the case name select the recorded size, the body and the expected outcome.
 */
using System.IO.Compression;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.resources.loader;

[Collection(EngineCollection.Name)]
public sealed class PackDownloadBoundsTests : ResourceTestBase
{
    private const string ExtraAsset = "Assets/Game/extra/a.txt";

    /// <summary>Far below what a body held in memory costs (more than the body), far above the few buffers of a streamed one.</summary>
    private const long FlatGrowth = 40L * 1024 * 1024;

    private readonly LoopbackHttpServer _server = new();

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private static string PersistentFile(string name) => Path.Combine(Application.persistentDataPath, name);

    private (string Hash, byte[] Bytes) BuildExtra()
    {
        var hash = Package.BuildPersistent("extra", (ExtraAsset, "downloaded"));
        var bytes = File.ReadAllBytes(PersistentFile("extra"));
        File.Delete(PersistentFile("extra"));
        return (hash, bytes);
    }

    /// <summary>
    /// With a retry count of 1 the single address gets one attempt, so one bad body settles the
    /// result.
    /// </summary>
    private GameResLoader.DownloadAssetBundleResult Download(string hash, string url) =>
        Host.PumpUntilDone(Host.OnEngine(() => Loader.DownloadAssetBundleAsync("", "extra", hash, [url], false, null, 1)), 1000);

    /// <summary>
    /// Compresses one 1 MiB block again and again, so the test never holds the inflated size
    /// itself. The length is rounded up to whole blocks: 256 MiB takes 256 writes.
    /// </summary>
    private static byte[] GzipOfZeros(int length)
    {
        using var packed = new MemoryStream();
        // The gzip stream has to be closed before ToArray, because closing it writes the last data
        // and the trailer.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var block = new byte[1024 * 1024];
            for (var written = 0; written < length; written += block.Length)
                gzip.Write(block);
        }
        return packed.ToArray();
    }

    /// <summary>
    /// The test searches these names for "one byte past", "past", "gzip", "zeros" and "no recorded
    /// size", so rewording one can change what it checks.
    /// </summary>
    public static TheoryData<string> Bodies => new()
    {
        "the pack at its recorded size",
        "the pack one byte past its recorded size",
        "a gzip body that inflates to 256 MiB past the recorded size",
        "128 MiB of zeros with no recorded size",
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_pack_download_streams_to_disk_and_stops_at_the_size_the_pack_table_records(string body)
    {
        var (hash, pack) = BuildExtra();
        // The body stays whole and the record shrinks: a pack of 1000 bytes is recorded as 999, so
        // its last byte is the one too many.
        var recorded = body.Contains("one byte past") ? pack.Length - 1 : pack.Length;
        if (!body.Contains("no recorded size"))
            GameBundleSetting.INSTANCE!.SetBundle("extra", "", hash, recorded);
        if (body.Contains("gzip"))
            _server.Answer("/body", 200, GzipOfZeros(256 * 1024 * 1024), "application/octet-stream", ("Content-Encoding", "gzip"));
        else if (body.Contains("zeros"))
            _server.Repeat("/body", 0, 128 * 1024 * 1024);
        else
            _server.Answer("/body", 200, pack);
        using var log = new LogCapture();

        GameResLoader.DownloadAssetBundleResult? result = null;
        var growth = ResidentMemory.PeakGrowthDuring(() => result = Download(hash, _server.Url("/body")));

        var loads = body == "the pack at its recorded size";
        Assert.Equal(loads, result!.Success);
        Assert.Equal(loads, File.Exists(PersistentFile("extra")));
        // The default options skip hidden files, which on Unix include names with a leading dot;
        // zero makes such leftovers count too.
        Assert.Empty(Directory.GetFiles(Application.persistentDataPath, "*download*", new EnumerationOptions { AttributesToSkip = 0 }));
        // Growth may be zero or negative, so only the upper bound matters.
        Assert.InRange(growth, long.MinValue, FlatGrowth);
        if (body.Contains("past"))
            Assert.Contains(log.Messages, m => m.Contains($"failed due to error[The response body is larger than the limit of {recorded} bytes.]"));
        if (loads)
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PersistentFile("extra")));
    }

    [Fact]
    public void A_link_planted_at_the_download_s_file_is_replaced_and_the_file_it_names_is_never_written()
    {
        var (hash, pack) = BuildExtra();
        _server.Answer("/packs/extra", 200, pack);
        var precious = Folder.File("precious");
        File.WriteAllText(precious, "precious");
        // The link sits at the temporary name the download uses, so opening that path for writing
        // without removing the link would overwrite the precious file.
        File.CreateSymbolicLink(PersistentFile("extra") + ".download", precious);

        Assert.True(Download(hash, _server.Url("/packs/extra")).Success);

        Assert.Equal("precious", File.ReadAllText(precious));
        Assert.Equal("downloaded", Loader.LoadRes<TextAsset>("extra/a.txt")!.text);
        Assert.False(File.Exists(PersistentFile("extra") + ".download"));
        // A null target shows that the final file is a regular one, not the planted link moved
        // into place.
        Assert.Null(new FileInfo(PersistentFile("extra")).LinkTarget);
    }
}
