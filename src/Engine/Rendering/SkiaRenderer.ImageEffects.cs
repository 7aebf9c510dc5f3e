using System.Numerics;
using SkiaSharp;

namespace GameEngine;

/// <summary>Cameras with image effects: drawn into a temporary, handed through each effect, the last one writing what is shown.</summary>
public sealed partial class SkiaRenderer
{
    private readonly List<Behaviour> _imageEffects = new();
    private readonly Dictionary<Camera, TargetView> _effectSources = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _frameImages = new();
    private readonly MeshBuffer _frameQuad = new();
    private (int Width, int Height) _frameQuadSize;
    private int _frameImageIndex;
    private bool _frameImageWritten;
    private Func<int, int, RenderTextureFormat, RenderTexture>? _frameDestination;

    private bool HasImageEffects(Camera cam)
    {
        _imageEffects.Clear();
        cam.SceneObject.GetComponents(_imageEffects);
        for (var i = _imageEffects.Count - 1; i >= 0; i--)
        {
            if (!_imageEffects[i].HasRenderImage || !_imageEffects[i].IsActiveAndEnabled)
                _imageEffects.RemoveAt(i);
        }
        return _imageEffects.Count > 0;
    }

    /// <summary>Runs the effects found by <see cref="HasImageEffects"/>; a null destination is the frame.</summary>
    private void RenderWithImageEffects(Camera cam, RenderTexture? destination)
    {
        var (width, height) = destination is null ? (Width, Height) : (destination.Width, destination.Height);
        var source = RenderTexture.GetTemporary(width, height);
        DrawCameraInto(cam, source);
        var previousFrame = Graphics.FrameDestination;
        Graphics.FrameDestination = destination is null ? _frameDestination ??= FrameImage : null;
        try
        {
            for (var i = 0; i < _imageEffects.Count; i++)
            {
                var last = i == _imageEffects.Count - 1;
                var target = last ? destination : RenderTexture.GetTemporary(width, height);
                _imageEffects[i].InvokeRenderImage(source, target);
                RenderTexture.ReleaseTemporary(source);
                if (!last)
                    source = target!;
            }
        }
        finally
        {
            Graphics.FrameDestination = previousFrame;
            _imageEffects.Clear();
        }
    }

    /// <summary>
    /// Runs a frame camera's effects and draws what they blitted to the frame over the whole frame, scaled there:
    /// a small result is never enlarged into a frame-sized copy first. Nothing blitted, nothing drawn.
    /// </summary>
    private void AddFrameImageEffects(Camera cam, DrawList list)
    {
        if (_frameQuadSize != (Width, Height))
        {
            Span<Vector3> corners = [new(0, 0, 0), new(Width, 0, 0), new(Width, Height, 0), new(0, Height, 0)];
            Span<Vector2> uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
            Span<Color32> colors = [Color32.White, Color32.White, Color32.White, Color32.White];
            _frameQuad.Set(corners, uvs, colors, [0, 1, 2, 2, 3, 0]);
            _frameQuadSize = (Width, Height);
        }
        _frameImageWritten = false;
        RenderWithImageEffects(cam, null);
        if (_frameImageWritten)
            list.AddMesh(Matrix4x4.Identity, _frameQuad, _frameImages[_frameImageIndex++], null, 1f, clipped: false);
    }

    /// <summary>This frame camera's image of the frame, as large as the blit's source and in its format; each effect camera keeps its own.</summary>
    private RenderTexture FrameImage(int width, int height, RenderTextureFormat format)
    {
        _frameImageWritten = true;
        if (_frameImageIndex == _frameImages.Count)
            _frameImages.Add(new RenderTexture(width, height, 0, format) { Name = "FrameImage" });
        var image = _frameImages[_frameImageIndex];
        if (image.Width != width || image.Height != height || image.format != format)
        {
            Objects.DestroyImmediate(image);
            image = _frameImages[_frameImageIndex] = new RenderTexture(width, height, 0, format) { Name = "FrameImage" };
        }
        return image;
    }

    /// <summary>Draws the camera into <paramref name="texture"/>, unless the texture still holds this very picture.</summary>
    private void DrawCameraInto(Camera cam, RenderTexture texture)
    {
        if (!_effectSources.TryGetValue(cam, out var view))
        {
            view = new TargetView(new DrawList(_shaders), new DrawList(_shaders));
            _effectSources[cam] = view;
        }
        DrawView(view, cam, texture, clearFirst: true);
    }

    private void TrimEffectSources()
    {
        foreach (var (cam, _) in _effectSources)
        {
            if (cam.IsDestroyed || !cam.IsActiveAndEnabled)
                _staleTargets.Add(cam);
        }
        foreach (var cam in _staleTargets)
            _effectSources.Remove(cam);
        _staleTargets.Clear();
    }

    private void DisposeImageEffects()
    {
        _frameQuad.Dispose();
        foreach (var image in _frameImages)
            Objects.DestroyImmediate(image);
        _frameImages.Clear();
    }
}
