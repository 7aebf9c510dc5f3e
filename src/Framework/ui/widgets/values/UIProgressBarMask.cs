/*
 * Shows a fraction of a bar by shifting a mask of the bar's full size and moving the image the
 * opposite way. The work happens in the percent setter, which reads the bar's current size, so a
 * resized bar is laid out anew only when percent is set again.
 */
using System.Numerics;
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>A bar uncovered by a rectangular mask that slides over a still image, with an optional marker at its end.</summary>
public sealed class UIProgressBarMask : Behaviour
{
    [Serialized] public Image? image;
    [Serialized] public bool rightToLeft;
    [Serialized] public RectMask2D? mask;
    [Serialized] public SceneObject? light;
    [Serialized] private float _percent = 1f;

    public float percent
    {
        get => _percent;
        set
        {
            // Stored before the check, so the getter returns the new value even when nothing can
            // be drawn.
            _percent = value;
            if (image is null || mask is null)
            {
                QVDebug.LogError("Image or Mask is null", QVLogFlags.Default, this);
                return;
            }
            var bar = ((RectTransform)Transform).rect;
            var size = new Vector2(bar.Width, bar.Height);
            var side = rightToLeft ? 1f : -1f;
            var hidden = size.X * (1f - value);
            var maskRect = mask.rectTransform;
            maskRect.sizeDelta = size;
            maskRect.anchoredPosition = new Vector2(side * hidden, 0);
            // Cancels the mask's shift for an image parented to the mask: at width 200 and 0.25
            // the mask moves by -150 and the image by 150.
            image.rectTransform.anchoredPosition = new Vector2(-side * hidden, 0);
            // Measured from the centre: at width 200, 0.25 puts the marker at -50.
            if (light?.Transform is RectTransform lightRect)
                lightRect.anchoredPosition = new Vector2(size.X * (value - 0.5f), 0);
        }
    }
}
