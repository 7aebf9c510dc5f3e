namespace GameEngine;

/// <summary>
/// A named shader. The renderer draws every shader the same way (vertex colour × texture) and realises
/// effects through material keywords and properties: "UI_GREY" or the float "_Grey" (0..1) turn the
/// colours grey, "UI_SATURATION" with the float "_Saturation" scales their saturation.
/// Built in: "UI/Default", "UI/DefaultETC1" (drawn the same) and "Sprites/Default"; others register with <see cref="Create"/>.
/// </summary>
public sealed class Shader : Asset
{
    public const string UIDefault = "UI/Default";
    public const string UIDefaultETC1 = "UI/DefaultETC1";
    public const string SpritesDefault = "Sprites/Default";

    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private readonly HashSet<string> _properties;

    static Shader()
    {
        Engine.AddResetHandler(RegisterBuiltIns);
        RegisterBuiltIns();
    }

    private Shader(string name, IEnumerable<string> properties)
    {
        Name = name;
        _properties = new HashSet<string>(properties, StringComparer.Ordinal);
    }

    /// <summary>Properties every shader declares.</summary>
    public static readonly string[] CommonProperties = ["_MainTex", "_Color", "_Grey", "_Saturation"];

    /// <summary>The shader registered under that name, or null.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Registry.GetValueOrDefault(name);
    }

    /// <summary>Registers a shader under a name with the properties it declares (besides the common ones); returns the existing one when the name is taken.</summary>
    public static Shader Create(string name, params string[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Registry.TryGetValue(name, out var existing))
            return existing;
        var shader = new Shader(name, CommonProperties.Concat(properties));
        Registry[name] = shader;
        return shader;
    }

    public bool HasProperty(string name) => _properties.Contains(name);

    private static void RegisterBuiltIns()
    {
        Registry.Clear();
        Create(UIDefault, "_StencilComp", "_Stencil", "_ClipRect");
        Create(UIDefaultETC1, "_StencilComp", "_Stencil", "_ClipRect");
        Create(SpritesDefault);
    }
}
