public sealed partial class UISlideList
{
    private int _autoPlayLockStatus;

    /// <summary>0 free, 1 dragging, 2 pressed: auto play waits while the user holds the list.</summary>
    public int autoPlayLockStatus => _autoPlayLockStatus;

    protected override void Update()
    {
        var now = Time.realtimeSinceStartup;
        // An interval of 0 turns auto play off. A run in progress refuses the call and leaves
        // _lastAutoPlayTime as it was, so it is tried again next frame.
        if (_autoPlayLockStatus == 0 && _autoPlayInterval != 0 && now - _lastAutoPlayTime >= _autoPlayInterval)
            SelectItem(_curSelectItemIndex + 1 < _totalItemCount ? _curSelectItemIndex + 1 : 0, false, false, 0, false, 0, true);
        if (_runningStartTime != 0)
            AdvanceRun(now);
    }

    private void AdvanceRun(float now)
    {
        _runningEvent.Invoke();
        var t = now - _runningStartTime;
        _runningTime = t;
        if (t >= _runningDuration)
        {
            var target = _runningTargetSelectItemIndex;
            _runningInterval = 0;
            _runningIntervalOffset = 0;
            _runningStartTime = 0;
            _runningTime = 0;
            // With isRunning false every slot is refreshed and takes its selected flag, which
            // frames of the run can hold back.
            SelectItem(target, true, false, 0, false, 0, true);
            _runningBeginSelectItemIndex = _runningTargetSelectItemIndex = -1;
            return;
        }
        // Distance in items from the start of the run: begin 2, interval 3, offset 0 and an eased
        // 0.6 travel 1.8, which gives item 4 with fraction -0.2. Truncation and % both keep the
        // sign, so backward runs work alike.
        var travelled = _runningInterval * _runEase(t / _runningDuration) + _runningIntervalOffset;
        var fraction = travelled % 1;
        var index = (int)travelled + _runningBeginSelectItemIndex;
        // The selection moves on once the display passes half-way to the next item.
        if (fraction > 0.5f)
        {
            index++;
            fraction -= 1;
        }
        else if (fraction < -0.5f)
        {
            index--;
            fraction += 1;
        }
        if (_isLoop)
            index = FixLoopItemIndex(index);
        SelectItem(index, true, true, fraction, false, 0, true);
    }
}
