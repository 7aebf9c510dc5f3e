using System.Numerics;

namespace GameEngine.UI;

/// <summary>Lets a component on a graphic or its parents reject a raycast at a screen point.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
