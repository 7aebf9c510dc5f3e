using System.Numerics;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// The frame's drawing as value-type commands, collected on the main thread by cameras, canvases, graphics and
/// renderers and then executed, band by band, on several threads. Collecting picks the Skia path per command
/// (rects, image rects, atlas or vertices), resolves textures to images and keeps rect clips as a tree, so a
/// finished list is read-only and two lists compare by value. Renderers add to it from their collect hook.
/// </summary>
public sealed class DrawList
{
    // What a textureless graphic's paint shader is composed over.
    private static readonly SKShader WhiteShader = SKShader.CreateColor(SKColors.White);

    private readonly ImageShaderCache _shaders;
    private DrawCommand[] _commands = new DrawCommand[64];
    private ClipEntry[] _clips = new ClipEntry[16];
    private Matrix4x4 _worldToClip = Matrix4x4.Identity;
    private float _a, _b, _c, _d;
    private int _clip = -1;
    private int _viewClip = -1;

    internal DrawList(ImageShaderCache shaders) => _shaders = shaders;

    /// <summary>Draws every mesh through the general triangle path (for comparing against the fast paths).</summary>
    internal bool GeneralPathOnly { get; set; }

    /// <summary>The render texture the list is drawn into, if any.</summary>
    internal RenderTexture? Target { get; set; }

    /// <summary>Whether a mesh since the last reset shows <see cref="Target"/>.</summary>
    internal bool ShowsTarget { get; private set; }

    internal int Count { get; private set; }

    internal int ClipCount { get; private set; }

    internal ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    internal ReadOnlySpan<ClipEntry> Clips => _clips.AsSpan(0, ClipCount);

    internal void Reset()
    {
        Count = 0;
        ClipCount = 0;
        _clip = -1;
        _viewClip = -1;
        ShowsTarget = false;
    }

    /// <summary>Starts a view: world-to-clip matrix and viewport (pixels, origin bottom left) of a target <paramref name="targetHeight"/> high; the viewport clips what follows when <paramref name="clipToViewport"/>.</summary>
    internal void BeginView(in Matrix4x4 worldToClip, Rect viewport, float targetHeight, bool clipToViewport)
    {
        _worldToClip = worldToClip;
        _a = viewport.Width / 2;
        _b = viewport.X + viewport.Width / 2;
        _c = -viewport.Height / 2;
        _d = targetHeight - viewport.Y - viewport.Height / 2;
        _clip = -1;
        if (clipToViewport)
        {
            var top = targetHeight - viewport.Y - viewport.Height;
            AddClip(-1, SKMatrix.Identity, SKRect.Create(viewport.X, top, viewport.Width, viewport.Height));
        }
        _viewClip = _clip;
    }

    /// <summary>The clip matrix of overlay canvases: world units are frame pixels.</summary>
    public static Matrix4x4 ScreenToClip(float width, float height) => new(
        2 / width, 0, 0, 0,
        0, 2 / height, 0, 0,
        0, 0, 1, 0,
        -1, -1, 0, 1);

    /// <summary>The Skia matrix that maps the local xy plane of <paramref name="localToWorld"/> to target pixels in the current view.</summary>
    public SKMatrix ToDevice(in Matrix4x4 localToWorld)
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

    /// <summary>Clips what follows (when maskable) to a local rectangle, within the clips already pushed.</summary>
    public void PushClip(in Matrix4x4 localToWorld, Rect localRect) =>
        AddClip(_clip, ToDevice(localToWorld), new SKRect(localRect.XMin, localRect.YMin, localRect.XMax, localRect.YMax));

    public void PopClip()
    {
        if (_clip != _viewClip && _clip >= 0)
            _clip = _clips[_clip].Parent;
    }

    /// <summary>Ends one collector's part: clips it left pushed are dropped.</summary>
    internal void EndItem() => _clip = _viewClip;

    private void AddClip(int parent, in SKMatrix matrix, SKRect rect)
    {
        if (ClipCount == _clips.Length)
            Array.Resize(ref _clips, _clips.Length * 2);
        _clips[ClipCount] = new ClipEntry(parent, matrix, rect);
        _clip = ClipCount++;
    }

    /// <summary>Fills the current view's viewport with a colour.</summary>
    internal void AddClear(SKRect deviceRect, SKColor color) =>
        Add(new DrawCommand { Path = DrawPath.Clear, Bounds = deviceRect, Color = color, Clip = -1, Matrix = SKMatrix.Identity });

    /// <summary>Draws a mesh: vertex colours × texture (white when null), through the material's effects, at the given alpha.</summary>
    public void AddMesh(in Matrix4x4 localToWorld, MeshBuffer mesh, Texture? texture, Material? material, float alpha, bool clipped = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        AddMesh(ToDevice(localToWorld), mesh, texture, material?.GetEffectFilter(), null, material?.GetImageFilter(), alpha, clipped, material);
    }

    /// <summary>
    /// Draws a mesh with a resolved filter; <paramref name="quadFilter"/>, when given, is that filter with the
    /// mesh's one quad colour folded in, which lets tinted image quads take the image-rect path. A material whose
    /// effect builds a paint shader (<paramref name="paintMaterial"/>) draws through the triangle path with it.
    /// </summary>
    internal void AddMesh(in SKMatrix matrix, MeshBuffer mesh, Texture? texture, SKColorFilter? filter, SKColorFilter? quadFilter,
        SKImageFilter? imageFilter, float alpha, bool clipped, Material? paintMaterial = null)
    {
        if (mesh.IndexCount == 0)
            return;
        var alphaByte = Color.ToByte(alpha);
        if (alphaByte == 0)
            return;
        var white = texture is null || texture.IsDestroyed || ReferenceEquals(texture, BuiltinTextures.White);
        ShowsTarget |= !white && ReferenceEquals(texture, Target);
        var affine = matrix.Persp0 == 0 && matrix.Persp1 == 0 && matrix.Persp2 == 1;
        var axisAligned = affine && matrix.SkewX == 0 && matrix.SkewY == 0;
        var command = new DrawCommand
        {
            Mesh = mesh,
            MeshVersion = mesh.Version,
            Matrix = matrix,
            Filter = filter,
            Alpha = alphaByte,
            Clip = clipped ? _clip : _viewClip,
            ImageFilter = imageFilter,
            // An image filter may draw beyond the mesh (a glow), so such a draw goes to every band.
            Bounds = affine && imageFilter is null ? Inflate(matrix.MapRect(mesh.Bounds)) : new SKRect(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue),
            Texture = white ? null : texture,
            TextureVersion = white ? 0 : texture!.Version,
        };
        if (paintMaterial is not null)
        {
            var paint = paintMaterial.GetPaintShader(white ? WhiteShader : _shaders.Get(texture!));
            if (paint is not null)
            {
                if (mesh.GetVertices() is not null)
                    Add(command with { Path = DrawPath.Vertices, Shader = paint });
                return;
            }
        }
        // The image paths sample within the texture; a repeating texture read beyond 0..1 needs the shader.
        var tiles = !white && texture!.wrapMode == TextureWrapMode.Repeat && !mesh.UvsWithinUnit;
        if (!GeneralPathOnly && !tiles && mesh.IsQuads && axisAligned)
        {
            if (mesh.QuadCount == 0)
                return;
            if (white && mesh.HasOneColor)
            {
                Add(command with { Path = DrawPath.Rects });
                return;
            }
            if (!white)
            {
                var flip = !texture!.RowsBottomUp;
                if (IsOpaqueQuad(mesh, matrix, alphaByte, filter, quadFilter, imageFilter) && OpaqueImage(texture) is { } opaque)
                {
                    Add(command with { Path = DrawPath.OpaqueImage, Image = opaque, Flip = flip });
                    return;
                }
                var image = texture.GetImage();
                if (mesh.TryGetAtlas(texture.Width, texture.Height, flip, out _, out _, out _, out var integral))
                {
                    var nearest = integral && MathF.Abs(matrix.ScaleX) == 1 && MathF.Abs(matrix.ScaleY) == 1
                        && MeshBuffer.IsWhole(matrix.TransX) && MeshBuffer.IsWhole(matrix.TransY);
                    Add(command with { Path = DrawPath.Atlas, Image = image, Flip = flip, Nearest = nearest });
                    return;
                }
                if (mesh.HasOneColor && (quadFilter is not null || mesh.FirstQuadColor.WithAlpha(255) == SKColors.White))
                {
                    Add(command with { Path = DrawPath.ImageRects, Image = image, Flip = flip, QuadFilter = quadFilter ?? filter });
                    return;
                }
            }
        }
        if (mesh.GetVertices() is null)
            return;
        Add(command with { Path = DrawPath.Vertices, Shader = white ? null : _shaders.Get(texture!) });
    }

    private static readonly SKRect WholeUv = new(0, 0, 1, 1);

    // One whole white quad at full alpha, unfiltered: its image's pixels can be written as they are.
    private static bool IsOpaqueQuad(MeshBuffer mesh, in SKMatrix matrix, byte alpha, SKColorFilter? filter, SKColorFilter? quadFilter,
        SKImageFilter? imageFilter) =>
        mesh.QuadCount == 1 && alpha == 255 && filter is null && quadFilter is null && imageFilter is null && matrix.ScaleX > 0
        && mesh.HasOneColor && mesh.FirstQuadColor == SKColors.White && mesh.QuadUvs[0] == WholeUv;

    // A render texture's live image: nothing draws into it while the list is played, and it needs no snapshot per change.
    private static SKImage? OpaqueImage(Texture texture)
    {
        if (texture is RenderTexture rendered)
            return rendered.IsOpaque ? rendered.GetLiveImage() : null;
        var image = texture.GetImage();
        return image.AlphaType == SKAlphaType.Opaque && image.ColorType == SKColorType.Rgba8888 ? image : null;
    }

    private static SKRect Inflate(SKRect r) => new(r.Left - 1, r.Top - 1, r.Right + 1, r.Bottom + 1);

    private void Add(in DrawCommand command)
    {
        if (Count == _commands.Length)
            Array.Resize(ref _commands, _commands.Length * 2);
        _commands[Count++] = command;
    }

    /// <summary>
    /// Compares with the previous frame's list: false when both draw the same picture from the same content versions;
    /// otherwise true with the device rows [<paramref name="top"/>, <paramref name="bottom"/>) that may differ —
    /// the bounds of every command that changed, or everything when commands or clips were added or removed.
    /// </summary>
    internal bool Differs(DrawList previous, out float top, out float bottom)
    {
        top = float.MinValue;
        bottom = float.MaxValue;
        if (Count != previous.Count || ClipCount != previous.ClipCount)
            return true;
        for (var i = 0; i < ClipCount; i++)
        {
            if (!_clips[i].SameAs(previous._clips[i]))
                return true;
        }
        var changed = false;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var now = ref _commands[i];
            ref readonly var before = ref previous._commands[i];
            if (now.SameAs(before))
                continue;
            var rows = changed ? (Top: top, Bottom: bottom) : (Top: float.MaxValue, Bottom: float.MinValue);
            top = Math.Min(rows.Top, Math.Min(now.Bounds.Top, before.Bounds.Top));
            bottom = Math.Max(rows.Bottom, Math.Max(now.Bounds.Bottom, before.Bounds.Bottom));
            changed = true;
        }
        return changed;
    }
}
