/// <summary>One short name of an <see cref="AssetNameCache"/> and the identifier of its asset.</summary>
[Serializable]
public sealed class AssetNameConfig
{
    public string name = "";

    public string guid = "";

    public AssetNameConfig(string customName, string assetGuid)
    {
        name = customName;
        guid = assetGuid;
    }

    private AssetNameConfig()
    {
    }
}
