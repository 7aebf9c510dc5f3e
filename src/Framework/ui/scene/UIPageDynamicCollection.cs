/// <summary>The page templates a UI scene may load on demand; a page's URL is its template's file name without extension.</summary>
public sealed class UIPageDynamicCollection : DataAsset
{
    [Serialized] private ObjectLightRef[] _uiPages = [];

    public ObjectLightRef[] UIPages => _uiPages;

    /// <summary>The asset path of the first listed template named <paramref name="fileName"/>; empty when none is.</summary>
    public string FindAssetPath(string fileName)
    {
        foreach (var page in _uiPages)
        {
            if (page is not null && page.fileNameWithoutExtension == fileName)
                return page.assetPath;
        }
        return string.Empty;
    }
}
