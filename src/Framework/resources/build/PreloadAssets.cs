/// <summary>Data assets that are loaded together with this one; the run time keeps it without interpreting it.</summary>
public sealed class PreloadAssets : DataAsset
{
    [Serialized]
    private DataAsset?[] _assets = [];

    public IReadOnlyList<DataAsset?> assets => _assets;
}
