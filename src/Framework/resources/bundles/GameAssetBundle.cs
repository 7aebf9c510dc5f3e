/// <summary>One record of the pack table: a pack shipped in the package folder, its group and content hash.</summary>
[Serializable]
public sealed class GameAssetBundle
{
    /// <summary>Also the pack's file name in the package and persistent data folders.</summary>
    public string bundleName = "";

    public string manifestName = "";

    /// <summary>The pack's content hash in the engine's text form.</summary>
    public string hash = "";

    /// <summary>Size as authored; nothing at run time reads it.</summary>
    public int size;

    /// <summary>A record of the same values that shares nothing with this one.</summary>
    public GameAssetBundle Copy() => new() { bundleName = bundleName, manifestName = manifestName, hash = hash, size = size };
}
