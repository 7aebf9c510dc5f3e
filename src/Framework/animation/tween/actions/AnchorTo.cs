/*
 * Go fixes both ends of the slide and Update only interpolates between them, so a From or To call
 * made afterwards has no effect until Go runs again.
 */
using System.Numerics;
using GameEngine.UI;

namespace UAnimation;

/// <summary>Moves the anchored position of the object's UI rectangle from a start to an end.</summary>
public sealed class AnchorTo : IAction
{
    private Vector2 _fromPos;
    private Vector2 _toPos;
    /// <summary>
    /// True until From is called; while true, Go starts from the rectangle's anchored position at
    /// that moment, which is used as it stands, whereas given positions pass through Planar.
    /// </summary>
    private bool _fromCurrent = true;
    private Vector2 _start;
    private Vector2 _end;

    public AnchorTo From(Vector2 fromPos)
    {
        _fromPos = fromPos;
        _fromCurrent = false;
        return this;
    }

    public AnchorTo To(Vector2 targetPos)
    {
        _toPos = targetPos;
        return this;
    }

    public override void Go()
    {
        _start = _fromCurrent ? Rect().anchoredPosition : Planar(_fromPos);
        _end = Planar(_toPos);
    }

    public override void Update(float transTime, float realTime) => Rect().anchoredPosition = Lerp(_start, _end, transTime);

    private Vector2 Planar(Vector2 value)
    {
        var p = ThroughMatrixAsPoint(new Vector3(value, 0f));
        return new Vector2(p.X, p.Y);
    }

    private RectTransform Rect() => tween.rectTransform ?? throw new InvalidOperationException($"AnchorTo needs a UI rectangle on \"{tween.Name}\".");
}
