namespace GameEngine;

/// <summary>How a <see cref="SceneSingleton{T}"/> finds, makes and keeps its instance.</summary>
[Flags]
public enum SceneSingletonOptions
{
    /// <summary>Made on first use, not looked for, not kept across scene loads.</summary>
    None = 0,

    /// <summary>Before making one, take a live component of the type from the loaded scenes.</summary>
    FindExisting = 1,

    /// <summary>The instance's object is kept across scene loads from the moment it becomes the instance.</summary>
    KeepAcrossSceneLoads = 2,

    /// <summary>A component adopted while a live instance exists leaves that instance in place.</summary>
    FirstAdoptedStays = 4,
}
