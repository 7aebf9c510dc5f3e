namespace GameEngine;

/// <summary>
/// The built-in resources under <see cref="ContentPaths.ResourcesFolder"/>, loaded by path without extension
/// and cached per file: ".json" documents are object templates or data assets (by their content, or text
/// when a <see cref="TextAsset"/> is asked for), ".png"/".jpg" are textures (or sprites when asked for),
/// ".sprite" descriptors are sprites over a texture of the built-in resources (<see cref="SpriteDescriptor"/>, the
/// texture named by its "Resources/…" path; asked for a sprite, a descriptor wins over a texture of the same name),
/// ".font" descriptors are fonts over an installed family, ".wav"/".ogg" files are audio clips, ".vclip" files video clips (their bytes when text
/// is asked for), anything else is a <see cref="TextAsset"/>. A path that is absent or of another type loads as null;
/// a path that is not a plain relative path inside the folder is refused.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string File, Form Form), Asset> Cache = new();

    static Resources() => Engine.AddResetHandler(Cache.Clear);

    private enum Form
    {
        Natural,
        Sprite,
        Text,
    }

    public static T? Load<T>(string path) where T : Asset => Load(path, typeof(T)) as T;

    public static Asset? Load(string path) => Load(path, typeof(Asset));

    public static Asset? Load(string path, Type type)
    {
        var candidates = Candidates(Validate(path, type));
        // Files that are the asked-for kind themselves come before a texture standing in as a whole-texture sprite.
        return Find(candidates, type, wholeTextureSprites: false) ?? Find(candidates, type, wholeTextureSprites: true);
    }

    public static ResourceRequest LoadAsync<T>(string path) where T : Asset => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path) => LoadAsync(path, typeof(Asset));

    /// <summary>Loads in a later frame; the path is checked now.</summary>
    public static ResourceRequest LoadAsync(string path, Type type)
    {
        Validate(path, type);
        var request = new ResourceRequest();
        LoadLater(request, path, type).Forget();
        return request;
    }

    /// <summary>Drops the asset from the cache and destroys it; the next load reads the file again.</summary>
    public static void UnloadAsset(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var stale = new List<(string, Form)>();
        foreach (var (key, cached) in Cache)
        {
            if (cached == asset || cached is Sprite sprite && sprite.Texture == asset)
                stale.Add(key);
        }
        foreach (var key in stale)
            Cache.Remove(key);
        Objects.DestroyImmediate(asset);
    }

    private static Asset? Find(List<string> candidates, Type type, bool wholeTextureSprites)
    {
        foreach (var file in candidates)
        {
            if (FormFor(file, type) is not { } form || form == Form.Sprite != wholeTextureSprites)
                continue;
            var asset = Get(file, form);
            if (type.IsInstanceOfType(asset))
                return asset;
        }
        return null;
    }

    private static async Task LoadLater(ResourceRequest request, string path, Type type)
    {
        await FrameTask.NextFrame();
        try
        {
            request.asset = Load(path, type);
        }
        finally
        {
            request.Complete();
        }
    }

    private static string Validate(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Asset).IsAssignableFrom(type) && !type.IsAssignableFrom(typeof(Asset)))
            throw new ArgumentException($"{type.Name} is not an asset type.", nameof(type));
        return ContentPaths.Combine(ContentPaths.ResourcesFolder, path, nameof(path));
    }

    private static List<string> Candidates(string full)
    {
        var found = new List<string>();
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            return found;
        var name = Path.GetFileName(full);
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            if (file == full || Path.GetFileNameWithoutExtension(file) == name && Path.GetFileName(file).Length > name.Length)
                found.Add(file);
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static Form? FormFor(string file, Type type)
    {
        switch (Path.GetExtension(file).ToLowerInvariant())
        {
            case ".wav" or ".ogg":
                if (type.IsAssignableFrom(typeof(AudioClip)))
                    return Form.Natural;
                return type == typeof(TextAsset) ? Form.Text : null;
            case VideoClipFormat.Extension:
                if (type.IsAssignableFrom(typeof(VideoClip)))
                    return Form.Natural;
                return type == typeof(TextAsset) ? Form.Text : null;
            case ".png" or ".jpg" or ".jpeg":
                if (type.IsAssignableFrom(typeof(Texture2D)))
                    return Form.Natural;
                return type.IsAssignableFrom(typeof(Sprite)) ? Form.Sprite : null;
            case ".json":
                return type == typeof(TextAsset) ? Form.Text : Form.Natural;
            case ".font":
                if (type.IsAssignableFrom(typeof(Font)))
                    return Form.Natural;
                return type == typeof(TextAsset) ? Form.Text : null;
            case ".sprite":
                if (type.IsAssignableFrom(typeof(Sprite)))
                    return Form.Natural;
                return type == typeof(TextAsset) ? Form.Text : null;
            default:
                return type.IsAssignableFrom(typeof(TextAsset)) ? Form.Natural : null;
        }
    }

    private static Asset Get(string file, Form form)
    {
        if (Cache.TryGetValue((file, form), out var cached) && cached.IsAlive())
            return cached;
        var assetPath = BuiltinResources.Prefix + Path.GetRelativePath(ContentPaths.ResourcesFolder, file).Replace(Path.DirectorySeparatorChar, '/');
        var name = Path.GetFileNameWithoutExtension(file);
        Asset asset = form switch
        {
            Form.Sprite => Sprite.Create((Texture2D)Get(file, Form.Natural)),
            Form.Text => new TextAsset(File.ReadAllBytes(file), name),
            _ => LoadNatural(file, assetPath, name),
        };
        asset.Name = name;
        asset.AssetPath = assetPath;
        Cache[(file, form)] = asset;
        return asset;
    }

    private static Asset LoadNatural(string file, string assetPath, string name)
    {
        var bytes = File.ReadAllBytes(file);
        switch (Path.GetExtension(file).ToLowerInvariant())
        {
            case ".wav" or ".ogg":
                return AudioClip.Decode(bytes, name);
            case ".png" or ".jpg" or ".jpeg":
                return Texture2D.Decode(bytes, assetPath);
            case VideoClipFormat.Extension:
                return VideoClip.Decode(bytes, assetPath);
            case ".json":
                var node = DocumentParser.Parse(bytes, assetPath);
                return node.Kind == DocumentNodeKind.Object && node["type"] is not null
                    ? DocumentReader.ReadDataAsset(node)
                    : ObjectTemplate.FromNode(node);
            case ".font":
                return Font.FromDescriptor(bytes, assetPath);
            case ".sprite":
                return LoadSprite(bytes, assetPath, name);
            default:
                return new TextAsset(bytes, name);
        }
    }

    private static Sprite LoadSprite(byte[] bytes, string assetPath, string name)
    {
        var source = $"The sprite '{assetPath}'";
        var descriptor = SpriteDescriptor.Parse(bytes, assetPath, source);
        Asset? texture;
        try
        {
            texture = BuiltinResources.Instance.Resolve(descriptor.TexturePath, typeof(Texture2D));
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{source} names the texture '{descriptor.TexturePath}', which is not a path inside the built-in resources.", e);
        }
        if (texture is not Texture2D found)
            throw descriptor.MissingTexture(source, "the built-in resources do not hold");
        return descriptor.CreateSprite(found, name, source);
    }
}
