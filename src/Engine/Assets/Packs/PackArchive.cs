using System.Buffers;
using System.IO.Compression;

namespace GameEngine;

/// <summary>
/// An opened pack archive with its checked manifest. Opening reads the central directory and the manifest and
/// checks that every listed entry exists; with an expected hash it also re-hashes all content, so a pack that
/// opens is whole. Entry reads are serialised: the archive may be read from a background load.
/// </summary>
internal sealed class PackArchive : IDisposable
{
    /// <summary>Entries above this size are verified by streaming rather than buffered for the parallel hashers.</summary>
    private const long LargeEntrySize = 8 * 1024 * 1024;

    private readonly ZipArchive _zip;
    private readonly Stream _stream;
    private readonly Dictionary<string, ZipArchiveEntry> _entries;
    private readonly object _lock = new();
    private bool _disposed;

    private PackArchive(Stream stream, ZipArchive zip, PackManifest manifest, Dictionary<string, ZipArchiveEntry> entries)
    {
        _stream = stream;
        _zip = zip;
        Manifest = manifest;
        _entries = entries;
    }

    public PackManifest Manifest { get; }

    /// <summary>Opens the archive, taking ownership of the stream; throws <see cref="InvalidDataException"/> for anything that is not a whole pack.</summary>
    public static PackArchive Open(Stream stream, PackHash? expectedHash, string source)
    {
        ZipArchive? zip = null;
        try
        {
            try
            {
                zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            }
            catch (Exception e) when (IsCorruptionError(e))
            {
                throw new InvalidDataException($"{source} is not a pack archive (corrupt or foreign file): {e.Message}", e);
            }
            var manifestEntry = zip.GetEntry(PackManifest.EntryName)
                ?? throw new InvalidDataException($"{source} has no \"{PackManifest.EntryName}\" manifest.");
            PackManifest manifest;
            try
            {
                // Bounded before it is inflated: the entry's recorded size is refused past the cap, and reading stops
                // at the recorded size, so a manifest bomb costs at most the cap.
                manifest = PackManifest.Parse(PackEntryReader.ReadAll(manifestEntry, pooled: false, PackReadLimits.MaxManifestBytes, out _));
            }
            catch (Exception e) when (IsCorruptionError(e))
            {
                throw new InvalidDataException($"{source}: {e.Message}", e);
            }
            // The content hash covers the asset list the manifest holds, so the manifest is read first; the hash it
            // claims is compared before any content is looked at.
            if (expectedHash is { } claimed && manifest.Hash != claimed)
                throw new InvalidDataException($"{source}: pack '{manifest.Name}' has the hash {manifest.Hash}, expected {claimed}.");
            var entries = new Dictionary<string, ZipArchiveEntry>(manifest.Assets.Count, StringComparer.Ordinal);
            var recordedTotal = 0L;
            foreach (var asset in manifest.Assets)
            {
                var entry = zip.GetEntry(asset.Entry)
                    ?? throw new InvalidDataException($"{source}: pack '{manifest.Name}' lists '{asset.Path}' in the entry '{asset.Entry}', which the archive lacks.");
                entries[asset.Path] = entry;
                // Every entry is held to its recorded size when read, so bounding the recorded total bounds the pack.
                recordedTotal += entry.Length;
                if (recordedTotal > PackReadLimits.MaxContentBytes)
                    throw new InvalidDataException($"{source}: pack '{manifest.Name}' records more content than the pack limit of {PackReadLimits.MaxContentBytes} bytes.");
            }
            if (expectedHash is { } expected)
                Verify(manifest, entries, expected, source);
            return new PackArchive(stream, zip, manifest, entries);
        }
        catch
        {
            zip?.Dispose();
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Re-hashes every asset: entries are read in order on this thread and their digests computed on the pool
    /// meanwhile, with a bounded number of entries in flight.
    /// </summary>
    private static void Verify(PackManifest manifest, Dictionary<string, ZipArchiveEntry> entries, PackHash expected, string source)
    {
        var assets = manifest.Assets;
        var digests = new byte[assets.Count][];
        var lengths = new long[assets.Count];
        var hashing = new List<Task>(assets.Count);
        using var inFlight = new SemaphoreSlim(Environment.ProcessorCount * 2);
        try
        {
            for (var i = 0; i < assets.Count; i++)
            {
                var entry = entries[assets[i].Path];
                if (entry.Length > LargeEntrySize)
                {
                    // Large (or claimed-large) entries are hashed as they stream, never buffered whole.
                    lengths[i] = entry.Length;
                    digests[i] = DigestStreaming(entry, assets[i].Path, manifest.Name, source);
                    continue;
                }
                inFlight.Wait();
                byte[] content;
                int length;
                try
                {
                    content = PackEntryReader.ReadAll(entry, pooled: true, out length);
                }
                catch (Exception e) when (IsCorruptionError(e))
                {
                    inFlight.Release();
                    throw new InvalidDataException($"{source}: the content of '{assets[i].Path}' in pack '{manifest.Name}' is corrupt: {e.Message}", e);
                }
                var index = i;
                lengths[i] = length;
                hashing.Add(Task.Run(() =>
                {
                    try
                    {
                        digests[index] = PackContentHasher.DigestContent(content.AsSpan(0, length));
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(content);
                        inFlight.Release();
                    }
                }));
            }
        }
        finally
        {
            Task.WaitAll(hashing);
        }
        using var hasher = new PackContentHasher();
        for (var i = 0; i < assets.Count; i++)
            hasher.AddAsset(assets[i].Path, assets[i].Type, assets[i].Entry, lengths[i], digests[i]);
        foreach (var dep in manifest.Dependencies)
            hasher.AddDependency(dep);
        var actual = hasher.Finish();
        if (actual != expected)
            throw new InvalidDataException($"{source}: the content of pack '{manifest.Name}' hashes to {actual}, expected {expected}; the file is corrupt.");
    }

    private static byte[] DigestStreaming(ZipArchiveEntry entry, string path, string pack, string source)
    {
        try
        {
            using var content = PackEntryReader.OpenChecked(entry);
            return PackContentHasher.DigestContent(content);
        }
        catch (Exception e) when (IsCorruptionError(e))
        {
            throw new InvalidDataException($"{source}: the content of '{path}' in pack '{pack}' is corrupt: {e.Message}", e);
        }
    }

    /// <summary>
    /// What the zip reader throws on damaged or hostile bytes: besides its own errors, malformed headers and
    /// deflate data can surface as argument, index or overflow errors. All of them mean "not a whole pack".
    /// </summary>
    private static bool IsCorruptionError(Exception e) =>
        e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or OverflowException or NotSupportedException;

    /// <summary>The stored content of an asset listed in the manifest.</summary>
    public byte[] Read(string path)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                return PackEntryReader.ReadAll(_entries[path], pooled: false, out _);
            }
            catch (Exception e) when (IsCorruptionError(e))
            {
                throw new InvalidDataException($"The content of '{path}' in pack '{Manifest.Name}' is corrupt: {e.Message}", e);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            _zip.Dispose();
            _stream.Dispose();
        }
    }
}
