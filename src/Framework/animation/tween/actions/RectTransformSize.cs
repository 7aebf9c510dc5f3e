/*
 * Captures the rectangle's size when the action starts and writes a blend between that size and
 * the target on each update. Go has to run before Update, because it supplies both the starting
 * size and the value a held side keeps.
 */
using System.Numerics;
using GameEngine.UI;

namespace UAnimation;

/// <summary>Resizes the object's UI rectangle (its size delta), optionally holding one side; the progress is clamped.</summary>
public sealed class RectTransformSize : IAction
{
    /// <summary>Which side keeps its start value.</summary>
    public enum Restriction
    {
        None = 0,
        Height = 1,
        Width = 2,
    }

    private Vector2 _fromSize;
    private Vector2 _toSize;
    private Restriction _restriction = Restriction.None;

    public void To(Vector2 sizeDelta) => _toSize = sizeDelta;

    public void SetResctriction(Restriction mode) => _restriction = mode;

    public override void Go() => _fromSize = Rect().sizeDelta;

    public override void Update(float transTime, float realTime)
    {
        // Eases that overshoot are cut off here, so progress 1.1 gives exactly the target size.
        var c = Math.Clamp(transTime, 0f, 1f);
        var x = Lerp(_fromSize.X, _toSize.X, c);
        var y = Lerp(_fromSize.Y, _toSize.Y, c);
        // From (100, 50) to (200, 80) at progress 0.5, Height gives (150, 50) and Width gives
        // (100, 65).
        Rect().sizeDelta = _restriction switch
        {
            Restriction.Height => new Vector2(x, _fromSize.Y),
            Restriction.Width => new Vector2(_fromSize.X, y),
            _ => new Vector2(x, y),
        };
    }

    private RectTransform Rect() => tween.rectTransform ?? throw new InvalidOperationException($"RectTransformSize needs a UI rectangle on \"{tween.Name}\".");
}
