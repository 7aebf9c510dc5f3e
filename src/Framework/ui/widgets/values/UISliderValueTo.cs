using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Animates the value of the slider on the same object.</summary>
public sealed class UISliderValueTo : UIComponentValueTo<Slider>
{
    protected override void OnInit(Slider comp)
    {
    }

    protected override void SetProgress(float progress) => _comp!.value = progress;
}
