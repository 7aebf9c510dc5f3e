/// <summary>
/// Keeps its scene object across scene loads under <see cref="key"/>: at creation it takes the key over (destroying
/// an older object of the same key), and when destroyed it removes its own entry only.
/// </summary>
public sealed class PersistObject : Behaviour
{
    [Serialized] private string _key = string.Empty;

    /// <summary>The key; when none was set, the scene object's name, taken on first reading.</summary>
    public string key
    {
        get
        {
            if (string.IsNullOrEmpty(_key))
                _key = SceneObject.Name;
            return _key;
        }
        set => _key = value ?? string.Empty;
    }

    protected override void Awake() => PersistObjects.AddPersist(key, SceneObject, true);

    protected override void OnDestroy() => PersistObjects.RemovePersist(key, SceneObject, false);
}
