/*
 * Supplies the call targets for the design tests: Recorder turns each invocation into a string,
 * and CallHolder keeps a call group in scene data. The Take overloads differ only in parameter
 * types and text prefix, so the prefix reveals which one was chosen.
 */
using UDesign;

namespace Framework.Tests.ui.widgets.design;

/// <summary>A call target that writes down what it was called with.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Take(int value) => Calls.Add("int " + value);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public void Take(float value) => Calls.Add("float " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Take(bool value) => Calls.Add("bool " + value);

    public void Take(string? value) => Calls.Add("string " + value);

    public void Take(Actor.ActionType value) => Calls.Add("enum " + value);

    public void Take(Offset value) => Calls.Add($"offset {value.X},{value.Y}");

    public void Take(SceneObject? value) => Calls.Add("object " + value?.Name);

    public void Take(int first, string? second) => Calls.Add($"pair {first} {second}");

    /// <summary>
    /// Throws so that tests can see how a failing call is handled.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("recorder refused");

    /// <summary>
    /// Binds a single string argument, so the recorded text is "string " followed by the given
    /// text.
    /// </summary>
    public static FunctionPersistent Call(Recorder target, string text) =>
        new(target, nameof(Take), new FuncParamPersistent(typeof(string), text));
}

[Serializable]
public struct Offset
{
    public int X;
    public int Y;
}

/// <summary>Holds one group of persisted calls in scene data.</summary>
public sealed class CallHolder : Behaviour
{
    public FunctionGroupPersistent group = new();
}
