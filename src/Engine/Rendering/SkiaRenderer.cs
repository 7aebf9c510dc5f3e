using System.Numerics;
using GameEngine.UI;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// Draws the frame into an RGBA8888 Skia surface: cameras with target textures first, then the frame's
/// cameras by depth — each clearing its viewport and drawing its renderers and its canvases (camera and
/// world space) by sorting layer and order — and finally the overlay canvases by sorting layer and order.
/// A canvas draws its graphics in hierarchy order; masks clip what lies below them. A host creates one
/// renderer and makes it the frame's with <see cref="Attach"/>.
/// </summary>
public sealed class SkiaRenderer : IDisposable
{
    private static SkiaRenderer? _active;

    private readonly RenderContext _context = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<Camera> _cameras = new();
    private readonly Action _renderPhase;
    private IDisposable? _renderHook;
    private SKSurface _surface;
    private bool _disposed;

    static SkiaRenderer() => Engine.AddResetHandler(() => _active?.Detach());

    public SkiaRenderer(int width, int height)
    {
        _surface = CreateSurface(width, height);
        Width = width;
        Height = height;
        _renderPhase = Render;
    }

    /// <summary>The renderer drawing the frame, or null.</summary>
    public static SkiaRenderer? Active => _active;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    internal SKSurface Surface => _surface;

    /// <summary>Makes this the frame's renderer: it draws in the frame's render phase and sets the frame size.</summary>
    public void Attach()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _active?.Detach();
        _active = this;
        Screen.SetSize(Width, Height);
        _renderHook = FramePhases.Add(FramePhase.Render, _renderPhase);
    }

    public void Detach()
    {
        if (_active != this)
            return;
        _active = null;
        _renderHook?.Dispose();
        _renderHook = null;
    }

    /// <summary>Changes the frame size; the next frame is drawn at the new size.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height)
            return;
        var surface = CreateSurface(width, height);
        _surface.Dispose();
        _surface = surface;
        Width = width;
        Height = height;
        if (_active == this)
            Screen.SetSize(width, height);
    }

    /// <summary>Copies the last frame as unpremultiplied RGBA bytes, top row first.</summary>
    public void ReadPixels(Span<byte> rgba)
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (rgba.Length < info.BytesSize)
            throw new ArgumentException($"The buffer holds {rgba.Length} bytes; a {Width}x{Height} frame needs {info.BytesSize}.", nameof(rgba));
        unsafe
        {
            fixed (byte* p = rgba)
            {
                if (!_surface.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0))
                    throw new InvalidOperationException("Skia could not read the frame's pixels.");
            }
        }
    }

    /// <summary>The last frame as a texture (rows bottom-up, as textures keep them).</summary>
    public Texture2D ToTexture()
    {
        var bytes = new byte[Width * Height * 4];
        ReadPixels(bytes);
        var texture = new Texture2D(Width, Height) { Name = "Screenshot" };
        var pixels = texture.GetPixels32();
        var rows = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bytes);
        for (var y = 0; y < Height; y++)
            rows.Slice((Height - 1 - y) * Width, Width).CopyTo(pixels.Slice(y * Width, Width));
        texture.Apply();
        return texture;
    }

    /// <summary>Draws one frame.</summary>
    public void Render()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var canvas = _surface.Canvas;
        canvas.ResetMatrix();
        canvas.Clear(SKColors.Black);

        CollectCameras();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if ((cam.targetTexture is not null) == (pass == 0))
                    DrawCamera(cam);
            }
        }

        CollectCanvases(RenderMode.ScreenSpaceOverlay, null);
        _context.Begin(canvas, RenderContext.ScreenToClip(Width, Height), new Rect(0, 0, Width, Height), Height);
        DrawItems(null);

        canvas.ResetMatrix();
        canvas.Flush();
        _context.TrimShaders();
        FrameCount++;
    }

    private void DrawCamera(Camera cam)
    {
        var target = cam.targetTexture;
        var canvas = target is null ? _surface.Canvas : target.BeginDraw().Canvas;
        float targetHeight = target?.Height ?? Height;
        var viewport = cam.pixelRect;
        canvas.ResetMatrix();
        var save = canvas.Save();
        canvas.ClipRect(SKRect.Create(viewport.X, targetHeight - viewport.Y - viewport.Height, viewport.Width, viewport.Height));
        if (cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            var c = cam.backgroundColor.ToColor32();
            // The frame itself stays opaque; a render texture keeps the background's alpha.
            canvas.Clear(new SKColor(c.R, c.G, c.B, target is null ? (byte)255 : c.A));
        }
        _items.Clear();
        CollectRenderers(cam);
        CollectCanvases(RenderMode.ScreenSpaceCamera, cam);
        CollectCanvases(RenderMode.WorldSpace, cam);
        SortItems();
        _context.Begin(canvas, cam.WorldToClip, viewport, targetHeight);
        DrawItems(cam);
        canvas.RestoreToCount(save);
        canvas.ResetMatrix();
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        var all = Camera.EnabledCameras;
        for (var i = 0; i < all.Count; i++)
        {
            var cam = all[i];
            var j = _cameras.Count;
            _cameras.Add(cam);
            while (j > 0 && _cameras[j - 1].depth > cam.depth)
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }
            _cameras[j] = cam;
        }
    }

    private void CollectRenderers(Camera cam)
    {
        var renderers = Renderer.EnabledRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((cam.cullingMask & (1 << r.SceneObject.Layer)) == 0)
                continue;
            var distance = r is SpriteRenderer s ? s.ViewDistance(cam) : 0;
            _items.Add(new DrawItem(r, SortingLayer.GetLayerValueFromID(r.sortingLayerID), r.sortingOrder, distance));
        }
    }

    private void CollectCanvases(RenderMode mode, Camera? cam)
    {
        if (cam is null)
            _items.Clear();
        var canvases = Canvas.EnabledCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.SortsOnOwn || c.EffectiveRenderMode != mode)
                continue;
            if (mode == RenderMode.ScreenSpaceCamera && c.rootCanvas.worldCamera != cam)
                continue;
            if (cam is not null && (cam.cullingMask & (1 << c.SceneObject.Layer)) == 0)
                continue;
            _items.Add(new DrawItem(c, SortingLayer.GetLayerValueFromID(c.sortingLayerID), c.sortingOrder, 0));
        }
        if (cam is null)
            SortItems();
    }

    // Stable insertion sort: layer value, then order, then farther first; allocation-free.
    private void SortItems()
    {
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && DrawItem.Compare(_items[j], item) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    private void DrawItems(Camera? cam)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            try
            {
                if (_items[i].Target is Renderer r)
                    r.Draw(_context);
                else if (_items[i].Target is Canvas c)
                    DrawNode(c.Transform, 1f, isRoot: true);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e, _items[i].Target as EngineObject);
            }
        }
        _items.Clear();
    }

    private void DrawNode(Transform t, float alpha, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.ComponentList;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: true, overrideSorting: true } when !isRoot:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Mask m when m.MaskEnabled():
                    mask = m;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } rm:
                    rectMask = rm;
                    break;
            }
        }
        if (alpha <= 0)
            return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } g)
                continue;
            if (mask is not null && ReferenceEquals(mask.graphic, g) && !mask.showMaskGraphic)
                continue;
            var cr = g.canvasRenderer;
            if (cr.cull || cr.Vertices is null)
                continue;
            var a = alpha * cr.GetAlpha() * cr.GetColor().A;
            if (a <= 0)
                continue;
            _context.DrawVertices(t.LocalToWorldMatrix, cr.Vertices, cr.Texture, cr.GetColorFilter(), a, g.maskable);
        }
        var children = t.ChildList;
        if (children.Count == 0)
            return;
        var clips = 0;
        if (mask is not null)
        {
            _context.PushClip(t.LocalToWorldMatrix, mask.rectTransform.rect);
            clips++;
        }
        if (rectMask is not null)
        {
            _context.PushClip(t.LocalToWorldMatrix, rectMask.canvasRect);
            clips++;
        }
        for (var i = 0; i < children.Count; i++)
            DrawNode(children[i], alpha, isRoot: false);
        for (var i = 0; i < clips; i++)
            _context.PopClip();
    }

    private static SKSurface CreateSurface(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Frame size must be positive, got {width}x{height}.");
        return SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"Skia could not create a {width}x{height} surface.");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        Detach();
        _disposed = true;
        _context.Dispose();
        _surface.Dispose();
    }

    private readonly record struct DrawItem(object Target, int Layer, int Order, float Distance)
    {
        public static int Compare(in DrawItem x, in DrawItem y)
        {
            if (x.Layer != y.Layer)
                return x.Layer.CompareTo(y.Layer);
            if (x.Order != y.Order)
                return x.Order.CompareTo(y.Order);
            return y.Distance.CompareTo(x.Distance);
        }
    }
}
