namespace GameEngine;

/// <summary>Whether a scene load replaces the loaded scenes (kept objects stay) or adds to them.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
