/*
 * Moves the selection of a list that shows its data items through a set of reused slots.
 * SelectItem clamps the index, or wraps it in a loop, then either places the slots at once through
 * PlaceDirect or PlaceLoop, or has StartRun record a run. StartRun moves nothing itself:
 * AdvanceRun reads the recorded fields each frame and calls SelectItem back with isDirect and
 * isRunning set. During a run _curSelectItemIndex therefore follows the display, not the target.
 */
using System.Numerics;
using UAnimation;

public sealed partial class UISlideList
{
    private float _runningStartTime;
    private float _runningTime;
    /// <summary>
    /// The display stands at interval * ease + offset items from the begin item; interval plus
    /// offset is the whole distance, so an ease of 1 lands on the target.
    /// </summary>
    private float _runningInterval;
    private float _runningIntervalOffset;
    private int _runningBeginSelectItemIndex = -1;
    private int _runningTargetSelectItemIndex = -1;
    private float _lastAutoPlayTime;
    private EaseFunction _runEase = InOutCubic;

    public int runningBeginSelectItemIndex => _runningBeginSelectItemIndex;

    public int runningTargetSelectItemIndex => _runningTargetSelectItemIndex;

    /// <summary>
    /// Selects an item: placed at once (<paramref name="isDirect"/>, <paramref name="singleInterval"/> slots before its
    /// place) or by a run; false when nothing changed (a drag-started run during a run or to the current item, or a list
    /// without slots or data to loop over).
    /// </summary>
    public bool SelectItem(int selectItemIndex, bool isDirect, bool isRunning = false, float singleInterval = 0, bool forceSelect = false,
        float intervalOffset = 0, bool isDrag = true)
    {
        if (_itemList.Count == 0)
            return false;
        if (_isLoop)
            return LoopSelectItem(selectItemIndex, isDirect, isRunning, singleInterval, forceSelect, intervalOffset, isDrag);
        // A negative index keeps the current selection and one past the end becomes the last: with
        // 5 items, 7 gives 4.
        var index = selectItemIndex < 0 ? _curSelectItemIndex : selectItemIndex;
        index = Math.Min(index, _totalItemCount - 1);
        if (_totalItemCount == 0 || index < 0)
            index = 0;
        if (isDirect)
            PlaceDirect(index, isRunning, singleInterval, forceSelect);
        else if (!StartRun(index, intervalOffset, isDrag))
            return false;
        // Frames of a run pass here too, so the auto play wait counts from the end of the run.
        _lastAutoPlayTime = Time.realtimeSinceStartup;
        return true;
    }

    /// <summary>Places the item at once: no run, no drag.</summary>
    public bool SelectItem(int selectItemIndex) => SelectItem(selectItemIndex, true, false, 0, false, 0, false);

    /// <summary>Runs to the item from wherever the display stands, a run in progress included.</summary>
    public bool RunToItem(int selectItemIndex)
    {
        var offset = 0f;
        // The offset is taken from the current selection, which moves during a run: begin 2,
        // travelled 1.8 and current 4 give -0.2.
        if (IsRunning())
            offset = _runningInterval * _runEase(_runningTime / _runningDuration) + _runningIntervalOffset
                + _runningBeginSelectItemIndex - _curSelectItemIndex;
        return SelectItem(selectItemIndex, false, false, 0, false, offset, false);
    }

    public bool IsRunning() => _runningStartTime != 0;

    private bool LoopSelectItem(int selectItemIndex, bool isDirect, bool isRunning, float singleInterval, bool forceSelect,
        float intervalOffset, bool isDrag)
    {
        if (_totalItemCount <= 0)
            return false;
        var index = FixLoopItemIndex(selectItemIndex);
        if (isDirect)
            PlaceLoop(index, isRunning, singleInterval, forceSelect);
        else if (!StartRun(index, intervalOffset, isDrag))
            return false;
        _lastAutoPlayTime = Time.realtimeSinceStartup;
        return true;
    }

    private void PlaceDirect(int index, bool isRunning, float singleInterval, bool forceSelect)
    {
        var current = _curSelectItemIndex;
        // Read before RotateSlots, which may bring another slot to the front; k below needs the
        // old first item.
        var first = _itemList[0].itemIndex;
        var empty = _emptyCount;
        var slots = _itemList.Count;
        // The slot that holds the selection when the window is not clamped at a data end.
        var anchor = _curSelectTemplateIndex - empty;
        var last = anchor + _totalItemCount - slots;
        // Near a data end the window of items stops while the selection keeps its place, so the
        // slots shift instead. With 5 slots, 10 items and anchor 2, last is 7; index 0 gives shift
        // -2, so items 0 to 4 stand two places later, and index 9 gives 2.
        var shift = index < anchor ? index - anchor : index > last ? index - last : 0;
        _emptyCount = shift;
        // In a run, with the window unshifted before and after, the slots are rotated so that one
        // still in the window keeps its item.
        if (!isRunning)
            _runningStartTime = 0;
        else if (index != current && empty == 0 && shift == 0)
            RotateSlots(index - current);
        var k = empty + first - shift - current;
        // The slot with k + s = 0 shows the selection.
        if (-k >= 0 && -k < slots)
            _curSelectTemplateIndex = -k;
        for (var s = 0; s < slots; s++)
            PlaceSlot(s, index + k + s, k + s == 0, index, isRunning, forceSelect, _startPosition + (s - shift - singleInterval) * Step);
        UpdateSlideItemScale(singleInterval);
        // Set after the loop, as PlaceSlot compares index with the old selection to decide on a
        // refresh.
        _curSelectItemIndex = index;
    }

    private void PlaceLoop(int index, bool isRunning, float singleInterval, bool forceSelect)
    {
        var current = _curSelectItemIndex;
        if (!isRunning)
            _runningStartTime = 0;
        else if (index != current)
            RotateSlots(ShorterWay(index - current));
        for (var s = 0; s < _itemList.Count; s++)
        {
            var data = FixLoopItemIndex(index + s - _curSelectTemplateIndex);
            if (data == index)
                _curSelectTemplateIndex = s;
            PlaceSlot(s, data, data == index, index, isRunning, forceSelect, _startPosition + (s - singleInterval) * Step);
        }
        UpdateSlideItemScale(singleInterval);
        _curSelectItemIndex = index;
    }

    private void PlaceSlot(int s, int data, bool selected, int index, bool isRunning, bool forceSelect, float position)
    {
        var slot = _itemList[s];
        if (!slot.isInit && _onItemInit is not null)
        {
            // Marked before the callback, so a placement made from inside it doesn't initialise
            // the slot again.
            slot.isInit = true;
            Guarded.Invoke(_onItemInit, slot, string.Empty, data, false, this);
        }
        // During a run the slots are refreshed only in the frame the selection changes.
        if (_onItemRefresh is not null && (!isRunning || index != _curSelectItemIndex))
            Guarded.Invoke(_onItemRefresh, slot, data, false, this);
        slot.position = position;
        slot.itemIndex = data;
        // Items passed on the way leave the slot's flag as it was; only the begin and target items
        // set it during a run.
        if (isRunning && data != _runningTargetSelectItemIndex && data != _runningBeginSelectItemIndex)
            return;
        if (forceSelect && selected && slot.isSelected)
            OnItemSelect(slot, data);
        slot.isSelected = selected;
    }

    // The data distance the shorter way round the loop.
    private int ShorterWay(int distance)
    {
        var n = _totalItemCount;
        // With 10 items, going from 9 to 0 is -9, which becomes 1; an even split such as 5 stays
        // as it is.
        if (Math.Abs(n - Math.Abs(distance)) < Math.Abs(distance))
            return distance < 0 ? distance + n : distance - n;
        return distance;
    }

    // Positive: the first slot moves to the end that many times; negative: the last slot moves to the front.
    private void RotateSlots(int count)
    {
        for (; count > 0; count--)
        {
            var head = _itemList[0];
            _itemList.RemoveAt(0);
            _itemList.Add(head);
        }
        for (; count < 0; count++)
        {
            var tail = _itemList[^1];
            _itemList.RemoveAt(_itemList.Count - 1);
            _itemList.Insert(0, tail);
        }
    }

    private bool StartRun(int index, float intervalOffset, bool isDrag)
    {
        var current = _curSelectItemIndex;
        // Calls marked isDrag, auto play among them, don't interrupt a run; RunToItem passes false
        // and replaces it.
        if (isDrag && (IsRunning() || index == current))
            return false;
        var now = Time.realtimeSinceStartup;
        _runningStartTime = now;
        var distance = _isLoop ? ShorterWay(index - current) : index - current;
        // Ground already covered counts as time spent: distance 1, offset 0.25 and duration 0.4
        // start the run 0.1 seconds back. The test above keeps a distance of 0 out of the
        // division.
        if (distance != 0)
            _runningStartTime = now - _runningDuration * intervalOffset / distance;
        _runningInterval = distance - intervalOffset;
        _runningIntervalOffset = intervalOffset;
        _runningBeginSelectItemIndex = current;
        _runningTargetSelectItemIndex = index;
        _runEase = SelectedEase.Read(_easeFunc, InOutCubic, this);
        return true;
    }

    /// <summary>Scales each slot by its distance in slots from the selected one, blended towards its neighbour's during a run.</summary>
    private void UpdateSlideItemScale(float singleInterval)
    {
        var n = _slideScaleList.Count;
        if (n == 0)
            return;
        var selected = _curSelectTemplateIndex;
        var blend = singleInterval != 0 && _runningInterval != 0;
        var rising = _runningInterval * singleInterval > 0;
        var fraction = Math.Abs(singleInterval);
        for (var s = 0; s < _itemList.Count; s++)
        {
            var own = ScaleAt(s - selected);
            var scale = own;
            if (blend)
            {
                var neighbour = ScaleAt((singleInterval >= 0 ? s - 1 : s + 1) - selected);
                // Both branches keep 1 - fraction of the slot's own scale for a fraction up to 1:
                // own 1, neighbour 0.8 and fraction 0.25 give 0.95.
                scale = rising
                    ? own + (neighbour - own) * fraction
                    : neighbour + (own - neighbour) * (singleInterval > 0 ? Math.Abs(singleInterval - 1) : Math.Abs(singleInterval + 1));
            }
            _itemList[s].Transform.LocalScale = new Vector3(scale, scale, 0);
        }
    }

    /// <summary>
    /// Slots farther out than the list reaches take its last scale; the list must not be empty,
    /// which the caller checks.
    /// </summary>
    private float ScaleAt(int distance) => _slideScaleList[Math.Min(Math.Abs(distance), _slideScaleList.Count - 1)];
}
