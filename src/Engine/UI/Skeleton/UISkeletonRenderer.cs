using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// An animated skeleton on a canvas: a maskable graphic whose mesh is the posed skeleton, <see cref="meshScale"/>
/// canvas units per skeleton unit. It advances in the engine's frame update (not a loop child): nothing while
/// <see cref="freeze"/>, else by the unscaled or scaled frame time times <see cref="timeScale"/>. Its material is a
/// private copy of the masking's result with "UI_GREY" and "UI_GLOW" switched by <see cref="isGray"/> and
/// <see cref="isHighLight"/>; a changed switch shows after <see cref="Graphic.RecalculateMasking"/>.
/// </summary>
public sealed class UISkeletonRenderer : Graphic, ISkeletonComponent
{
    private static Material? _defaultSkeletonMaterial;
    private readonly SkeletonViewHolder _holder;
    private Material? _modified;

    static UISkeletonRenderer() => Engine.AddResetHandler(() => _defaultSkeletonMaterial = null);

    public UISkeletonRenderer() => _holder = new SkeletonViewHolder(Initialize, this);

    [Serialized]
    public SkeletonAsset? skeletonAsset
    {
        get => _holder.Asset;
        set => _holder.Asset = value;
    }

    /// <summary>The animation started on track 0 at initialisation.</summary>
    [Serialized]
    public string startingAnimation { get; set; } = "";

    [Serialized]
    public bool startingLoop { get; set; }

    /// <summary>While set, the frame update does not advance the animation.</summary>
    [Serialized]
    public bool freeze { get; set; }

    /// <summary>Advance by the unscaled frame time instead of the scaled one.</summary>
    [Serialized]
    public bool unscaledTime { get; set; }

    [Serialized]
    public float timeScale { get; set; } = 1f;

    /// <summary>Canvas units per skeleton unit.</summary>
    [Serialized]
    public float meshScale { get; set; } = 100f;

    [Serialized]
    public bool isGray { get; set; }

    [Serialized]
    public bool isHighLight { get; set; }

    public event Action<ISkeletonComponent>? OnRebuild;

    public Skeleton? Skeleton => EnsureView()?.Skeleton;

    public SkeletonTracks? State => EnsureView()?.State;

    public bool IsValid => EnsureView() is not null;

    /// <summary>The UI skeleton shader's default material, drawing the atlas given as the main texture.</summary>
    public override Material defaultMaterial => _defaultSkeletonMaterial is { IsDestroyed: false } m
        ? m
        : _defaultSkeletonMaterial = new Material(SkeletonShaders.UI) { Name = "Default UI Skeleton Material" };

    /// <summary>The atlas texture the skeleton's attachments are drawn from (the first atlas's before the first build).</summary>
    public override Texture mainTexture => _holder.View is not { } view ? base.mainTexture
        : view.Texture.IsAlive() ? view.Texture
        : _holder.Asset is { atlasAssets: [{ texture: { IsDestroyed: false } texture }, ..] } ? texture : base.mainTexture;

    /// <summary>
    /// Builds the skeleton from the asset again when <paramref name="overwrite"/> or not yet initialised, starts
    /// <see cref="startingAnimation"/> on track 0 and tells <see cref="OnRebuild"/>. A malformed asset raises here
    /// and leaves the renderer without a skeleton.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (_holder.Initialized && !overwrite)
            return;
        Clear();
        _holder.Initialized = true;
        var asset = _holder.Asset;
        if (asset is null || asset.IsDestroyed)
            return;
        var view = new SkeletonView(asset.GetSkeletonData(), animated: true);
        if (!string.IsNullOrEmpty(startingAnimation))
            view.State!.SetAnimation(0, startingAnimation, startingLoop, false);
        view.Pose();
        _holder.View = view;
        SetAllDirty();
        Guarded.Invoke(OnRebuild, this, this);
    }

    /// <summary>Drops the skeleton and its tracks; the next use initialises again.</summary>
    public void Clear()
    {
        _holder.Clear();
        SetAllDirty();
    }

    /// <summary>The masking's result, then this renderer's private copy of it with its two keywords switched.</summary>
    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        var masked = base.GetModifiedMaterial(baseMaterial);
        if (_modified is null)
            _modified = new Material(masked) { Name = masked.Name + " (skeleton)" };
        else
        {
            _modified.shader = masked.shader;
            _modified.CopyPropertiesFromMaterial(masked);
        }
        Switch(_modified, MaterialEffects.GreyKeyword, isGray);
        Switch(_modified, SkeletonShaders.GlowKeyword, isHighLight);
        return _modified;
    }

    private static void Switch(Material material, string keyword, bool on)
    {
        if (on)
            material.EnableKeyword(keyword);
        else
            material.DisableKeyword(keyword);
    }

    protected override void Start() => EnsureView();

    protected override void Update()
    {
        // A changed asset takes effect here at the latest.
        var view = EnsureView();
        if (view is null)
            return;
        if (!freeze)
            view.Advance((unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * timeScale);
        if (view.BuildMeshIfChanged())
            SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_holder.View is not { } view)
            return;
        view.BuildMeshIfChanged();
        var mesh = view.Mesh;
        var positions = mesh.VertexData;
        var colors = mesh.ColorData;
        var uvs = mesh.UVData;
        var tint = color;
        var scale = meshScale;
        for (var i = 0; i < positions.Length; i++)
        {
            var c = colors[i];
            var tinted = new Color32(Color.ToByte(c.R / 255f * tint.R), Color.ToByte(c.G / 255f * tint.G),
                Color.ToByte(c.B / 255f * tint.B), Color.ToByte(c.A / 255f * tint.A));
            vh.AddVert(new Vector3(positions[i].X * scale, positions[i].Y * scale, 0), tinted, uvs[i]);
        }
        var triangles = mesh.TriangleData;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
            vh.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_modified is not null)
            Objects.DestroyImmediate(_modified);
        _modified = null;
    }

    private SkeletonView? EnsureView() => _holder.Ensure();
}
