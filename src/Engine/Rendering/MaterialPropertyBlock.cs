namespace GameEngine;

/// <summary>
/// Float and colour values a renderer draws with over its shared material's, so renderers sharing one material
/// keep their own values without a material copy each.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>Changes whenever a value changes.</summary>
    public int Version { get; private set; }

    public bool isEmpty => _floats.Count == 0 && _colors.Count == 0;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour value; white when never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void Clear()
    {
        _floats.Clear();
        _colors.Clear();
        Version++;
    }

    /// <summary>Replaces this block's values with those of <paramref name="source"/>.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
            return;
        _floats.Clear();
        _colors.Clear();
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
        Version++;
    }

    /// <summary>Writes the values onto a material.</summary>
    internal void ApplyTo(Material material)
    {
        foreach (var (k, v) in _floats)
            material.SetFloat(k, v);
        foreach (var (k, v) in _colors)
            material.SetColor(k, v);
    }
}
