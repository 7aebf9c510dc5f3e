using System.Numerics;
using GameEngine.UI;

public sealed partial class UISlideList
{
    // A press that moves less than this along the axis is no swipe; a slot takes it as a click.
    internal const float SwipeThreshold = 5;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_autoPlayLockStatus == 0)
            _autoPlayLockStatus = 2;
    }

    /// <summary>Frees auto play; in swipe mode a move of more than 5 pixels along the axis runs to the neighbouring item.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (_autoPlayLockStatus == 2)
        {
            _autoPlayLockStatus = 0;
            _lastAutoPlayTime = Time.realtimeSinceStartup;
        }
        if (_isDrag)
            return;
        var moved = eventData.position - eventData.pressPosition;
        var along = _isHorizontal ? moved.X : moved.Y;
        if (Math.Abs(along) > SwipeThreshold)
            SelectItem(along > 0 ? _curSelectItemIndex - 1 : _curSelectItemIndex + 1, false, false, 0, false, 0, true);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (_autoPlayLockStatus == 0)
            _autoPlayLockStatus = 1;
    }

    /// <summary>Frees auto play; in drag mode a content dragged farther than the drag distance runs on from where it stands.</summary>
    public override void OnEndDrag(PointerEventData eventData)
    {
        if (_autoPlayLockStatus == 1)
        {
            _autoPlayLockStatus = 0;
            _lastAutoPlayTime = Time.realtimeSinceStartup;
        }
        if (!_isDrag || _content is null)
            return;
        var anchored = _content.anchoredPosition;
        var p = _isHorizontal ? anchored.X : anchored.Y;
        if (Math.Abs(p) <= _dragDistance)
            return;
        if (SelectItem(p > 0 ? _curSelectItemIndex - 1 : _curSelectItemIndex + 1, false, false, 0, false, -p / Step, true))
            _content.anchoredPosition = _isHorizontal ? new Vector2(0, anchored.Y) : new Vector2(anchored.X, 0);
    }
}
