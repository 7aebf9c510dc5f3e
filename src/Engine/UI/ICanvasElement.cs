namespace GameEngine.UI;

/// <summary>Something the canvas update rebuilds once per frame after it was marked dirty.</summary>
public interface ICanvasElement
{
    /// <summary>The element's transform; layout elements rebuild parents before children by its depth.</summary>
    Transform transform { get; }

    /// <summary>Rebuilds for one step of the update.</summary>
    void Rebuild(CanvasUpdate executing);

    /// <summary>Runs after every layout step of this update.</summary>
    void LayoutComplete();

    /// <summary>Runs after every graphic step of this update.</summary>
    void GraphicUpdateComplete();

    /// <summary>True when the element is gone; the registry drops it without rebuilding.</summary>
    bool IsDestroyed();
}
