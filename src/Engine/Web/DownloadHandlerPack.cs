namespace GameEngine;

/// <summary>
/// Downloads a pack into the versioned pack cache: the body goes to a temporary file in the cache, is verified
/// as the pack of that name and hash and replaces the cached version only then. A version already cached is not
/// downloaded again.
/// </summary>
public sealed class DownloadHandlerPack : DownloadHandler
{
    private readonly TemporaryFileWriter _file = new();

    protected internal override long DefaultMaxBytes => WebRequest.DefaultMaxFileDownloadBytes;

    public DownloadHandlerPack(string packName, PackHash hash, PackCache cache)
    {
        PackPaths.ValidatePackName(packName, nameof(packName));
        PackName = packName;
        Hash = hash;
        Cache = cache ?? throw new ArgumentNullException(nameof(cache));
    }

    public string PackName { get; }

    public PackHash Hash { get; }

    public PackCache Cache { get; }

    /// <summary>The cached file once the request succeeded.</summary>
    public string? CachedPath { get; private set; }

    internal bool TryUseCachedVersion()
    {
        if (!Cache.IsVersionCached(PackName, Hash))
            return false;
        CachedPath = Cache.GetVersionPath(PackName, Hash);
        return true;
    }

    /// <summary>Loads the downloaded pack (verified against the hash); main thread.</summary>
    public ResourcePack GetPack() =>
        ResourcePack.LoadFromFile(CachedPath ?? throw new InvalidOperationException($"The pack '{PackName}' ({Hash}) has not been downloaded."), Hash);

    protected internal override void Begin(long? contentLength) => _file.Open(Cache.CreateTemporaryPath(PackName, Hash));

    protected internal override void Receive(ReadOnlySpan<byte> chunk) => _file.Write(chunk);

    protected internal override void Finish() => CachedPath = Cache.CommitFile(PackName, Hash, _file.Close());

    protected internal override void Fail() => _file.Discard();
}
