namespace GameEngine;

/// <summary>One timed event key of an animation, as its notification delivers it; made once with the data, never per firing.</summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(SkeletonEventData data, float time, int intValue, float floatValue, string stringValue)
    {
        Data = data;
        Time = time;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public SkeletonEventData Data { get; }

    public string Name => Data.Name;

    public int Int { get; }

    public float Float { get; }

    public string String { get; }

    /// <summary>The key's time within its animation, in seconds.</summary>
    public float Time { get; }
}
