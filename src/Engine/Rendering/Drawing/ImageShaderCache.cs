using SkiaSharp;

namespace GameEngine;

/// <summary>One image shader per texture for the general triangle path, kept while the texture's image stays the same.</summary>
internal sealed class ImageShaderCache : IDisposable
{
    private readonly Dictionary<Texture, (SKImage Image, SKShader Shader)> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = new();

    public SKShader Get(Texture texture)
    {
        var image = texture.GetImage();
        if (_shaders.TryGetValue(texture, out var entry) && ReferenceEquals(entry.Image, image))
            return entry.Shader;
        entry.Shader?.Dispose();
        // Texture coordinates are 0..1 with v up; image rows run bottom-up or top-down.
        var local = texture.RowsBottomUp
            ? new SKMatrix { ScaleX = 1f / texture.Width, ScaleY = 1f / texture.Height, Persp2 = 1f }
            : new SKMatrix { ScaleX = 1f / texture.Width, ScaleY = -1f / texture.Height, TransY = 1f, Persp2 = 1f };
        var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear), local);
        _shaders[texture] = (image, shader);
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
