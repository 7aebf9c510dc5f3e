namespace GameEngine;

/// <summary>How supplementary metadata must match the compiled module it describes.</summary>
public enum HomologousImageMode
{
    /// <summary>The metadata is the compiled module's own.</summary>
    Consistent,

    /// <summary>The metadata may describe more than the compiled module holds (a later build of it).</summary>
    SuperSet,
}
