using System.Numerics;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A shader with values: floats, colours, vectors and textures by property name (each texture with an offset and a
/// scale of its coordinates), and enabled keywords. Copies are independent. Every change bumps <see cref="Version"/> so renderers refresh their effect.
/// </summary>
public sealed class Material : Asset
{
    public const string MainTexProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _textureOffsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _textureScales = new(StringComparer.Ordinal);
    private readonly List<string> _keywords = new();
    private Shader _shader;
    private SKColorFilter? _filter;
    private int _filterVersion = -1;
    private SKImageFilter? _imageFilter;
    private int _imageFilterVersion = -1;
    private SKShader? _paintShader;
    private SKShader? _paintShaderMain;
    private int _paintShaderVersion = -1;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy of another material: same shader, values and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    public Shader shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    public int Version { get; private set; }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public string[] shaderKeywords
    {
        get => _keywords.ToArray();
        set
        {
            _keywords.Clear();
            foreach (var k in value ?? [])
            {
                if (!_keywords.Contains(k))
                    _keywords.Add(k);
            }
            Version++;
        }
    }

    /// <summary>True when the shader declares the property or a value was set on this material.</summary>
    public bool HasProperty(string name) =>
        _shader.HasProperty(name) || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(_floats, name, value);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => Set(_colors, name, value);

    /// <summary>The colour value; white when never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetVector(string name, Vector4 value) => Set(_vectors, name, value);

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value) => Set(_textures, name, value);

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>Moves the texture's coordinates: it is sampled at uv × scale + offset.</summary>
    public void SetTextureOffset(string name, Vector2 value) => Set(_textureOffsets, name, value);

    /// <summary>The texture's coordinate offset; zero when never set.</summary>
    public Vector2 GetTextureOffset(string name) => _textureOffsets.GetValueOrDefault(name);

    public void SetTextureScale(string name, Vector2 value) => Set(_textureScales, name, value);

    /// <summary>The texture's coordinate scale; one when never set.</summary>
    public Vector2 GetTextureScale(string name) => _textureScales.TryGetValue(name, out var scale) ? scale : Vector2.One;

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        if (_keywords.Contains(keyword))
            return;
        _keywords.Add(keyword);
        Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _floats.Clear();
        _colors.Clear();
        _vectors.Clear();
        _textures.Clear();
        _textureOffsets.Clear();
        _textureScales.Clear();
        _keywords.Clear();
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
        foreach (var (k, v) in source._vectors)
            _vectors[k] = v;
        foreach (var (k, v) in source._textures)
            _textures[k] = v;
        foreach (var (k, v) in source._textureOffsets)
            _textureOffsets[k] = v;
        foreach (var (k, v) in source._textureScales)
            _textureScales[k] = v;
        _keywords.AddRange(source._keywords);
        Version++;
    }

    /// <summary>The colour filter of the material's effects (null: none), rebuilt only after a change.</summary>
    internal SKColorFilter? GetEffectFilter()
    {
        if (_filterVersion == Version)
            return _filter;
        _filter?.Dispose();
        _filter = MaterialEffects.BuildFilter(this);
        _filterVersion = Version;
        return _filter;
    }

    /// <summary>The image filter its shader's effect draws through on a layer (null: none), rebuilt only after a change.</summary>
    internal SKImageFilter? GetImageFilter()
    {
        if (_imageFilterVersion == Version)
            return _imageFilter;
        _imageFilter?.Dispose();
        _imageFilter = MaterialEffects.BuildImageFilter(this);
        _imageFilterVersion = Version;
        return _imageFilter;
    }

    /// <summary>
    /// The paint shader its shader's effect builds over the graphic's own texture shader (null: none), rebuilt only
    /// after a change of the material or of that texture shader.
    /// </summary>
    internal SKShader? GetPaintShader(SKShader mainTexture)
    {
        if (_paintShaderVersion == Version && ReferenceEquals(_paintShaderMain, mainTexture))
            return _paintShader;
        _paintShader?.Dispose();
        _paintShader = MaterialEffects.BuildPaintShader(this, mainTexture);
        _paintShaderMain = mainTexture;
        _paintShaderVersion = Version;
        return _paintShader;
    }

    private void Set<T>(Dictionary<string, T> values, string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        values[name] = value;
        Version++;
    }

    protected override void OnAssetDestroyed()
    {
        _filter?.Dispose();
        _filter = null;
        _imageFilter?.Dispose();
        _imageFilter = null;
        _paintShader?.Dispose();
        _paintShader = null;
        _paintShaderMain = null;
    }
}
