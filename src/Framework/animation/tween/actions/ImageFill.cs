using GameEngine.UI;

namespace UAnimation;

/// <summary>Fills the object's UI image between two amounts; the progress is clamped, so an overshooting ease does not overshoot.</summary>
public sealed class ImageFill : IAction
{
    private Image? _image;
    private float _from;
    private float _to = 1f;

    private Image image => _image.IsAlive() ? _image
        : _image = tween.GetComponent<Image>() ?? throw new InvalidOperationException($"ImageFill needs an Image on \"{tween.Name}\".");

    /// <summary>Sets the fill amount at once and keeps it as the start.</summary>
    public ImageFill From(float value)
    {
        image.fillAmount = value;
        _from = value;
        return this;
    }

    public ImageFill To(float value)
    {
        _to = value;
        return this;
    }

    public override void Update(float transTime, float realTime) => image.fillAmount = _from + Math.Clamp(transTime, 0f, 1f) * (_to - _from);
}
