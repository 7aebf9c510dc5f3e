/// <summary>
/// Drives the switches of every <see cref="UIEffect"/> on its object and below while enabled; with
/// <see cref="syncAllChildGroup"/> a change is copied to the groups below as well.
/// </summary>
public sealed class UIEffectGroup : Behaviour
{
    [Serialized] private bool _enableGrey;
    [Serialized] private bool _enableGlow;
    [Serialized] private float _glowFactor = 1.3f;
    [Serialized] private bool _enableSaturation;
    [Serialized] private float _saturation = 1f;
    [Serialized] private bool _enableCover;

    private readonly List<UIEffect> _effects = new();

    /// <summary>A change of any value is copied to every group below.</summary>
    [Serialized] public bool syncAllChildGroup;

    /// <summary>Driven effects take the group's glow factor.</summary>
    [Serialized] public bool syncAllChildGlowFactor;

    /// <summary>Driven effects take the group's saturation.</summary>
    [Serialized] public bool syncAllChildSaturation;

    public bool enableGrey
    {
        get => _enableGrey;
        set { if (Change(ref _enableGrey, value)) SyncChildren(static (g, v) => g.enableGrey = v, value); }
    }

    public bool enableGlow
    {
        get => _enableGlow;
        set { if (Change(ref _enableGlow, value)) SyncChildren(static (g, v) => g.enableGlow = v, value); }
    }

    public float glowFactor
    {
        get => _glowFactor;
        set { if (Change(ref _glowFactor, value)) SyncChildren(static (g, v) => g.glowFactor = v, value); }
    }

    public bool enableSaturation
    {
        get => _enableSaturation;
        set { if (Change(ref _enableSaturation, value)) SyncChildren(static (g, v) => g.enableSaturation = v, value); }
    }

    public float saturation
    {
        get => _saturation;
        set { if (Change(ref _saturation, value)) SyncChildren(static (g, v) => g.saturation = v, value); }
    }

    public bool enableCover
    {
        get => _enableCover;
        set { if (Change(ref _enableCover, value)) SyncChildren(static (g, v) => g.enableCover = v, value); }
    }

    /// <summary>Marks the effects of its own object, then those of its object and active descendants (its own twice).</summary>
    public void SetAllEffectDirty()
    {
        _effects.Clear();
        SceneObject.GetComponents(_effects);
        for (var i = 0; i < _effects.Count; i++)
            _effects[i].SetDirty();
        _effects.Clear();
        SceneObject.GetComponentsInChildren(_effects);
        for (var i = 0; i < _effects.Count; i++)
            _effects[i].SetDirty();
        _effects.Clear();
    }

    protected override void OnEnable() => SetAllEffectDirty();

    protected override void OnDisable() => SetAllEffectDirty();

    private bool Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return false;
        field = value;
        SetAllEffectDirty();
        return true;
    }

    private void SyncChildren<T>(Action<UIEffectGroup, T> apply, T value)
    {
        if (!syncAllChildGroup)
            return;
        // A fresh list: each child passes the value on by its own switch, re-entering this method.
        var groups = SceneObject.GetComponentsInChildren<UIEffectGroup>();
        for (var i = 0; i < groups.Length; i++)
            apply(groups[i], value);
    }
}
