/*
 * Shows a live countdown inside rich text by reserving blank room in the line and laying a
 * separate timer object over it. FormatTag writes a quad of the size the tag asks for, or of a
 * measured sample time; LayoutTag later builds the timer at the position it is given. Finished
 * timers are kept in timeCounterMap, from which ClearPlaced destroys them.
 */
using System.Globalization;
using System.Numerics;
using GameEngine.UI;
using static QuorvaneUI.TagGenerator;

namespace QuorvaneUI;

/// <summary>The "TimeCount" tag: an invisible placeholder glyph with a child countdown to the tag's epoch time on top.</summary>
public sealed class TagTimeCountSupport : TagSupport
{
    public const string TimeCountTagName = "TimeCount";
    /// <summary>
    /// Measured in place of the real time left, so the room reserved doesn't depend on the current
    /// digits.
    /// </summary>
    private const string Sample = "00:00:00";

    private static TextGenerator? _measure;

    /// <summary>The countdowns placed at the last layout, per tag.</summary>
    public readonly Dictionary<TagInfo, UITimeCounter> timeCounterMap = new();

    private static TextGenerator Measure => _measure ??= new TextGenerator();

    protected override string TagName => TimeCountTagName;

    protected override string FormatTag(TagInfo tag)
    {
        var height = tag.height;
        // Zero stands for no height given; the measured value stays local, so LayoutTag measures
        // again.
        if (height == 0)
            height = TagMeasure.PreferredHeight(Measure, HostText!, Sample);
        var width = tag.width;
        if (width == 0)
            width = TagMeasure.PreferredWidth(Measure, HostText!, Sample);
        tag.quad = true;
        // The quad's width is a ratio to its size: height 20 and width 80 give size=20 width=4.
        // Using 1 for a zero height avoids dividing by zero.
        var size = height == 0 ? 1 : height;
        return string.Format(CultureInfo.InvariantCulture, "<quad size={0} width={1}/>", size, width / size);
    }

    protected override void LayoutTag(TagInfo tag, Vector2 at)
    {
        if (string.IsNullOrEmpty(tag.tagValue))
        {
            QVDebug.LogError("targetTime needed for <TimeCount>", QVLogFlags.Default, this);
            return;
        }
        SceneObject? placed = null;
        try
        {
            var fontSize = tag.GetValue("fontSize") is { } sizeText ? TagFontSize(sizeText) : HostText!.fontSize;
            // Seconds since 1970 need a double: a float step is 128 s at present epoch times.
            var target = double.Parse(tag.tagValue, NumberStyles.Float, CultureInfo.InvariantCulture);
            placed = new SceneObject("TimeCount");
            var text = placed.AddComponent<Text>();
            text.font = HostText!.font;
            text.fontSize = fontSize;
            text.alignment = TextAnchor.LowerLeft;
            var counter = placed.AddComponent<UITimeCounter>();
            var height = tag.height;
            if (height == 0)
                height = TagMeasure.PreferredHeight(Measure, text, Sample);
            var width = tag.width;
            if (width == 0)
                width = TagMeasure.PreferredWidth(Measure, text, Sample);
            var now = (SystemClock.Current.UtcNow - DateTime.UnixEpoch).TotalSeconds;
            // Narrowed to float only after the subtraction, when the number is small: a target 90
            // seconds ahead gives 90, one already past gives a negative total.
            counter.totalTime = (float)(target - now);
            counter.Begin();
            // The countdown's digits stand on the line's baseline, as the text around them does.
            var baseline = TagMeasure.BaselineAboveBottom(text, HostText.pixelsPerUnit);
            TagMeasure.Place(text.rectTransform, Transform, at - new Vector2(0, baseline), new Vector2(width, height));
            // Stored last, so a tag that failed on the way is not in the map; the catch destroys
            // its object instead.
            timeCounterMap[tag] = counter;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
            if (placed is not null)
                Objects.Destroy(placed);
        }
    }

    private static int TagFontSize(string text)
    {
        // Malformed text throws here, as the range check does below, and LayoutTag's catch logs
        // either.
        var size = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (size < 1 || size > RichTextLimits.MaxTagSize)
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "<TimeCount> asks for font size {0}, outside 1 to {1}.", size, RichTextLimits.MaxTagSize));
        return size;
    }

    protected override void ClearPlaced()
    {
        foreach (var counter in timeCounterMap.Values)
        {
            // A counter may already be gone by other means; a live one goes with its whole object,
            // text included.
            if (counter.IsAlive())
                Objects.Destroy(counter.SceneObject);
        }
        timeCounterMap.Clear();
    }
}
