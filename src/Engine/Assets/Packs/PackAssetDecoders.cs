using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace GameEngine;

/// <summary>Turns a pack entry's bytes into an asset; runs on the main thread.</summary>
public delegate Asset PackAssetDecoder(PackAssetContent content);

/// <summary>
/// The decoders of pack assets by type name: "TextAsset", "Texture2D", "Sprite", "AudioClip", "VideoClip", "Font" (a font
/// descriptor), "DataAsset" and "ObjectTemplate" (JSON documents); layers that bring more types register theirs. Registrations describe code, not run state, so <c>Engine.Reset</c>
/// keeps them, as it keeps the per-type callback tables.
/// </summary>
public static class PackAssetDecoders
{
    private static readonly ConcurrentDictionary<string, (Type AssetType, PackAssetDecoder Decode)> Decoders = new(StringComparer.Ordinal);

    static PackAssetDecoders()
    {
        Register("TextAsset", typeof(TextAsset), static c => new TextAsset(c.Bytes, c.AssetName));
        Register("Texture2D", typeof(Texture2D), static c => Texture2D.Decode(c.Bytes, c.AssetName));
        Register("Sprite", typeof(Sprite), SpriteEntry.Decode);
        Register("AudioClip", typeof(AudioClip), static c => AudioClip.Decode(c.Bytes, c.AssetName));
        Register("VideoClip", typeof(VideoClip), static c => VideoClip.Decode(c.Bytes, c.AssetName));
        Register("DataAsset", typeof(DataAsset), static c => DocumentReader.ReadDataAsset(DocumentParser.Parse(c.Bytes, c.Path)));
        Register("Font", typeof(Font), static c => Font.FromDescriptor(c.Bytes, c.AssetName));
        Register("ObjectTemplate", typeof(ObjectTemplate), static c => ObjectTemplate.FromNode(DocumentParser.Parse(c.Bytes, c.Path)));
    }

    /// <summary>Registers (or replaces) the decoder of a type name; <paramref name="assetType"/> is the class it returns.</summary>
    public static void Register(string typeName, Type assetType, PackAssetDecoder decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(decoder);
        if (!typeof(Asset).IsAssignableFrom(assetType))
            throw new ArgumentException($"{assetType} is not an asset type.", nameof(assetType));
        Decoders[typeName] = (assetType, decoder);
    }

    public static bool TryGet(string typeName, [NotNullWhen(true)] out Type? assetType, [NotNullWhen(true)] out PackAssetDecoder? decoder)
    {
        if (Decoders.TryGetValue(typeName, out var entry))
        {
            assetType = entry.AssetType;
            decoder = entry.Decode;
            return true;
        }
        assetType = null;
        decoder = null;
        return false;
    }
}
