namespace GameEngine;

/// <summary>A component of a tree being copied, its copy and their type.</summary>
internal readonly record struct CopyPair(Component Original, Component Copy, ComponentType Type);
