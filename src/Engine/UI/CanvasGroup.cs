using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Settings for a UI subtree: an alpha that multiplies down the hierarchy, whether its widgets are
/// interactable and whether it blocks raycasts. A group that ignores parent groups starts the product afresh.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    private float _alpha = 1f;
    private bool _interactable = true;

    [Serialized]
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    [Serialized]
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            // Widgets below show their disabled or normal look at once.
            if (IsAttached)
                Selectable.OnCanvasGroupChanged(Transform);
        }
    }

    [Serialized]
    public bool blocksRaycasts { get; set; } = true;

    [Serialized]
    public bool ignoreParentGroups { get; set; }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => blocksRaycasts;

    /// <summary>The product of the alphas of the enabled groups on the object and above it, up to one that ignores its parents.</summary>
    public static float GetEffectiveAlpha(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var result = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
                continue;
            result *= g._alpha;
            if (g.ignoreParentGroups)
                break;
        }
        return result;
    }

    /// <summary>False when an enabled group on the object or above it (up to one that ignores its parents) is not interactable.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var t = transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
                continue;
            if (!g.interactable)
                return false;
            if (g.ignoreParentGroups)
                break;
        }
        return true;
    }
}
