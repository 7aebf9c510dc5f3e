using System.Numerics;
using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>
/// Picks the canvas scaler's reference resolution by screen orientation, once, before the first frame: landscape
/// matches the height of 2160 × 1080, portrait (a square screen too) the width of 1080 × 1920. The engine applies
/// the scaler at the start of every layout phase, so the first frame already uses them.
/// </summary>
public sealed class CanvasScalerAdjust : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<CanvasScaler>() is not { } scaler)
            return;
        var landscape = Screen.width > Screen.height;
        scaler.referenceResolution = landscape ? new Vector2(2160, 1080) : new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = landscape ? 1f : 0f;
    }
}
