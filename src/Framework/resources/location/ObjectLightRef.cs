/// <summary>
/// A light reference held in fields of pages, scenes and actions: an asset by its identifier, resolved to a
/// path through <see cref="AssetLocationCache"/>, or an object of a scene.
/// </summary>
[Serializable]
public sealed class ObjectLightRef
{
    [Serialized]
    private string _guid = "";

    [Serialized]
    private EngineObject? _sceneObject;

    public ObjectLightRef()
    {
    }

    internal ObjectLightRef(string guid, EngineObject? sceneObject = null)
    {
        _guid = guid;
        _sceneObject = sceneObject;
    }

    public string guid => _guid;

    public EngineObject? sceneObject => _sceneObject;

    public bool isSceneObject => _sceneObject.IsAlive();

    /// <summary>The referenced asset's path; empty when the location cache has no record of it.</summary>
    public string assetPath => AssetLocationCache.Instance.GetLocationInfoByAssetGuid(_guid)?.assetPath ?? "";

    public string fileNameWithoutExtension
    {
        get
        {
            var path = assetPath;
            return path.Length == 0 ? "" : Path.GetFileNameWithoutExtension(path);
        }
    }
}
