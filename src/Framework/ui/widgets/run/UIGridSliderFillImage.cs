using GameEngine.UI;

/// <summary>A raw image that tiles its texture once per unit of its slider's value: (0, 0, value, 1) whenever its rectangle changes size.</summary>
public sealed class UIGridSliderFillImage : RawImage
{
    public Slider? slider;

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (slider is { } s)
            uvRect = new Rect(0, 0, s.value, 1);
    }
}
