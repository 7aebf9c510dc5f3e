namespace GameEngine;

/// <summary>
/// A data asset (at "name.asset" in a pack): the skeleton document as a text asset, its atlas assets and an import
/// scale. The skeleton data is read on first use and dropped by <see cref="ResetLoadedData"/>.
/// </summary>
public sealed class SkeletonAsset : DataAsset
{
    public TextAsset? skeletonJson;
    public SkeletonAtlasAsset[] atlasAssets = [];
    public float scale = 1;

    private SkeletonData? _data;

    /// <summary>The skeleton data, read from the document against the atlases on first use.</summary>
    /// <exception cref="InvalidDataException">The document or an atlas is malformed; the message names the asset, the place and the problem.</exception>
    public SkeletonData GetSkeletonData()
    {
        if (_data is not null)
            return _data;
        var assetName = AssetPath.Length > 0 ? AssetPath : Name;
        if (skeletonJson is null || skeletonJson.IsDestroyed)
            throw new InvalidDataException($"Skeleton '{assetName}': it has no skeleton document.");
        if (!float.IsFinite(scale) || scale <= 0)
            throw new InvalidDataException($"Skeleton '{assetName}': the import scale must be a positive number; it is {scale}.");
        var documentName = skeletonJson.AssetPath.Length > 0 ? skeletonJson.AssetPath : skeletonJson.Name.Length > 0 ? skeletonJson.Name : assetName;
        try
        {
            _data = SkeletonData.FromJson(skeletonJson.text, scale, atlasAssets, documentName);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Skeleton '{assetName}': {e.Message}", e);
        }
        _data.Name = assetName;
        return _data;
    }

    /// <summary>True once the skeleton data has been read (and not reset since).</summary>
    public bool IsLoaded => _data is not null;

    /// <summary>Drops the skeleton data, so the next use reads the document again.</summary>
    public void ResetLoadedData() => _data = null;
}
