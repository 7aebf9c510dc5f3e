/*
 * Moves a text by shifting its local X once per fixed step, between bounds worked out from the
 * widths of the text and its parent. Awake pins both rectangles to the top left, so X 0 is the
 * window's left edge, and reads the window width once; until then Run does nothing. Run places the
 * text, activates the object and resets the timers, then FixedUpdate measures the text and calls
 * the step method for the mode. Both step methods start a further pass by calling Run.
 */
using System.Numerics;
using GameEngine.UI;

/// <summary>
/// A text that runs across its parent window on every fixed step: a marquee of queued messages
/// (<see cref="UIRunTextType.HorseRace"/>) or a back-and-forth scroll of a text wider than the window
/// (<see cref="UIRunTextType.SpillRun"/>), with optional waits at both ends.
/// </summary>
public sealed class UIRunText : Behaviour
{
    private readonly Queue<string> _runTextQ = new();
    private RectTransform? _rect;
    private RectTransform? _parentRect;
    private Text? _text;
    private ContentSizeFitter? _fitter;
    private bool _isRunning;
    private float _runStartTime;
    /// <summary>
    /// Fixed time at which a spill run reached its right end; 0 means not there yet, so Run resets
    /// it for each pass.
    /// </summary>
    private float _runEndTime;
    private float _parentWidth;
    /// <summary>
    /// 0 means not measured; Run clears it so that the next fixed step reads the new text's width.
    /// </summary>
    private float _textWidth;

    [Serialized]
    public UIRunTextType runType { get; set; }

    /// <summary>Distance moved per fixed step.</summary>
    [Serialized]
    public float moveSpeed { get; set; } = 1;

    [Serialized]
    public float preWaitingTime { get; set; }

    [Serialized]
    public float endWaitingTime { get; set; }

    /// <summary>Called when a marquee has shown its last queued message.</summary>
    public Action? onTextRunComplete;

    public bool isRunning => _isRunning;

    protected override void Awake()
    {
        var top = new Vector2(0, 1);
        _rect = Transform as RectTransform;
        _parentRect = Transform.Parent as RectTransform;
        if (_rect is not null)
            Pin(_rect, top);
        if (_parentRect is not null)
        {
            // With both anchors on one point, sizeDelta is the full size, so pinning comes before
            // the width is read.
            Pin(_parentRect, top);
            _parentWidth = _parentRect.sizeDelta.X;
        }
        _text = GetComponent<Text>();
        if (_text is not null)
        {
            _text.alignment = TextAnchor.MiddleCenter;
            _text.horizontalOverflow = HorizontalWrapMode.Overflow;
            _text.verticalOverflow = VerticalWrapMode.Overflow;
        }
        _fitter = GetComponent<ContentSizeFitter>() ?? SceneObject.AddComponent<ContentSizeFitter>();
        _fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
    }

    public void Run(string txtContent) => Run(txtContent, 1);

    /// <summary>
    /// A marquee gets 999 passes; a spill run ignores the count.
    /// </summary>
    public void RunForever(string txtContent) => Run(txtContent, 999);

    /// <summary>Runs the text <paramref name="runTimes"/> times; a marquee already running queues them. An empty text re-runs the current one.</summary>
    public void Run(string txtContent, int runTimes)
    {
        if (_parentRect is null || _rect is null)
            return;
        if (runType == UIRunTextType.HorseRace)
        {
            // An idle marquee starts its first pass below, so runTimes 3 queues 2 when idle and 3
            // when running.
            var queued = _isRunning ? runTimes : runTimes - 1;
            for (var i = 0; i < queued; i++)
                _runTextQ.Enqueue(txtContent);
            if (_isRunning)
                return;
        }
        if (!string.IsNullOrEmpty(txtContent) && _text is not null)
            _text.text = txtContent;
        _fitter?.SetLayoutHorizontal();
        var position = _rect.LocalPosition;
        position.X = runType == UIRunTextType.SpillRun ? 0 : _parentWidth;
        _rect.LocalPosition = position;
        SceneObject.SetActive(true);
        _isRunning = true;
        _runStartTime = Time.fixedTime;
        _runEndTime = 0;
        _textWidth = 0;
    }

    protected override void FixedUpdate()
    {
        if (!_isRunning || _rect is null)
            return;
        if (_textWidth == 0)
            _textWidth = _rect.rect.Width;
        if (runType == UIRunTextType.HorseRace)
            StepHorseRace(_rect);
        else if (runType == UIRunTextType.SpillRun)
            StepSpillRun(_rect);
    }

    private void StepHorseRace(RectTransform rect)
    {
        var position = rect.LocalPosition;
        // The text is fully out once X reaches minus its width: window 300 and text 100 run from
        // 300 to -100.
        if (position.X > -_textWidth)
        {
            position.X -= moveSpeed;
            rect.LocalPosition = position;
            return;
        }
        // Cleared before Run, which would otherwise queue the dequeued message again. Deactivating
        // before the callback lets a Run made there switch the object back on.
        _isRunning = false;
        SceneObject.SetActive(false);
        if (_runTextQ.TryDequeue(out var next))
            Run(next, 1);
        else
            onTextRunComplete?.Invoke();
    }

    private void StepSpillRun(RectTransform rect)
    {
        if (_textWidth <= _parentWidth)
        {
            _isRunning = false;
            preWaitingTime = 0;
            endWaitingTime = 0;
            return;
        }
        var now = Time.fixedTime;
        if (_runStartTime > 0 && preWaitingTime > 0 && now - _runStartTime <= preWaitingTime)
            return;
        var position = rect.LocalPosition;
        var rightEnd = _parentWidth - _textWidth;
        if (_runEndTime == 0 && position.X <= rightEnd)
            _runEndTime = now;
        if (_runEndTime > 0)
        {
            if (endWaitingTime > 0 && now - _runEndTime <= endWaitingTime)
                return;
            // Starts again from X 0 with the first wait applied anew, so an overflowing text keeps
            // repeating without calling onTextRunComplete.
            Run(_text?.text ?? "", 1);
            return;
        }
        // Clamped so the right edges meet: window 200 and text 260 give rightEnd -60, and speed 25
        // moves X through -25, -50, -60.
        position.X = Math.Max(position.X - moveSpeed, rightEnd);
        rect.LocalPosition = position;
    }

    private static void Pin(RectTransform rect, Vector2 corner)
    {
        rect.anchorMin = corner;
        rect.anchorMax = corner;
        rect.pivot = corner;
    }
}
