namespace GameEngine;

/// <summary>A built-in resource load in progress; <see cref="asset"/> is set (or stays null when not found) once done.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    public Asset? asset { get; internal set; }
}
