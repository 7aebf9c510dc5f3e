/*
 * Start and the size callback both lead to FitPosition, which moves the brother along one axis and
 * leaves its other coordinate alone. Changing the brother's size, the spacing or the side at run
 * time does not trigger a new fit, so call FitPosition afterwards.
 */
using System.Numerics;
using GameEngine.UI;

/// <summary>Places a sibling rectangle next to its own, before the first frame and whenever its own size changes.</summary>
public sealed partial class UIConnectHelper : Behaviour
{
    public RectTransform? brother;
    public ConnectType connectType = ConnectType.Right;
    public float spacing;
    private RectTransform? _tr;

    protected override void Start()
    {
        if (brother.IsAlive())
            FitPosition();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (brother.IsAlive())
            FitPosition();
    }

    public void FitPosition()
    {
        // Resolved on first use, so the fit does not depend on which callback comes first.
        _tr ??= Transform as RectTransform;
        if (_tr is null || !brother.IsAlive())
            return;
        var own = _tr.anchoredPosition;
        var ownRect = _tr.rect;
        var brotherRect = brother.rect;
        var position = brother.anchoredPosition;
        switch (connectType)
        {
            case ConnectType.Left:
                position.X = own.X - (ownRect.Width + brotherRect.Width) * 0.5f + spacing;
                break;
            case ConnectType.Right:
                // Half of both widths is the distance between centres at which the edges touch.
                // Own X 100, widths 200 and 100 and spacing 10 give 100 + 150 + 10 = 260.
                position.X = own.X + (ownRect.Width + brotherRect.Width) * 0.5f + spacing;
                break;
            case ConnectType.Top:
                position.Y = own.Y + (ownRect.Height + brotherRect.Height) * 0.5f + spacing;
                break;
            case ConnectType.Bottom:
                position.Y = own.Y - (ownRect.Height + brotherRect.Height) * 0.5f + spacing;
                break;
        }
        brother.anchoredPosition = position;
    }
}
