namespace Framework.Tests.facade.commands;

/// <summary>
/// One command of the table: how to make its target (returning the component of the kind it needs), how to call it
/// at (key, index), and whether it acted, read from the target and the result.
/// </summary>
internal sealed record CommandRow(
    string Name,
    Func<CommandTarget, Component> Prepare,
    Func<ObjectCacheKey, int, CommandTarget, object?> Run,
    Func<CommandTarget, object?, bool> Acted)
{
    /// <summary>The result when the target is missing: none, 0, false or the empty text.</summary>
    public object? Default { get; init; }

    /// <summary>The command drives the scene object, which any component of the object reaches.</summary>
    public bool BySceneObject { get; init; }

    /// <summary>A component of another kind on the target's object; the object's transform unless the case says otherwise.</summary>
    public Func<Component, Component>? OtherKind { get; init; }

    /// <summary>What must still hold when the target is missing, beyond "did not act".</summary>
    public Func<CommandTarget, bool>? WhenMissing { get; init; }

    public override string ToString() => Name;
}
