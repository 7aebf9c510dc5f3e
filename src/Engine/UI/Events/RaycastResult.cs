using System.Numerics;

namespace GameEngine.UI;

/// <summary>One object under a pointer, with what the event system needs to order it against the other hits.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;

    /// <summary>The raycaster that found the hit.</summary>
    public BaseRaycaster? module;

    /// <summary>Distance from the event camera (0 for overlay canvases).</summary>
    public float distance;

    /// <summary>Place among the hits of one raycast call.</summary>
    public float index;

    /// <summary>Draw order within the sorting canvas: higher draws later, on top.</summary>
    public int depth;

    public int sortingLayer;

    public int sortingOrder;

    public Vector3 worldPosition;

    public Vector3 worldNormal;

    public Vector2 screenPosition;

    public readonly bool isValid => module is not null && sceneObject.IsAlive();

    public void Clear() => this = default;

    public override readonly string ToString() =>
        sceneObject is null ? "(no hit)" : $"{sceneObject.Name} (depth {depth}, order {sortingOrder}, layer {sortingLayer})";
}
