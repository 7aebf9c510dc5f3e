/// <summary>
/// When a run widget's run began on its clock: 0 while idle, -1 once begun but waiting for the clock to move
/// (a start time of 0 would read as idle), else the start time.
/// </summary>
internal struct RunStartTime
{
    private float _beginTime;

    public readonly bool IsRunning => _beginTime != 0;

    public void Begin() => _beginTime = -1;

    public void Clear() => _beginTime = 0;

    /// <summary>The run's progress at <paramref name="time"/> over <paramref name="duration"/>; false while idle or waiting.</summary>
    public bool TryGetProgress(GameLoopChild clock, float time, float duration, out float progress)
    {
        progress = 0;
        if (_beginTime == 0)
            return false;
        if (_beginTime == -1)
        {
            var start = clock.GetSTime();
            if (start == 0)
                return false;
            _beginTime = start;
        }
        progress = (time - _beginTime) / duration;
        return true;
    }
}
