namespace GameEngine;

/// <summary>Base of loadable content: textures, sprites, text, fonts, clips, materials and data.</summary>
public abstract class Asset : EngineObject
{
    public override string Name { get; set; } = string.Empty;

    /// <summary>The asset path it was loaded under, or empty.</summary>
    public string AssetPath { get; internal set; } = string.Empty;

    /// <summary>The resource pack it was loaded from, or null.</summary>
    public ResourcePack? Pack { get; internal set; }

    /// <summary>Whether tools list it and documents save it; run-time helpers (effect materials) are hidden and not saved.</summary>
    public HideFlags hideFlags { get; set; }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        Guarded.Invoke(static asset => asset.OnAssetDestroyed(), this, this);
    }

    /// <summary>Releases what the asset holds; runs once, when destroyed.</summary>
    protected virtual void OnAssetDestroyed()
    {
    }
}
