using GameEngine.UI;

/// <summary>
/// Glow, grey, saturation and colour cover on a UI graphic, drawn with a shared material of the advanced
/// variant of its shader with the switched-on keywords. A <see cref="UIEffectGroup"/> on its object or an
/// ancestor drives the switches while that group is enabled.
/// </summary>
public sealed class UIEffect : Behaviour, IMaterialModifier, IMeshModifier
{
    public const string GlowKeyword = "UI_GLOW";
    public const string GreyKeyword = "UI_GREY";
    public const string SaturationKeyword = "UI_SATURATION";
    public const string CoverKeyword = "UI_COVER";
    public const string GlowFactorProperty = "_GlowFactor";
    public const string SaturationProperty = "_Saturation";
    public const string ColorCoverProperty = "_ColorCover";

    private const string DefaultShader = "UI/Default";
    private const string DefaultETC1Shader = "UI/DefaultETC1";
    private const string AdvancedSuffix = "-Advanced";

    [Serialized] private bool _enableGrey;
    [Serialized] private bool _enableGlow;
    [Serialized] private float _glowFactor = 1.3f;
    [Serialized] private bool _enableSaturation;
    [Serialized] private float _saturation = 1f;
    [Serialized] private bool _enableCover;
    [Serialized] private Color _colorCover = Color.White;

    private readonly List<string> _keywords = new(4);
    private bool _isEffectGroupDirty = true;
    private UIEffectGroup? _effectGroup;
    private Graphic? _uiGraphic;
    private bool _enabled;

    public bool enableGrey { get => _enableGrey; set => Change(ref _enableGrey, value); }

    public bool enableGlow { get => _enableGlow; set => Change(ref _enableGlow, value); }

    public float glowFactor { get => _glowFactor; set => Change(ref _glowFactor, value); }

    public bool enableSaturation { get => _enableSaturation; set => Change(ref _enableSaturation, value); }

    public float saturation { get => _saturation; set => Change(ref _saturation, value); }

    public bool enableCover { get => _enableCover; set => Change(ref _enableCover, value); }

    /// <summary>The cover colour; a colour within the engine's colour equality of the stored one changes nothing.</summary>
    public Color colorCover
    {
        get => _colorCover;
        set
        {
            if (_colorCover == value)
                return;
            _colorCover = value;
            MarkGraphicDirty();
        }
    }

    /// <summary>The group driving this effect, looked up again after the dirty flag was set.</summary>
    public UIEffectGroup? effectGroup
    {
        get
        {
            UpdateParentGroup();
            return _effectGroup;
        }
    }

    /// <summary>Whether a group exists and its own enabled switch is on (its object's active state is not consulted).</summary>
    public bool drivenByGroup
    {
        get
        {
            var group = effectGroup;
            return group.IsAlive() && group.Enabled;
        }
    }

    private Graphic? uiGraphic => _uiGraphic.IsAlive() ? _uiGraphic : _uiGraphic = GetComponent<Graphic>();

    /// <summary>Resolves the group on this object, else the nearest ancestor's, when the dirty flag is set.</summary>
    public void UpdateParentGroup()
    {
        if (!_isEffectGroupDirty)
            return;
        _effectGroup = GetComponent<UIEffectGroup>() ?? FindAncestorGroup();
        _isEffectGroupDirty = false;
    }

    public void SetDirty()
    {
        _isEffectGroupDirty = true;
        MarkGraphicDirty();
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        _keywords.Clear();
        if (_enabled)
        {
            var group = drivenByGroup ? _effectGroup : null;
            if (group?.enableGlow ?? _enableGlow)
                _keywords.Add(GlowKeyword);
            if (group?.enableGrey ?? _enableGrey)
                _keywords.Add(GreyKeyword);
            if (group?.enableSaturation ?? _enableSaturation)
                _keywords.Add(SaturationKeyword);
            if (group?.enableCover ?? _enableCover)
                _keywords.Add(CoverKeyword);
        }
        return FindMaterial(_keywords, baseMaterial);
    }

    /// <summary>The shared material of the base material's advanced shader with these keywords, or the base material for none.</summary>
    public Material FindMaterial(IReadOnlyList<string> keywords, Material baseMaterial)
    {
        if (keywords.Count == 0)
            return baseMaterial;
        var targetName = AdvancedShaderName(baseMaterial.shader.Name);
        var id = baseMaterial.InstanceId;
        var key = GameMeterialCache.BuildKey(targetName, keywords, id);
        var material = GameMeterialCache.GetMaterial(key);
        if (material is null)
        {
            material = new Material(baseMaterial);
            var shader = Shader.Find(targetName);
            if (shader is null)
                EngineLog.LogError("Shader.Find[" + targetName + "] == null");
            else
                material.shader = shader;
            GameMeterialCache.AddMaterial(material, targetName, keywords, id);
        }
        var group = drivenByGroup ? _effectGroup : null;
        material.SetFloat(GlowFactorProperty, group is { syncAllChildGlowFactor: true } ? group.glowFactor : _glowFactor);
        material.SetFloat(SaturationProperty, group is { syncAllChildSaturation: true } ? group.saturation : _saturation);
        material.SetColor(ColorCoverProperty, _colorCover);
        return material;
    }

    public void ModifyMesh(VertexHelper verts)
    {
    }

    protected override void OnEnable()
    {
        _enabled = true;
        uiGraphic?.SetMaterialDirty();
    }

    protected override void OnDisable()
    {
        _enabled = false;
        uiGraphic?.SetMaterialDirty();
    }

    protected override void OnTransformParentChanged() => _isEffectGroupDirty = true;

    private static string AdvancedShaderName(string shaderName)
    {
        if (shaderName is DefaultETC1Shader or DefaultShader)
            return shaderName + AdvancedSuffix;
        EngineLog.LogError("unsupport shader : " + shaderName);
        return "";
    }

    private UIEffectGroup? FindAncestorGroup()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<UIEffectGroup>();
            if (group is not null)
                return group;
        }
        return null;
    }

    private void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        MarkGraphicDirty();
    }

    private void MarkGraphicDirty()
    {
        var graphic = uiGraphic;
        if (graphic is null)
            return;
        graphic.SetMaterialDirty();
        graphic.SetVerticesDirty();
    }
}
