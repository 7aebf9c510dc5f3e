using System.Numerics;
using GameEngine.UI;
using static QuorvaneUI.TagGenerator;

namespace QuorvaneUI;

/// <summary>
/// Base of a tag handler beside a <see cref="CustomTagText"/>: registers its formatter and layouter once, when
/// created, and forgets what it placed when a new layout begins or it is destroyed.
/// </summary>
public abstract class TagSupport : Behaviour
{
    private Action? _onLayoutBegin;

    protected CustomTagText? TagText { get; private set; }

    protected Text? HostText { get; private set; }

    protected abstract string TagName { get; }

    protected abstract string FormatTag(TagInfo tag);

    protected abstract void LayoutTag(TagInfo tag, Vector2 at);

    /// <summary>Removes what the last layout placed.</summary>
    protected abstract void ClearPlaced();

    protected override void Awake()
    {
        TagText = GetComponent<CustomTagText>();
        HostText = GetComponent<Text>();
        if (TagText is null || HostText is null)
        {
            QVDebug.LogError(GetType().Name + " needs a CustomTagText and a Text on its object", QVLogFlags.Default, this);
            return;
        }
        TagText.AddTagFormatter(TagName, FormatTag);
        TagText.RegOnTagLayout(TagName, LayoutTag);
        _onLayoutBegin = ClearPlaced;
        TagText.onLayoutBegin += _onLayoutBegin;
    }

    protected override void OnDestroy()
    {
        if (TagText is not null)
            TagText.onLayoutBegin -= _onLayoutBegin;
        ClearPlaced();
    }
}
