using System.Diagnostics.CodeAnalysis;

namespace GameEngine;

/// <summary>The one "null or destroyed" test of the engine.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
