using System.Globalization;
using GameEngine.UI;

/// <summary>
/// One rectangle slid above the soft keyboard: its rest height, and a linear slide in real time from where it is to
/// the height that puts its lower edge <see cref="offset"/> pixels above the keyboard's top.
/// </summary>
[Serializable]
public sealed class UIKeyboardAdapterItem
{
    [Serialized] public RectTransform? tranform;

    /// <summary>Screen pixels kept between the keyboard's top and the rectangle.</summary>
    [Serialized] public float offset;

    /// <summary>Computed and logged, never moved: for items that only matter in the editor.</summary>
    [Serialized] public bool isOnlyEditor;

    [Serialized] public Camera? uiCamera;

    private float _originY;
    private float _startY;
    private float _endY;
    private float _startTime;
    private float _endTime;
    private float _duration;

    internal bool IsMoving => _startTime != 0;

    /// <summary>Starts a slide from the current height; an opening slide records the rest height unless one is running.</summary>
    public void BeginMove(float duration, bool isOrigin)
    {
        if (tranform is null)
            return;
        var y = tranform.Position.Y;
        if (isOrigin && _startTime == 0)
            _originY = y;
        var now = Time.realtimeSinceStartup;
        _duration = duration;
        _startY = y;
        _startTime = now;
        _endTime = now + duration;
    }

    /// <summary>Aims the slide at the keyboard top <paramref name="screenY"/> (screen pixels).</summary>
    public void Adapt(float screenY)
    {
        if (tranform is null)
            return;
        RectTransformUtility.ScreenPointToWorldPointInRectangle(tranform, new System.Numerics.Vector2(0, offset + screenY), uiCamera, out var world);
        _endY = world.Y + tranform.pivot.Y * tranform.rect.Height;
        QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Adapt Screen[{0}] End[{1}] Cur[{2}]", screenY, _endY, tranform.Position), QVLogFlags.Default);
    }

    /// <summary>Aims the slide back at the rest height.</summary>
    public void Restore()
    {
        _endY = _originY;
        QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Restore  End[{0}] Cur[{1}]", _endY, tranform?.Position), QVLogFlags.Default);
    }

    /// <summary>One frame of the slide.</summary>
    public void StepMove()
    {
        if (isOnlyEditor || _startTime == 0 || tranform is null)
            return;
        var now = Time.realtimeSinceStartup;
        var position = tranform.Position;
        if (now < _endTime)
        {
            position.Y = _startY + (now - _startTime) * (_endY - _startY) / (_endTime - _startTime);
        }
        else
        {
            position.Y = _endY;
            _startTime = _endTime = 0;
        }
        tranform.Position = position;
    }
}
