/// <summary>
/// Shows a skeleton asset in the world through a <see cref="MeshRenderer"/> on its object: the mesh is written in
/// the late update when the pose, colour or flips changed. A loop child whose own loop update does nothing; the
/// animated form is <see cref="WorldSkeletonRenderer"/>. It initialises on first use of its skeleton or before its
/// first frame, whichever comes first. Its material is its own copy of the atlas material on the world skeleton
/// shader, so greying one skeleton greys no other.
/// </summary>
public class SkeletonRendererBase : GameLoopChild, ISkeletonComponent
{
    private readonly SkeletonViewHolder _holder;
    private MeshRenderer? _meshRenderer;
    private Material? _material;

    /// <summary>How grey the skeleton is drawn, 0 to 1, as last set through <see cref="SetSkeletonGrayScale"/>.</summary>
    public float grayScale;

    /// <summary>The grey amount in force; follows <see cref="grayScale"/>.</summary>
    public float realGrayScale;

    public SkeletonRendererBase() => _holder = new SkeletonViewHolder(Initialize, this);

    /// <summary>The skeleton shown; a different asset takes effect at the next initialisation (next use).</summary>
    [Serialized]
    public SkeletonAsset? skeletonAsset
    {
        get => _holder.Asset;
        set => _holder.Asset = value;
    }

    public event Action<ISkeletonComponent>? OnRebuild;

    public Skeleton? Skeleton => EnsureView()?.Skeleton;

    /// <summary>The tracks; the base shows a skeleton without any.</summary>
    public virtual SkeletonTracks? State => null;

    public bool IsValid => EnsureView() is not null;

    /// <summary>The view as it stands, without initialising.</summary>
    protected SkeletonView? View => _holder.View;

    /// <summary>The mesh renderer drawing the skeleton, once initialised.</summary>
    public MeshRenderer? meshRenderer => _meshRenderer;

    /// <summary>
    /// Builds the skeleton from the asset again when <paramref name="overwrite"/> or not yet initialised, then
    /// tells <see cref="OnRebuild"/>. A malformed asset raises here and leaves the renderer without a skeleton.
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
        var data = asset.GetSkeletonData();
        var view = CreateView(data);
        _material = CreateMaterial(asset);
        _material.SetFloat(MaterialEffects.GreyProperty, realGrayScale);
        _meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        _meshRenderer.sharedMaterial = _material;
        _meshRenderer.mesh = view.Mesh;
        _holder.View = view;
        view.BuildMeshIfChanged();
        Guarded.Invoke(OnRebuild, this, this);
    }

    /// <summary>Drops the skeleton, its tracks and mesh; the next use initialises again.</summary>
    public virtual void Clear()
    {
        _holder.Clear();
        if (_meshRenderer.IsAlive())
            _meshRenderer.mesh = null;
        if (_material is not null)
            Objects.DestroyImmediate(_material);
        _material = null;
    }

    /// <summary>Sets how grey the skeleton is drawn (clamped to 0..1) on the mesh renderer's shared material.</summary>
    public void SetSkeletonGrayScale(float scale)
    {
        var value = Math.Clamp(scale, 0f, 1f);
        if (value == grayScale)
            return;
        grayScale = value;
        realGrayScale = value;
        if (_meshRenderer.IsAlive() && _meshRenderer.sharedMaterial is { } shared)
            shared.SetFloat(MaterialEffects.GreyProperty, value);
    }

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime)
    {
    }

    /// <summary>The view of newly read data; the animated renderer gives it tracks.</summary>
    protected virtual SkeletonView CreateView(SkeletonData data) => new(data, animated: false);

    /// <summary>The view, initialising first when the renderer has not been; a failure is logged and gives null.</summary>
    protected SkeletonView? EnsureView() => _holder.Ensure();

    protected override void Start() => EnsureView();

    // A changed asset takes effect here at the latest.
    protected override void LateUpdate() => EnsureView()?.BuildMeshIfChanged();

    protected override void OnDestroy() => Clear();

    private static Material CreateMaterial(SkeletonAsset asset)
    {
        var atlases = asset.atlasAssets;
        var material = atlases.Length > 0 && atlases[0] is { IsDestroyed: false } atlas
            ? new Material(atlas.GetMaterial())
            : new Material(SkeletonShaders.World);
        material.shader = SkeletonShaders.World;
        return material;
    }
}
