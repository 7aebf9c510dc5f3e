using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object: a constant factor, or one that scales a
/// reference resolution to the frame — matching width, height or a logarithmic blend of both, or
/// expanding or shrinking to fit.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the scale factor is chosen.</summary>
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    /// <summary>How the reference resolution is fitted to the frame.</summary>
    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    [Serialized]
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The factor of constant pixel size.</summary>
    [Serialized]
    public float scaleFactor { get; set; } = 1f;

    [Serialized]
    public Vector2 referenceResolution { get; set; } = new(800, 600);

    [Serialized]
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; between them the scale blends logarithmically.</summary>
    [Serialized]
    public float matchWidthOrHeight { get; set; }

    [Serialized]
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor for a frame of the given size.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor > 0 ? scaleFactor : 1f;
        var reference = referenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || width <= 0 || height <= 0)
            return 1f;
        var sx = width / reference.X;
        var sy = height / reference.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    internal void Apply(Canvas canvas)
    {
        var pixels = canvas.EffectiveRenderMode == RenderMode.ScreenSpaceCamera ? canvas.worldCamera!.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        var factor = ComputeScaleFactor(pixels.Width, pixels.Height);
        if (canvas.scaleFactor != factor)
            canvas.scaleFactor = factor;
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}
