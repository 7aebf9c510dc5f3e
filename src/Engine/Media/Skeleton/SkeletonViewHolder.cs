namespace GameEngine;

/// <summary>
/// A skeleton renderer's asset and the view made from it: setting a different asset asks for initialisation again,
/// which <see cref="Ensure"/> runs on the next use.
/// </summary>
public sealed class SkeletonViewHolder
{
    // Made once, so a use after initialisation allocates nothing.
    private readonly Action<bool> _initialize;
    private readonly EngineObject _renderer;
    private SkeletonAsset? _asset;

    /// <summary>A holder whose <see cref="Ensure"/> runs <paramref name="initialize"/>, logging a failure with <paramref name="renderer"/>.</summary>
    public SkeletonViewHolder(Action<bool> initialize, EngineObject renderer)
    {
        ArgumentNullException.ThrowIfNull(initialize);
        ArgumentNullException.ThrowIfNull(renderer);
        _initialize = initialize;
        _renderer = renderer;
    }

    /// <summary>The asset shown; a different one takes effect at the next initialisation.</summary>
    public SkeletonAsset? Asset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value))
                return;
            _asset = value;
            Initialized = false;
        }
    }

    /// <summary>The view as it stands; null before initialisation or after a failed one.</summary>
    public SkeletonView? View { get; set; }

    /// <summary>Whether the renderer initialised since the asset last changed or the view was cleared.</summary>
    public bool Initialized { get; set; }

    /// <summary>Drops the view; the next use initialises again.</summary>
    public void Clear()
    {
        Initialized = false;
        View = null;
    }

    /// <summary>The view, initialising first when not initialised; a failure is logged and gives null.</summary>
    public SkeletonView? Ensure()
    {
        if (!Initialized)
            SkeletonView.InitializeOnUse(_initialize, _renderer);
        return View;
    }
}
