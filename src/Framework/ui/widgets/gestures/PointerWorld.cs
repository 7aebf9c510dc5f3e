using System.Numerics;
using GameEngine.UI;

/// <summary>Where a pointer's screen position lies in the world, seen by a canvas's camera.</summary>
internal static class PointerWorld
{
    /// <summary>The canvas's world camera, or the main camera when the canvas has none.</summary>
    public static Camera? CameraOf(Canvas? canvas)
    {
        var camera = canvas.IsAlive() ? canvas.worldCamera : null;
        return camera.IsAlive() ? camera : Camera.main;
    }

    /// <summary>The screen point at depth 0 turned into a world point; without a camera the screen is the world.</summary>
    public static Vector3 FromScreen(Vector2 screen, Camera? camera)
    {
        var point = new Vector3(screen, 0f);
        return camera.IsAlive() ? camera.ScreenToWorldPoint(point) : point;
    }
}
