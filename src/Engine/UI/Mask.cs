using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Clips the maskable graphics below it to the rect of the graphic on its object; the graphic itself is
/// drawn only when <see cref="showMaskGraphic"/> is set. Raycasts outside the rect miss the masked graphics.
/// </summary>
public sealed class Mask : Behaviour, ICanvasRaycastFilter
{
    private Graphic? _graphic;
    private bool _showMaskGraphic = true;

    [Serialized]
    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic == value)
                return;
            _showMaskGraphic = value;
            graphic?.SetMaterialDirty();
        }
    }

    /// <summary>The graphic on the same object, which gives the mask its shape.</summary>
    public Graphic? graphic => _graphic.IsAlive() ? _graphic : _graphic = SceneObject.GetComponent<Graphic>();

    public RectTransform rectTransform => UIObjects.EnsureRectTransform(SceneObject);

    /// <summary>True when the mask clips: enabled, with an enabled graphic.</summary>
    public bool MaskEnabled() => IsActiveAndEnabled && graphic is { IsActiveAndEnabled: true };

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !MaskEnabled() || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}
