using System.Numerics;
using SkiaSharp;

namespace GameEngine;

/// <summary>Cameras with image effects: drawn into a temporary, handed through each effect, the last one writing what is shown.</summary>
public sealed partial class SkiaRenderer
{
    private readonly List<Behaviour> _imageEffects = new();
    private readonly MeshBuffer _frameQuad = new();
    private DrawList? _effectView;
    private RenderTexture? _frameImage;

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
        Graphics.FrameDestination = destination is null ? _frameImage : null;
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

    /// <summary>Runs a frame camera's effects into the frame image and draws that image in the camera's place.</summary>
    private void AddFrameImageEffects(Camera cam, DrawList list)
    {
        if (_frameImage is null || _frameImage.Width != Width || _frameImage.Height != Height)
        {
            _frameImage?.Release();
            _frameImage = new RenderTexture(Width, Height) { Name = "FrameImage" };
            Span<Vector3> corners = [new(0, 0, 0), new(Width, 0, 0), new(Width, Height, 0), new(0, Height, 0)];
            Span<Vector2> uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
            Span<Color32> colors = [Color32.White, Color32.White, Color32.White, Color32.White];
            _frameQuad.Set(corners, uvs, colors, [0, 1, 2, 2, 3, 0]);
        }
        _frameImage.BeginDraw().Canvas.Clear(SKColors.Transparent);
        RenderWithImageEffects(cam, null);
        list.AddMesh(Matrix4x4.Identity, _frameQuad, _frameImage, null, 1f, clipped: false);
    }

    private void DrawCameraInto(Camera cam, RenderTexture texture)
    {
        _effectView ??= new DrawList(_shaders);
        _effectView.Reset();
        _effectView.GeneralPathOnly = _generalPathOnly;
        CollectCamera(cam, _effectView, texture.Height, keepAlpha: true);
        var canvas = texture.BeginDraw().Canvas;
        canvas.Clear(SKColors.Transparent);
        _targetExecutor.Execute(_effectView, canvas, 0, texture.Height);
        canvas.Flush();
    }

    private void DisposeImageEffects()
    {
        _frameQuad.Dispose();
        _frameImage?.Release();
    }
}
