namespace GameEngine;

/// <summary>How a serialised value is stored in a document and copied.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Integer,
    Real,
    Char,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Color32,
    Rect,
    Array,
    List,
    /// <summary>A scene object or component, stored as a path inside the document.</summary>
    SceneReference,
    /// <summary>An asset, stored as its asset path.</summary>
    AssetReference,
    /// <summary>A field of type <see cref="EngineObject"/>: either of the two above.</summary>
    AnyReference,
    /// <summary>A [Serializable] plain class or struct, stored as an object of its members.</summary>
    Composite,
}
