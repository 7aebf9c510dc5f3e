using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Shows one sprite of a designer-set list on the image of its object, or on its sprite renderer when it has no image.</summary>
public sealed class UISpriteSwitcher : Behaviour
{
    [Serialized] private Sprite?[] _sprites = [];
    private Image? _image;
    private SpriteRenderer? _render;

    public Sprite?[] sprites
    {
        get => _sprites;
        set => _sprites = value ?? [];
    }

    public Image? image => _image.IsAlive() ? _image : _image = GetComponent<Image>();

    public SpriteRenderer? render => _render.IsAlive() ? _render : _render = GetComponent<SpriteRenderer>();

    /// <summary>Shows sprite <paramref name="index"/> (0-based); an index outside the list does nothing.</summary>
    public void Switch(int index)
    {
        if (index < 0 || index >= _sprites.Length)
            return;
        SetSprite(_sprites[index]);
    }

    public void SetSprite(Sprite? sprite)
    {
        if (image is { } i)
            i.sprite = sprite;
        else if (render is { } r)
            r.sprite = sprite;
    }
}
