namespace GameEngine;

/// <summary>What a pack asset decoder receives: the pack, the asset's path and type name, and its stored bytes.</summary>
public sealed class PackAssetContent
{
    internal PackAssetContent(ResourcePack pack, PackAssetInfo info, byte[] bytes)
    {
        Pack = pack;
        Info = info;
        Bytes = bytes;
    }

    public ResourcePack Pack { get; }

    public PackAssetInfo Info { get; }

    public string Path => Info.Path;

    /// <summary>The stored content; the decoder may keep the array.</summary>
    public byte[] Bytes { get; }

    /// <summary>The asset's file name without folders or extension, the name decoded assets take.</summary>
    public string AssetName => System.IO.Path.GetFileNameWithoutExtension(Info.Path);
}
