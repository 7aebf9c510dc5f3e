/*
 * Turns a sprite and its settings into a mesh, a texture and layout sizes. Setters store a value
 * and mark work dirty; the inherited Rebuild later calls OnPopulateMesh, which passes the rect to
 * ImageGrid, ImageFill or a single UIMesh quad according to the type. Mesh, texture and sizes all
 * go through activeSprite, so a destroyed sprite counts as none. Sprite pixels become canvas units
 * through division by pixelsPerUnit, or by MultipliedPpu for sliced and tiled images.
 */
using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Draws a sprite (or plain colour when there is none) over its rect: stretched (optionally keeping the
/// sprite's aspect), nine-sliced by the sprite's borders, tiled, or partly filled — horizontally,
/// vertically or radially over 90, 180 or 360 degrees from a chosen origin.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>How the sprite covers the rect.</summary>
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    /// <summary>How a filled image grows with its fill amount.</summary>
    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>
    /// The origin is stored as a plain int, so these numbers matter: ImageFill tests a linear fill
    /// for 1, which is Right here and Top in the vertical enum, and takes any other value as the
    /// start of the axis.
    /// </summary>
    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    public enum Origin90
    {
        BottomLeft = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomRight = 3,
    }

    public enum Origin180
    {
        Bottom = 0,
        Left = 1,
        Top = 2,
        Right = 3,
    }

    /// <summary>
    /// Runs counter-clockwise from the bottom, while Origin180 runs clockwise, so 1 means Right
    /// here but Left there.
    /// </summary>
    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private Type _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private float _pixelsPerUnitMultiplier = 1f;

    [Serialized]
    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            // The sprite decides the preferred size, the mesh and the texture, so layout, vertices
            // and material are all marked.
            SetAllDirty();
        }
    }

    /// <summary>Drawn instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite ?? _sprite;
        set
        {
            if (ReferenceEquals(_overrideSprite, value))
                return;
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>The sprite that is drawn.</summary>
    public Sprite? activeSprite => _overrideSprite.IsAlive() ? _overrideSprite : _sprite.IsAlive() ? _sprite : null;

    /// <summary>How the sprite fills the rect; saved as "imageType", since "type" names the component in documents.</summary>
    [Serialized("imageType")]
    public Type type
    {
        get => _type;
        set => SetVertexField(ref _type, value);
    }

    [Serialized]
    public bool preserveAspect
    {
        get => _preserveAspect;
        set => SetVertexField(ref _preserveAspect, value);
    }

    [Serialized]
    public bool fillCenter
    {
        get => _fillCenter;
        set => SetVertexField(ref _fillCenter, value);
    }

    [Serialized]
    public FillMethod fillMethod
    {
        get => _fillMethod;
        set
        {
            if (_fillMethod == value)
                return;
            _fillMethod = value;
            // The same number names a different origin in each enum (1 is Right, Top, TopLeft or
            // Left), so it goes back to 0. Set the method before the origin, or a change of method
            // discards the origin.
            _fillOrigin = 0;
            SetVerticesDirty();
        }
    }

    /// <summary>Filled part, 0..1.</summary>
    [Serialized]
    public float fillAmount
    {
        get => _fillAmount;
        set => SetVertexField(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    [Serialized]
    public bool fillClockwise
    {
        get => _fillClockwise;
        set => SetVertexField(ref _fillClockwise, value);
    }

    /// <summary>The origin, as the value of the origin enum of the fill method.</summary>
    [Serialized]
    public int fillOrigin
    {
        get => _fillOrigin;
        set => SetVertexField(ref _fillOrigin, value);
    }

    [Serialized]
    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // Sizes are divided by MultipliedPpu, so the floor keeps this factor from turning it zero
        // or negative.
        set => SetVertexField(ref _pixelsPerUnitMultiplier, Math.Max(0.01f, value));
    }

    public bool hasBorder => activeSprite is { } s && s.Border.LengthSquared() > 0;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var spritePpu = activeSprite?.PixelsPerUnit ?? 100f;
            var reference = canvas?.referencePixelsPerUnit ?? 100f;
            // A sprite of 200 pixels per unit on a canvas with reference 100 gives 2, so 64 sprite
            // pixels cover 32 canvas units. A missing sprite or canvas counts as 100, and a
            // reference of zero or less gives 1.
            return reference > 0 ? spritePpu / reference : 1f;
        }
    }

    public override Texture mainTexture
    {
        get
        {
            if (activeSprite is { } s)
                return s.Texture;
            return material.mainTexture is { IsDestroyed: false } t ? t : base.mainTexture;
        }
    }

    public virtual float minWidth => _type is Type.Sliced or Type.Tiled && activeSprite is { } s ? (s.Border.X + s.Border.Z) / MultipliedPpu : 0;

    /// <summary>
    /// Sliced and tiled images ask for at least the room of their two borders and follow the
    /// multiplier; simple and filled ones ignore it.
    /// </summary>
    public virtual float preferredWidth => activeSprite is { } s ? (_type is Type.Sliced or Type.Tiled ? Math.Max(minWidth, s.Rect.Width / MultipliedPpu) : s.Rect.Width / pixelsPerUnit) : 0;

    public virtual float flexibleWidth => -1;

    public virtual float minHeight => _type is Type.Sliced or Type.Tiled && activeSprite is { } s ? (s.Border.Y + s.Border.W) / MultipliedPpu : 0;

    public virtual float preferredHeight => activeSprite is { } s ? (_type is Type.Sliced or Type.Tiled ? Math.Max(minHeight, s.Rect.Height / MultipliedPpu) : s.Rect.Height / pixelsPerUnit) : 0;

    public virtual float flexibleHeight => -1;

    public virtual int layoutPriority => 0;

    private float MultipliedPpu => pixelsPerUnit * _pixelsPerUnitMultiplier;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rect to the sprite's pixel size (in canvas units), collapsing stretched anchors.</summary>
    public override void SetNativeSize()
    {
        if (activeSprite is not { } s)
            return;
        var ppu = pixelsPerUnit;
        var rt = rectTransform;
        // The anchors are brought together first, because sizeDelta is the rect's own size only
        // when they coincide. A 200×100 sprite at 2 pixels per unit becomes 100×50.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = activeSprite;
        var color32 = color.ToColor32();
        if (s is null)
        {
            var r = GetPixelAdjustedRect();
            if (_type == Type.Filled)
                ImageFill.Generate(vh, r, new Rect(0, 0, 1, 1), _fillMethod, _fillOrigin, _fillAmount, _fillClockwise, color32);
            else
                UIMesh.AddQuad(vh, r.Min, r.Max, color32, Vector2.Zero, Vector2.One);
            return;
        }
        switch (_type)
        {
            // The guard applies to Sliced alone: a sliced sprite without borders falls through to
            // the default quad, while Tiled goes to the grid either way. The grid gets the full
            // rect, so preserveAspect has no effect there.
            case Type.Sliced when hasBorder:
            case Type.Tiled:
                ImageGrid.Generate(vh, GetPixelAdjustedRect(), s, MultipliedPpu, _type == Type.Tiled, _fillCenter, color32);
                break;
            case Type.Filled:
                ImageFill.Generate(vh, DrawingRect(s), s.UvRect, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise, color32);
                break;
            default:
                var r = DrawingRect(s);
                var uv = s.UvRect;
                UIMesh.AddQuad(vh, r.Min, r.Max, color32, uv.Min, uv.Max);
                break;
        }
    }

    private Rect DrawingRect(Sprite s)
    {
        var r = GetPixelAdjustedRect();
        // The ratios below divide by both heights, so a flat sprite or rect keeps the rect
        // unchanged.
        if (!_preserveAspect || s.Rect.Height <= 0 || r.Height <= 0)
            return r;
        var spriteRatio = s.Rect.Width / s.Rect.Height;
        var rectRatio = r.Width / r.Height;
        var pivot = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            var old = r.Height;
            r.Height = r.Width / spriteRatio;
            r.Y += (old - r.Height) * pivot.Y;
        }
        else
        {
            // The pivot decides where the freed space goes: a square sprite in a 200×100 rect gets
            // width 100, and X moves by 50 with pivot 0.5 or stays put with pivot 0.
            var old = r.Width;
            r.Width = r.Height * spriteRatio;
            r.X += (old - r.Width) * pivot.X;
        }
        return r;
    }

    /// <summary>
    /// Stores a setting that affects the mesh and skips the rebuild when it is equal. On a disabled
    /// graphic only the field changes, and OnEnable marks everything dirty later.
    /// </summary>
    private void SetVertexField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
