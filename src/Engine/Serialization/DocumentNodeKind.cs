namespace GameEngine;

/// <summary>The JSON kind of a parsed document node.</summary>
internal enum DocumentNodeKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}
