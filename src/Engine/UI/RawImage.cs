using System.Numerics;

namespace GameEngine.UI;

/// <summary>Draws any texture (a render texture too) over its rect, showing the part given by <see cref="uvRect"/>.</summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    [Serialized]
    public Texture? texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value))
                return;
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    /// <summary>The shown part of the texture in UV space (0..1, origin bottom left).</summary>
    [Serialized]
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture mainTexture => _texture.IsAlive() ? _texture : material.mainTexture is { IsDestroyed: false } t ? t : base.mainTexture;

    /// <summary>Sizes the rect to the shown part of the texture in pixels.</summary>
    public override void SetNativeSize()
    {
        if (!_texture.IsAlive())
            return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        UIMesh.AddQuad(vh, r.Min, r.Max, color.ToColor32(), _uvRect.Min, _uvRect.Max);
    }
}
