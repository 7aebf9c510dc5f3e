namespace GameEngine;

/// <summary>
/// A loaded resource pack: a zip archive with a "pack.json" manifest, read on demand. At most one pack of a
/// name is loaded at a time. Assets loaded from it are cached by path and tracked, so <see cref="Unload"/> can
/// destroy them; a texture asked for as a sprite gives a whole-texture sprite. While loaded, the pack
/// resolves the asset paths of documents (<see cref="AssetResolvers"/>). A pack either loads whole (manifest, every listed entry, and with an expected hash all
/// content) or not at all. Main thread only, except the background halves of the asynchronous loads.
/// </summary>
public sealed class ResourcePack : IAssetResolver
{
    private static readonly List<ResourcePack> Loaded = new();

    private readonly PackArchive _archive;
    private readonly Dictionary<string, PackAssetInfo> _assets;
    private readonly string[] _names;
    private readonly Dictionary<string, Asset> _loadedAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _textureSprites = new(StringComparer.Ordinal);

    static ResourcePack() => Engine.AddResetHandler(() =>
    {
        for (var i = Loaded.Count - 1; i >= 0; i--)
            Loaded[i].Unload(false);
    });

    private ResourcePack(PackArchive archive, string? filePath)
    {
        _archive = archive;
        FilePath = filePath;
        var manifest = archive.Manifest;
        _assets = new Dictionary<string, PackAssetInfo>(manifest.Assets.Count, StringComparer.Ordinal);
        _names = new string[manifest.Assets.Count];
        for (var i = 0; i < manifest.Assets.Count; i++)
        {
            _assets[manifest.Assets[i].Path] = manifest.Assets[i];
            _names[i] = manifest.Assets[i].Path;
        }
    }

    public string Name => _archive.Manifest.Name;

    public PackHash Hash => _archive.Manifest.Hash;

    public PackManifest Manifest => _archive.Manifest;

    public IReadOnlyList<string> Dependencies => _archive.Manifest.Dependencies;

    /// <summary>The file it was loaded from, or null for a pack loaded from memory.</summary>
    public string? FilePath { get; }

    /// <summary>False once unloaded; assets kept after an unload still name the pack they came from.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>
    /// Loads a pack file. With <paramref name="expectedHash"/> the manifest's hash and all content are verified
    /// against it; without, only the archive and manifest are checked (stored entries carry no checked checksum),
    /// so callers that must trust the content pass the hash.
    /// </summary>
    public static ResourcePack LoadFromFile(string path, PackHash? expectedHash = null)
    {
        var archive = OpenFile(path, expectedHash);
        return Register(archive, Path.GetFullPath(path));
    }

    /// <summary>Loads a pack file in the background; the request completes in a later frame.</summary>
    public static ResourcePackLoadRequest LoadFromFileAsync(string path, PackHash? expectedHash = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var request = new ResourcePackLoadRequest();
        var fullPath = Path.GetFullPath(path);
        request.Work = BackgroundWork.Run(() => OpenFile(fullPath, expectedHash), (archive, error) =>
        {
            if (archive is null)
            {
                request.Finish(null, error);
                return;
            }
            try
            {
                request.Finish(Register(archive, fullPath), null);
            }
            catch (InvalidOperationException e)
            {
                request.Finish(null, e);
            }
        }, "pack load", fullPath);
        return request;
    }

    /// <summary>Loads a pack from bytes in memory (the array is kept, not copied).</summary>
    public static ResourcePack LoadFromMemory(byte[] data, PackHash? expectedHash = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var archive = PackArchive.Open(new MemoryStream(data, writable: false), expectedHash, "The pack data in memory");
        return Register(archive, null);
    }

    /// <summary>The loaded packs, in load order.</summary>
    public static ResourcePack[] GetAllLoadedPacks() => Loaded.ToArray();

    private static PackArchive OpenFile(string path, PackHash? expectedHash)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
        return PackArchive.Open(stream, expectedHash, $"The pack file '{path}'");
    }

    private static ResourcePack Register(PackArchive archive, string? filePath)
    {
        foreach (var other in Loaded)
        {
            if (other.Name == archive.Manifest.Name)
            {
                archive.Dispose();
                throw new InvalidOperationException(
                    $"The pack '{other.Name}' cannot be loaded because a pack of that name is already loaded ({other.Hash}); unload it first.");
            }
        }
        var pack = new ResourcePack(archive, filePath) { IsLoaded = true };
        Loaded.Add(pack);
        AssetResolvers.Add(pack);
        return pack;
    }

    /// <summary>The asset paths in pack order.</summary>
    public string[] GetAllAssetNames() => (string[])_names.Clone();

    public bool Contains(string path) => path is not null && _assets.ContainsKey(path);

    /// <summary>The type name the manifest gives the asset, or null when the pack lacks it.</summary>
    public string? GetAssetType(string path) => path is not null && _assets.TryGetValue(path, out var info) ? info.Type : null;

    public T? LoadAsset<T>(string path) where T : Asset => LoadAsset(path, typeof(T)) as T;

    /// <summary>
    /// The asset at the path as <paramref name="type"/>: null when the pack lacks the path or stores it as another
    /// type. Content that does not decode as its stored type throws <see cref="InvalidDataException"/>.
    /// </summary>
    public Asset? LoadAsset(string path, Type type)
    {
        if (!TryPrepare(path, type, out var info, out var decoder, out var cached))
            return null;
        return Shape(cached ?? Decode(info!, decoder!, _archive.Read(info!.Path)), type);
    }

    /// <summary>Document asset paths this pack holds resolve to its assets.</summary>
    Asset? IAssetResolver.Resolve(string path, Type type) => IsLoaded && Contains(path) ? LoadAsset(path, type) : null;

    public AssetLoadRequest LoadAssetAsync<T>(string path) where T : Asset => LoadAssetAsync(path, typeof(T));

    /// <summary>Reads the asset's content in the background and decodes it on the main thread in a later frame.</summary>
    public AssetLoadRequest LoadAssetAsync(string path, Type type)
    {
        var request = new AssetLoadRequest();
        PackAssetInfo? info;
        PackAssetDecoder? decoder;
        Asset? cached;
        try
        {
            if (!TryPrepare(path, type, out info, out decoder, out cached) || cached is not null)
            {
                request.Work = BackgroundWork.Run(() => cached, (asset, _) => request.Finish(asset is null || !IsLoaded ? null : Shape(asset, type), null), "pack asset", path);
                return request;
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            request.Work = BackgroundWork.Run<Asset?>(() => throw e, (_, error) => request.Finish(null, error), "pack asset", path);
            return request;
        }
        request.Work = BackgroundWork.Run(() => _archive.Read(info!.Path), (bytes, error) =>
        {
            if (bytes is null)
            {
                request.Finish(null, error);
                return;
            }
            if (!IsLoaded)
            {
                request.Finish(null, new InvalidOperationException($"The pack '{Name}' was unloaded while '{info!.Path}' was loading."));
                return;
            }
            try
            {
                var asset = _loadedAssets.TryGetValue(info!.Path, out var raced) && raced.IsAlive() ? raced : Decode(info, decoder!, bytes);
                request.Finish(Shape(asset, type), null);
            }
            catch (Exception e)
            {
                // Whatever a decoder throws, the request completes; its caller reads the exception.
                request.Finish(null, e);
            }
        }, "pack asset", path);
        return request;
    }

    private bool TryPrepare(string path, Type type, out PackAssetInfo? info, out PackAssetDecoder? decoder, out Asset? cached)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        decoder = null;
        cached = null;
        if (!IsLoaded)
            throw new InvalidOperationException($"The pack '{Name}' has been unloaded.");
        if (!_assets.TryGetValue(path, out info))
            return false;
        if (!PackAssetDecoders.TryGet(info.Type, out var assetType, out decoder))
            throw new InvalidDataException($"Pack '{Name}' stores '{path}' as '{info.Type}', a type no decoder is registered for.");
        // A more derived type than the decoder's (a data asset's own class) is checked on the decoded asset.
        if (!type.IsAssignableFrom(assetType) && !assetType.IsAssignableFrom(type) && !IsSpriteOfTexture(assetType, type))
            return false;
        if (_loadedAssets.TryGetValue(path, out var existing) && existing.IsAlive())
            cached = existing;
        return true;
    }

    private static bool IsSpriteOfTexture(Type stored, Type wanted) => stored == typeof(Texture2D) && wanted.IsAssignableFrom(typeof(Sprite));

    private Asset? Shape(Asset asset, Type type)
    {
        if (type.IsInstanceOfType(asset))
            return asset;
        if (asset is not Texture2D texture || !IsSpriteOfTexture(typeof(Texture2D), type))
            return null;
        if (_textureSprites.TryGetValue(texture.AssetPath, out var sprite) && sprite.IsAlive() && sprite.Texture == texture)
            return sprite;
        sprite = Sprite.Create(texture);
        sprite.AssetPath = texture.AssetPath;
        sprite.Pack = this;
        _textureSprites[texture.AssetPath] = sprite;
        return sprite;
    }

    private Asset Decode(PackAssetInfo info, PackAssetDecoder decoder, byte[] bytes)
    {
        Asset asset;
        try
        {
            asset = decoder(new PackAssetContent(this, info, bytes));
        }
        catch (Exception e) when (e is InvalidDataException or DocumentException)
        {
            throw new InvalidDataException($"Pack '{Name}' holds '{info.Path}' as '{info.Type}', but its content does not decode: {e.Message}", e);
        }
        asset.AssetPath = info.Path;
        asset.Pack = this;
        _loadedAssets[info.Path] = asset;
        return asset;
    }

    /// <summary>Closes the pack; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded)
            return;
        IsLoaded = false;
        Loaded.Remove(this);
        AssetResolvers.Remove(this);
        _archive.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var sprite in _textureSprites.Values)
                Objects.DestroyImmediate(sprite);
            foreach (var asset in _loadedAssets.Values)
                Objects.DestroyImmediate(asset);
        }
        _loadedAssets.Clear();
        _textureSprites.Clear();
    }

    public override string ToString() => $"{Name} ({Hash})";
}
