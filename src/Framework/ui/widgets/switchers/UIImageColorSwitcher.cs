using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Switches the colour of the image on its object.</summary>
public sealed class UIImageColorSwitcher : UIColorSwitcher
{
    private Image? _image;

    protected override Graphic? graphic => _image.IsAlive() ? _image : _image = GetComponent<Image>();
}
