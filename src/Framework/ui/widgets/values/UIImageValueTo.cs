using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Animates the fill amount of the image on the same object.</summary>
public sealed class UIImageValueTo : UIComponentValueTo<Image>
{
    protected override void OnInit(Image comp) => comp.type = Image.Type.Filled;

    protected override void SetProgress(float progress) => _comp!.fillAmount = progress;
}
