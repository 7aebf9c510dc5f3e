using System.Numerics;
using GameEngine.UI;
using static QuorvaneUI.TagGenerator;

namespace QuorvaneUI;

/// <summary>The "Link" tag: a run of the text that reports pointer down, up and click on its characters.</summary>
public sealed class TagLinkSupport : TagSupport, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string LinkTagName = "Link";

    /// <summary>The links of the last layout, in tag order.</summary>
    public readonly List<HyperLinkInfo> linkTags = new();

    public readonly HyperTouchEvent onDown = new();
    public readonly HyperTouchEvent onUp = new();
    public readonly HyperTouchEvent onClick = new();

    /// <summary>The link under the last pointer-down, or none.</summary>
    public HyperLinkInfo? pressedLink { get; private set; }

    public RectTransform transform => (RectTransform)Transform;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (HitTest(eventData) is not var (link, index))
            return;
        pressedLink = link;
        onDown.Invoke(EventData(link, index));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (HitTest(eventData) is var (link, index))
            onUp.Invoke(EventData(link, index));
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (HitTest(eventData) is not var (link, index) || link != pressedLink)
            return;
        onClick.Invoke(EventData(link, index));
        pressedLink = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        onDown.RemoveAllListeners();
        onUp.RemoveAllListeners();
        onClick.RemoveAllListeners();
    }

    protected override string TagName => LinkTagName;

    protected override void ClearPlaced() => linkTags.Clear();

    // The content follows through the formatting pass itself; a link without content shows its value.
    protected override string FormatTag(TagInfo tag) => tag.content is null ? tag.tagValue ?? "" : "";

    protected override void LayoutTag(TagInfo tag, Vector2 at) => linkTags.Add(new HyperLinkInfo
    {
        url = tag.tagValue ?? "",
        startIndex = tag.formatedPositionIndex,
        endIndex = tag.formatedPositionIndex + tag.formatedContent.Length,
    });

    private HyperClickEventData EventData(HyperLinkInfo link, int index) => new()
    {
        charValue = index < HostText!.text.Length ? HostText.text[index] : '\0',
        linkInfo = link,
    };

    /// <summary>The link and character under the pointer, by the character boxes of the text's last layout.</summary>
    private (HyperLinkInfo Link, int Index)? HitTest(PointerEventData eventData)
    {
        if (HostText is null || linkTags.Count == 0)
            return null;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(transform, eventData.position, eventData.pressEventCamera, out var local))
            return null;
        var layout = HostText.cachedTextGenerator;
        var characters = layout.characters;
        var lines = layout.lines;
        // The layout is in pixels; the engine's extents are the laid-out block, not the generation area, so the
        // pixels-to-units factor is the text's own.
        var sx = 1f / HostText.pixelsPerUnit;
        var sy = sx;
        foreach (var link in linkTags)
        {
            var end = Math.Min(link.endIndex, characters.Count);
            for (var i = Math.Max(link.startIndex, 0); i < end; i++)
            {
                var c = characters[i];
                var lineHeight = LineOf(lines, i).height;
                var box = new Rect(sx * c.cursorPos.X, sy * c.cursorPos.Y - sy * lineHeight, sx * c.charWidth, sy * lineHeight);
                if (box.Contains(local))
                    return (link, i);
            }
        }
        return null;
    }

    private static UILineInfo LineOf(IReadOnlyList<UILineInfo> lines, int index)
    {
        var found = lines.Count > 0 ? lines[0] : default;
        for (var i = 0; i < lines.Count && lines[i].startCharIdx <= index; i++)
            found = lines[i];
        return found;
    }

    /// <summary>One link of the formatted text: its characters [startIndex, endIndex) and its address.</summary>
    public sealed class HyperLinkInfo
    {
        public int startIndex;
        public int endIndex;
        public string url = "";
    }

    /// <summary>What a link event reports: the character hit and its link.</summary>
    public sealed class HyperClickEventData
    {
        public char charValue;
        public HyperLinkInfo? linkInfo;
    }

    /// <summary>An engine event carrying one <see cref="HyperClickEventData"/>.</summary>
    public sealed class HyperTouchEvent : EngineEvent<HyperClickEventData>
    {
    }
}
