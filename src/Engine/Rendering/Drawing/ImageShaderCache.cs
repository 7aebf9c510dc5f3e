using SkiaSharp;

namespace GameEngine;

/// <summary>One image shader per texture for the general triangle path, kept while the texture's image and wrap mode stay the same.</summary>
internal sealed class ImageShaderCache : IDisposable
{
    private readonly Dictionary<Texture, (SKImage Image, TextureWrapMode Wrap, SKShader Shader)> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = new();

    public SKShader Get(Texture texture)
    {
        var image = texture.GetImage();
        var wrap = texture.wrapMode;
        if (_shaders.TryGetValue(texture, out var entry) && ReferenceEquals(entry.Image, image) && entry.Wrap == wrap)
            return entry.Shader;
        entry.Shader?.Dispose();
        // Texture coordinates are 0..1 with v up; image rows run bottom-up or top-down.
        var local = texture.RowsBottomUp
            ? new SKMatrix { ScaleX = 1f / texture.Width, ScaleY = 1f / texture.Height, Persp2 = 1f }
            : new SKMatrix { ScaleX = 1f / texture.Width, ScaleY = -1f / texture.Height, TransY = 1f, Persp2 = 1f };
        var tile = wrap == TextureWrapMode.Repeat ? SKShaderTileMode.Repeat : SKShaderTileMode.Clamp;
        var shader = image.ToShader(tile, tile, new SKSamplingOptions(SKFilterMode.Linear), local);
        _shaders[texture] = (image, wrap, shader);
        return shader;
    }

    /// <summary>Drops shaders of textures that are gone.</summary>
    public void Trim()
    {
        foreach (var (texture, entry) in _shaders)
        {
            if (texture.IsDestroyed)
            {
                entry.Shader.Dispose();
                _stale.Add(texture);
            }
        }
        foreach (var t in _stale)
            _shaders.Remove(t);
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _shaders)
            entry.Shader.Dispose();
        _shaders.Clear();
    }
}
