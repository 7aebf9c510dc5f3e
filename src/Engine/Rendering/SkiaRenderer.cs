using GameEngine.UI;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// Draws the frame into an RGBA8888 pixel buffer in two steps. Collecting (main thread) fills a draw list: cameras
/// with target textures first, then the frame's cameras by depth — each clearing its viewport and adding its
/// renderers and its canvases (camera and world space) by sorting layer and order — and finally the overlay
/// canvases by sorting layer and order. Executing plays the list into horizontal bands of the frame on several
/// threads. A list equal to the last frame's is not executed: the previous picture stays and
/// <see cref="RenderVersion"/> does not move. A host creates one renderer and makes it the frame's with <see cref="Attach"/>.
/// </summary>
public sealed partial class SkiaRenderer : IDisposable
{
    private static SkiaRenderer? _active;

    private readonly ImageShaderCache _shaders = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<Camera> _cameras = new();
    private readonly Dictionary<Camera, TargetView> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _staleTargets = new();
    private readonly DrawExecutor _targetExecutor = new();
    private readonly SKPixmap _targetPixels = new();
    private readonly Action _renderPhase;
    private IDisposable? _renderHook;
    private DrawList _current;
    private DrawList _previous;
    private BandedFrame _frame;
    private bool _frameDrawn;
    private bool _generalPathOnly;
    private bool _disposed;

    static SkiaRenderer() => Engine.AddResetHandler(() => _active?.Detach());

    public SkiaRenderer(int width, int height)
        : this(width, height, BandWorkers.DefaultBandCount())
    {
    }

    /// <summary>A renderer that splits the frame into <paramref name="bands"/> bands (1: one thread).</summary>
    public SkiaRenderer(int width, int height, int bands)
    {
        Bands = Math.Max(1, bands);
        _frame = new BandedFrame(width, height, Bands);
        _current = new DrawList(_shaders);
        _previous = new DrawList(_shaders);
        _renderPhase = Render;
    }

    /// <summary>The renderer drawing the frame, or null.</summary>
    public static SkiaRenderer? Active => _active;

    public int Width => _frame.Width;

    public int Height => _frame.Height;

    /// <summary>Bands asked for; fewer are used on frames too short for them.</summary>
    public int Bands { get; }

    /// <summary>Frames rendered so far, drawn or unchanged.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Moves on with every frame actually drawn; an unchanged frame keeps the picture and this number, so a presenter can skip it too.</summary>
    public int RenderVersion { get; private set; }

    /// <summary>Bands drawn again by the last drawn frame (all of them unless a change was confined to some rows).</summary>
    public int BandsDrawn => _frame.BandsDrawn;

    /// <summary>Draws every mesh through Skia's general triangle path instead of its fast image paths (to compare the two).</summary>
    public bool GeneralPathOnly
    {
        get => _generalPathOnly;
        set
        {
            if (_generalPathOnly == value)
                return;
            _generalPathOnly = value;
            _frameDrawn = false;
        }
    }

    /// <summary>The last frame's pixels, RGBA top row first. The frame is opaque, so premultiplied and unpremultiplied bytes are the same.</summary>
    public ReadOnlySpan<byte> FramePixels => _frame.Bytes;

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
        var frame = new BandedFrame(width, height, Bands);
        _frame.Dispose();
        _frame = frame;
        _frameDrawn = false;
        if (_active == this)
            Screen.SetSize(width, height);
    }

    /// <summary>Copies the last frame as unpremultiplied RGBA bytes, top row first.</summary>
    public void ReadPixels(Span<byte> rgba)
    {
        var pixels = FramePixels;
        if (rgba.Length < pixels.Length)
            throw new ArgumentException($"The buffer holds {rgba.Length} bytes; a {Width}x{Height} frame needs {pixels.Length}.", nameof(rgba));
        pixels.CopyTo(rgba);
    }

    /// <summary>The last frame as a texture (rows bottom-up, as textures keep them).</summary>
    public Texture2D ToTexture()
    {
        var texture = new Texture2D(Width, Height) { Name = "Screenshot" };
        var pixels = texture.GetPixels32();
        var rows = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(FramePixels);
        for (var y = 0; y < Height; y++)
            rows.Slice((Height - 1 - y) * Width, Width).CopyTo(pixels.Slice(y * Width, Width));
        texture.Apply();
        return texture;
    }

    /// <summary>Draws one frame, or keeps the last one when nothing visible changed.</summary>
    public void Render()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        FrameCount++;
        _frameImageIndex = 0;
        CollectCameras();
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].targetTexture is null)
                continue;
            if (HasImageEffects(_cameras[i]))
                RenderWithImageEffects(_cameras[i], _cameras[i].targetTexture);
            else
                RenderTarget(_cameras[i]);
        }
        TrimTargets();
        TrimEffectSources();

        (_current, _previous) = (_previous, _current);
        var list = _current;
        list.Reset();
        list.GeneralPathOnly = _generalPathOnly;
        list.BeginView(DrawList.ScreenToClip(Width, Height), new Rect(0, 0, Width, Height), Height, clipToViewport: false);
        list.AddClear(new SKRect(0, 0, Width, Height), SKColors.Black);
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].targetTexture is not null)
                continue;
            if (HasImageEffects(_cameras[i]))
                AddFrameImageEffects(_cameras[i], list);
            else
                CollectCamera(_cameras[i], list, Height, keepAlpha: false);
        }
        CollectCanvases(RenderMode.ScreenSpaceOverlay, null);
        list.BeginView(DrawList.ScreenToClip(Width, Height), new Rect(0, 0, Width, Height), Height, clipToViewport: false);
        CollectItems(list);

        var top = float.MinValue;
        var bottom = float.MaxValue;
        if (_frameDrawn && !list.Differs(_previous, out top, out bottom))
            return;
        // Only the bands whose rows hold a change are drawn again; the rest keep their pixels.
        try
        {
            _frame.Draw(list, top, bottom);
            _frameDrawn = true;
        }
        catch (Exception e)
        {
            // A failed band leaves the picture unknown: the next frame draws every band again.
            _frameDrawn = false;
            EngineLog.LogException(e);
        }
        RenderVersion++;
        _shaders.Trim();
    }

    private void RenderTarget(Camera cam)
    {
        var target = cam.targetTexture!;
        if (!_targets.TryGetValue(cam, out var view))
        {
            view = new TargetView(new DrawList(_shaders), new DrawList(_shaders));
            _targets[cam] = view;
        }
        DrawView(view, cam, target, clearFirst: false);
    }

    /// <summary>Collects the camera and draws it into <paramref name="target"/>, unless the target still holds that very picture.</summary>
    private void DrawView(TargetView view, Camera cam, RenderTexture target, bool clearFirst)
    {
        view.Swap();
        view.Current.Reset();
        view.Current.GeneralPathOnly = _generalPathOnly;
        view.Current.Target = target;
        CollectCamera(cam, view.Current, target.Height, keepAlpha: true);
        if (view.Drawn && ReferenceEquals(view.Target, target) && view.TargetVersion == target.Version && !view.Current.Differs(view.Previous, out _, out _))
            return;
        // A view showing its own target shows the picture before this draw: the snapshot the list holds outlives it.
        using var before = view.Current.ShowsTarget ? target.TakeSnapshot() : null;
        var surface = target.BeginDraw();
        var canvas = surface.Canvas;
        if (clearFirst)
            canvas.Clear(SKColors.Transparent);
        // Only after a clear are the pixels surely the surface's own (a snapshot held elsewhere makes the first draw copy them).
        var pixels = clearFirst && surface.PeekPixels(_targetPixels) ? _targetPixels : null;
        _targetExecutor.Execute(view.Current, canvas, 0, target.Height, pixels);
        canvas.Flush();
        view.Drawn = true;
        view.Target = target;
        view.TargetVersion = target.Version;
    }

    private void TrimTargets()
    {
        foreach (var (cam, _) in _targets)
        {
            if (cam.IsDestroyed || cam.targetTexture is null)
                _staleTargets.Add(cam);
        }
        foreach (var cam in _staleTargets)
            _targets.Remove(cam);
        _staleTargets.Clear();
    }

    private void CollectCamera(Camera cam, DrawList list, float targetHeight, bool keepAlpha)
    {
        var viewport = cam.pixelRect;
        list.BeginView(cam.WorldToClip, viewport, targetHeight, clipToViewport: true);
        if (cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            var c = cam.backgroundColor.ToColor32();
            // The frame itself stays opaque; a render texture keeps the background's alpha.
            var rect = SKRect.Create(viewport.X, targetHeight - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
            list.AddClear(rect, new SKColor(c.R, c.G, c.B, keepAlpha ? c.A : (byte)255));
        }
        _items.Clear();
        CollectRenderers(cam);
        CollectCanvases(RenderMode.ScreenSpaceCamera, cam);
        CollectCanvases(RenderMode.WorldSpace, cam);
        SortItems();
        CollectItems(list);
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
            var distance = r is SpriteRenderer or MeshRenderer ? r.ViewDistance(cam) : 0;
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

    private void CollectItems(DrawList list)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            try
            {
                if (_items[i].Target is Renderer r)
                    r.Collect(list);
                else if (_items[i].Target is Canvas c)
                    CanvasCollector.Collect(list, c);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e, _items[i].Target as EngineObject);
            }
            list.EndItem();
        }
        _items.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        Detach();
        _disposed = true;
        _targetExecutor.Dispose();
        _targetPixels.Dispose();
        DisposeImageEffects();
        _shaders.Dispose();
        _frame.Dispose();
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

    /// <summary>A camera drawing into a texture: its last two lists and the texture version it left.</summary>
    private sealed class TargetView(DrawList current, DrawList previous)
    {
        public DrawList Current { get; private set; } = current;
        public DrawList Previous { get; private set; } = previous;
        public bool Drawn { get; set; }
        public RenderTexture? Target { get; set; }
        public int TargetVersion { get; set; }

        public void Swap() => (Current, Previous) = (Previous, Current);
    }
}
