namespace GameEngine;

/// <summary>A component of a tree being copied and its copy.</summary>
internal readonly record struct CopyPair(Component Original, Component Copy);
