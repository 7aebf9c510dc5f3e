/*
 * Moves a scrollbar's size in a straight line between two values. ExecValueTo stores the ends,
 * draws the first value and arms the clock; Update interpolates from the elapsed time, and End
 * writes the exact end value, goes idle and may run the end action. _beginTime tells the states
 * apart: 0 is idle, -1 is armed until the next Update, and other values are the start time.
 */
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>
/// The stand-alone scrollbar-size animator: per-frame update only, idle at a begin time of 0, no throttle
/// and no events; by delta, every step is cut at 0.2 s.
/// </summary>
public sealed class _UIScrollbarValueTo : Behaviour
{
    private Scrollbar? _valueBar;
    private Action? _onValueEnd;
    private float _beginPercent;
    private float _endPercent;
    private float _curPercent;
    private float _beginTime;
    [Serialized] private float _duration = 1f;
    private bool _isUpdateByDelta;
    private float _nowTime;

    /// <summary>The driven scrollbar, found on first use.</summary>
    public Scrollbar? valueBar => _valueBar ??= GetComponent<Scrollbar>();

    public float curPercent => _curPercent;

    /// <summary>Starts an animation; a negative <paramref name="beginPercent"/> starts from the current value.</summary>
    public void ExecValueTo(float beginPercent, float endPercent, float duration, Action? endAction = null, bool isUpdateByDelta = false)
    {
        if (beginPercent < 0)
            beginPercent = _curPercent;
        _beginPercent = beginPercent;
        _endPercent = endPercent;
        _duration = duration;
        _onValueEnd = endAction;
        _isUpdateByDelta = isUpdateByDelta;
        _beginTime = -1f;
        _nowTime = -1f;
        _curPercent = duration <= 0 ? endPercent : beginPercent;
        Show(_curPercent);
        // A duration of 0 or less jumps to the end and runs the end action; a timed call with
        // equal ends finishes at once without running it.
        if (duration <= 0)
            End(true);
        else if (beginPercent == endPercent)
            End(false);
    }

    public void Stop(bool fireEnd)
    {
        // With fireEnd the bar jumps to its end value; without it the bar stays where it is and
        // the end action does not run.
        if (fireEnd)
            End(true);
        else
            _beginTime = 0f;
    }

    protected override void Update()
    {
        if (_beginTime == 0f)
            return;
        var time = Time.realtimeSinceStartup;
        if (_beginTime == -1f)
        {
            _beginTime = time;
            _nowTime = time;
        }
        // Builds on the previous frame's clock instead of real time, so a stalled frame prolongs
        // the animation.
        if (_isUpdateByDelta)
            time = _nowTime + Math.Min(Time.deltaTime, UIComponentValueTo<Scrollbar>.MaxUnboundStep);
        _nowTime = time;
        var elapsed = time - _beginTime;
        if (elapsed < _duration)
        {
            // From 0.2 to 0.8 in 2 s, after 0.5 s: 0.2 + 0.5 * 0.6 / 2 = 0.35. The duration is
            // above 0 here, since ExecValueTo ends other calls itself.
            _curPercent = _beginPercent + elapsed * (_endPercent - _beginPercent) / _duration;
            Show(_curPercent);
            if (_curPercent == _endPercent)
                End(true);
        }
        else
        {
            End(true);
        }
    }

    protected override void OnDestroy() => _onValueEnd = null;

    private void Show(float value)
    {
        if (valueBar is { } bar)
            bar.size = value;
    }

    private void End(bool runEndAction)
    {
        _curPercent = _endPercent;
        Show(_curPercent);
        // Idle comes before the end action, so an animation started by that action is kept.
        _beginTime = 0f;
        _isUpdateByDelta = false;
        _nowTime = 0f;
        if (runEndAction)
            Guarded.Invoke(_onValueEnd, this);
    }
}
