namespace GameEngine;

/// <summary>What a designer-wired call passes to its method.</summary>
public enum PersistentCallArgument
{
    /// <summary>The event's own argument (none for an event without one).</summary>
    EventDefined,
    Void,
    Object,
    Int,
    Float,
    String,
    Bool,
}
