namespace UAnimation;

/// <summary>A named event of shared tween data, answered by the handler an entry registers under that name.</summary>
[Serializable]
public sealed class TweenEventSender
{
    [Serialized] private float _time;
    [Serialized] private string _eventName = "";

    public string eventName => _eventName;

    public float time
    {
        get => _time;
        set => _time = value;
    }
}
