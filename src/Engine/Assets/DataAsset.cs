namespace GameEngine;

/// <summary>
/// Base of designer data types, loaded from a document <c>{ "type": "…", fields… }</c>. Register the type with
/// <see cref="TypeRegistry"/>. <see cref="OnLoaded"/> runs once its fields are set, <see cref="OnDestroyed"/>
/// when it is destroyed or unloaded.
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>Runs after the document's values are set.</summary>
    protected virtual void OnLoaded()
    {
    }

    /// <summary>Runs once, when the asset is destroyed or unloaded.</summary>
    protected virtual void OnDestroyed()
    {
    }

    internal void RaiseLoaded() => Guarded.Invoke(static asset => asset.OnLoaded(), this, this);

    protected sealed override void OnAssetDestroyed() => OnDestroyed();
}
