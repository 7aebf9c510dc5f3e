using System.Numerics;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// Draws meshes into one Skia canvas for one view: maps a world-to-clip matrix and a viewport to Skia's
/// top-left pixel space, keeps one image shader per texture version and a stack of rect clips that
/// maskable graphics are drawn within. Steady-state drawing allocates nothing.
/// </summary>
internal sealed class RenderContext : IDisposable
{
    private readonly SKPaint _paint = new() { IsAntialias = false };
    private readonly Dictionary<Texture, (int Version, SKShader Shader)> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SKMatrix Matrix, SKRect Rect)> _clips = new();
    private readonly List<Texture> _stale = new();
    private Matrix4x4 _worldToClip = Matrix4x4.Identity;
    private float _a, _b, _c, _d;

    public SKCanvas Canvas { get; private set; } = null!;

    /// <summary>Targets a canvas and a view: the viewport in pixels (origin bottom left) of a target <paramref name="targetHeight"/> high.</summary>
    public void Begin(SKCanvas canvas, Matrix4x4 worldToClip, Rect viewport, float targetHeight)
    {
        Canvas = canvas;
        _worldToClip = worldToClip;
        _a = viewport.Width / 2;
        _b = viewport.X + viewport.Width / 2;
        _c = -viewport.Height / 2;
        _d = targetHeight - viewport.Y - viewport.Height / 2;
        _clips.Clear();
    }

    /// <summary>The clip matrix of overlay canvases: world units are frame pixels.</summary>
    public static Matrix4x4 ScreenToClip(float width, float height) => new(
        2 / width, 0, 0, 0,
        0, 2 / height, 0, 0,
        0, 0, 1, 0,
        -1, -1, 0, 1);

    /// <summary>The Skia matrix that maps the local xy plane of <paramref name="localToWorld"/> to target pixels.</summary>
    public SKMatrix ToSkia(in Matrix4x4 localToWorld)
    {
        var m = localToWorld * _worldToClip;
        return new SKMatrix
        {
            ScaleX = _a * m.M11 + _b * m.M14,
            SkewX = _a * m.M21 + _b * m.M24,
            TransX = _a * m.M41 + _b * m.M44,
            SkewY = _c * m.M12 + _d * m.M14,
            ScaleY = _c * m.M22 + _d * m.M24,
            TransY = _c * m.M42 + _d * m.M44,
            Persp0 = m.M14,
            Persp1 = m.M24,
            Persp2 = m.M44,
        };
    }

    public void PushClip(in Matrix4x4 localToWorld, Rect localRect) =>
        _clips.Add((ToSkia(localToWorld), new SKRect(localRect.XMin, localRect.YMin, localRect.XMax, localRect.YMax)));

    public void PopClip() => _clips.RemoveAt(_clips.Count - 1);

    /// <summary>Draws a mesh: vertex colours × texture, through the colour filter, at the given alpha.</summary>
    public void DrawVertices(in Matrix4x4 localToWorld, SKVertices vertices, Texture? texture, SKColorFilter? filter, float alpha, bool clipped)
    {
        var saved = BeginDraw(localToWorld, texture, filter, alpha, clipped);
        Canvas.DrawVertices(vertices, SKBlendMode.Modulate, _paint);
        EndDraw(saved);
    }

    public void DrawArrays(in Matrix4x4 localToWorld, SKPoint[] positions, SKPoint[] uvs, SKColor[] colors, ushort[] indices, Texture? texture, Material? material, float alpha)
    {
        var saved = BeginDraw(localToWorld, texture, material?.GetEffectFilter(), alpha, clipped: false);
        Canvas.DrawVertices(SKVertexMode.Triangles, positions, uvs, colors, SKBlendMode.Modulate, indices, _paint);
        EndDraw(saved);
    }

    /// <summary>Drops cached shaders of textures that are gone.</summary>
    public void TrimShaders()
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

    private int BeginDraw(in Matrix4x4 localToWorld, Texture? texture, SKColorFilter? filter, float alpha, bool clipped)
    {
        var saved = -1;
        if (clipped && _clips.Count > 0)
        {
            saved = Canvas.Save();
            for (var i = 0; i < _clips.Count; i++)
            {
                Canvas.SetMatrix(_clips[i].Matrix);
                Canvas.ClipRect(_clips[i].Rect);
            }
        }
        Canvas.SetMatrix(ToSkia(localToWorld));
        _paint.Shader = texture is null || ReferenceEquals(texture, BuiltinTextures.White) ? null : ShaderFor(texture);
        _paint.ColorFilter = filter;
        _paint.Color = new SKColor(255, 255, 255, Color.ToByte(alpha));
        return saved;
    }

    private void EndDraw(int saved)
    {
        if (saved >= 0)
            Canvas.RestoreToCount(saved);
        _paint.Shader = null;
        _paint.ColorFilter = null;
    }

    private SKShader ShaderFor(Texture texture)
    {
        if (_shaders.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
            return entry.Shader;
        entry.Shader?.Dispose();
        var image = texture.GetImage();
        // Texture coordinates are 0..1 with v up; the image is pixels with y down.
        var local = new SKMatrix { ScaleX = 1f / texture.Width, ScaleY = -1f / texture.Height, TransY = 1f, Persp2 = 1f };
        var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear), local);
        _shaders[texture] = (texture.Version, shader);
        return shader;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _shaders)
            entry.Shader.Dispose();
        _shaders.Clear();
        _paint.Dispose();
    }
}
