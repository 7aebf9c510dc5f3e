namespace GameEngine;

/// <summary>How an asset made at run time is treated by tools and documents.</summary>
[Flags]
public enum HideFlags
{
    None = 0,

    /// <summary>Kept out of what tools list.</summary>
    Hidden = 1,

    /// <summary>Never written: a document referring to it holds null, without a warning.</summary>
    DontSave = 2,

    HideAndDontSave = Hidden | DontSave,
}
