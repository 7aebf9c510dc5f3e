/// <summary>The list of pack names for the tools that build and update packs; the run time only finds it.</summary>
public sealed class AssetBundleLoadList : DataAsset
{
    public static readonly string AssetBundleLoadListPath = "Assets/assetBundleLoadList.asset";

    private static AssetBundleLoadList? _instance;

    [Serialized]
    private List<string> _list = new();

    static AssetBundleLoadList() => Engine.AddResetHandler(() => _instance = null);

    /// <summary>The current list; throws "AssetBundleLoadList should be loaded first" when no loaded pack holds one.</summary>
    public static AssetBundleLoadList Instance => LocationData.Current(ref _instance, AssetBundleLoadListPath, "AssetBundleLoadList should be loaded first");

    public static void Release() => _instance = null;
}
