/*
 * Supplies the values an event key takes when its animation leaves them out, and the name it is
 * fired under; fixed once constructed.
 */
namespace GameEngine;

/// <summary>A named animation event with its default values.</summary>
public sealed class SkeletonEventData
{
    internal SkeletonEventData(string name, int intValue, float floatValue, string stringValue)
    {
        Name = name;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public string Name { get; }

    public int Int { get; }

    public float Float { get; }

    public string String { get; }
}
