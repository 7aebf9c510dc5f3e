/*
 * Counts down to a target moment and writes the remaining time to a Text. Setting totalTime or
 * calling Begin fixes the target on the clock that scalable selects, and only Begin starts the
 * run. While running, Update subtracts the clock from the target, writes through Show when the
 * whole second changes, and on reaching zero stops and raises the completion event. The target
 * belongs to the selected clock, so scalable has to be chosen before the target is set.
 */
using System.Globalization;
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>A countdown written to the text on the same object, on scaled game time or real time.</summary>
public sealed class UITimeCounter : Behaviour
{
    [Serialized] public string baseString = "";
    [Serialized] private EngineEvent _onCompleted = new();
    [Serialized] private bool _autoBegin = true;
    [Serialized] private bool _enableTimeColor;
    [Serialized] private string _timeColorStr = "";
    [Serialized] private bool _scalable;
    [Serialized] private float _totalTime = 60f;
    [Serialized] private Format _format = Format.HHMMSS;
    private bool _running;
    /// <summary>
    /// A moment on the clock of currentTime, not a length; 0 means that no target has been set.
    /// </summary>
    private float _targetTime;
    private Text? _text;
    // The whole seconds last written by a frame, so an unchanged second formats no new text.
    private long _shownSeconds = -1;

    /// <summary>How the remaining time is written.</summary>
    public enum Format
    {
        DHHMMSS = 0,
        HHMMSS = 1,
        HHMM = 2,
        MMSS = 3,
        SS = 4,
    }

    public EngineEvent onCompleted
    {
        get => _onCompleted;
        // Null becomes an empty event, so the calls in Update and OnDestroy need no check.
        set => _onCompleted = value ?? new EngineEvent();
    }

    public bool autoBegin
    {
        get => _autoBegin;
        set => _autoBegin = value;
    }

    public bool enableTimeColor
    {
        get => _enableTimeColor;
        set => _enableTimeColor = value;
    }

    public bool scalable
    {
        get => _scalable;
        set => _scalable = value;
    }

    public Format format
    {
        get => _format;
        set => _format = value;
    }

    public bool isRunning => _running;

    /// <summary>The length of the count; setting it moves the target to now plus the length and shows it.</summary>
    public float totalTime
    {
        get => _totalTime;
        set
        {
            _totalTime = Math.Max(0f, value);
            // A running count restarts from the new length, while a stopped one shows it but stays
            // stopped until Begin.
            _targetTime = currentTime + _totalTime;
            Show(_totalTime);
        }
    }

    /// <summary>The clock counted: scaled game time when scalable, else real time since start-up.</summary>
    public float currentTime => _scalable ? Time.time : Time.realtimeSinceStartup;

    public float targetTime => _targetTime;

    public Color timeColor => HtmlColor.TryParse("#" + _timeColorStr, out var color) ? color : default;

    /// <summary>
    /// Not clamped: it goes below zero once the target has passed.
    /// </summary>
    public float GetRemainSeconds() => _targetTime - currentTime;

    public void SetTimeColor(Color color) => _timeColorStr = HtmlColor.ToHtmlStringRGBA(color);

    public void Begin()
    {
        // A target set earlier through totalTime is kept, so the time since then already counts.
        if (_targetTime == 0)
            _targetTime = currentTime + _totalTime;
        _running = true;
    }

    /// <summary>The text of <paramref name="seconds"/> in <paramref name="format"/>, whole units only.</summary>
    public static string FormatTime(float seconds, Format format)
    {
        var culture = CultureInfo.InvariantCulture;
        // The fraction is cut off, so 59.9 shows as 59. For 90061 seconds the formats give
        // 1:01:01:01, 25:01:01, 01:01 (hours wrap at 24), 1501:01 and 90061.
        var whole = (long)seconds;
        return format switch
        {
            Format.DHHMMSS => string.Format(culture, "{0:0}:{1:00}:{2:00}:{3:00}", whole / 86400, whole / 3600 % 24, whole / 60 % 60, whole % 60),
            Format.HHMMSS => string.Format(culture, "{0:00}:{1:00}:{2:00}", whole / 3600, whole / 60 % 60, whole % 60),
            Format.HHMM => string.Format(culture, "{0:00}:{1:00}", whole / 3600 % 24, whole / 60 % 60),
            Format.MMSS => string.Format(culture, "{0:00}:{1:00}", whole / 60, whole % 60),
            _ => whole.ToString(culture),
        };
    }

    protected override void Start()
    {
        if (_autoBegin)
            Begin();
    }

    protected override void Update()
    {
        if (!_running)
            return;
        var remaining = _targetTime - currentTime;
        var completed = remaining <= 0;
        if (completed)
        {
            // Cleared before the event is raised, so a listener can set totalTime and call Begin
            // for another count.
            _running = false;
            remaining = 0;
        }
        // Completion writes even if second 0 is already shown, so the final text is in place
        // before the event.
        if (completed || (long)remaining != _shownSeconds)
        {
            Show(remaining);
            // Has to follow Show, which resets this field.
            _shownSeconds = (long)remaining;
        }
        if (completed)
            _onCompleted.Invoke();
    }

    protected override void OnDestroy() => _onCompleted.RemoveAllListeners();

    private void Show(float seconds)
    {
        // Forgets the last second, so after a write from totalTime the next running frame writes
        // again, even for the same second.
        _shownSeconds = -1;
        var text = FormatTime(seconds, _format);
        if (_enableTimeColor)
            text = "<color=#" + _timeColorStr + ">" + text + "</color>";
        // baseString is a composite format that receives the finished time, colour tag included,
        // as {0}: "Left {0}" gives "Left 00:01:00".
        if (!string.IsNullOrEmpty(baseString))
            text = string.Format(CultureInfo.InvariantCulture, baseString, text);
        if ((_text ??= GetComponent<Text>()) is { } target)
            target.text = text;
    }
}
