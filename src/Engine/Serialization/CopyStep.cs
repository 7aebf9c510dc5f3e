namespace GameEngine;

/// <summary>
/// One step of copying a type's saved members: a run of values copied as they are, compiled into one call
/// (<see cref="Direct"/>), or one member that needs the general copy (<see cref="Member"/>).
/// </summary>
internal readonly record struct CopyStep(Action<object, object>? Direct, SerializedMember? Member);
