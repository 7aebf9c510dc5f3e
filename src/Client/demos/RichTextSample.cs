using System.Globalization;
using GameEngine;
using QuorvaneUI;

namespace GameClient;

/// <summary>Fills the tagged text of the rich-text sample scene (an inline image, a link, a countdown an hour ahead) and reports link clicks.</summary>
public sealed class RichTextSample : Behaviour
{
    protected override void Awake()
    {
        var target = (SystemClock.Current.UtcNow - DateTime.UnixEpoch).TotalSeconds + 3600;
        GetComponent<CustomTagText>()!.text = string.Format(CultureInfo.InvariantCulture,
            "A disc <Image=UI%2FDisc height=40/> inline, a <Link=https:%2F%2Fexample.com%2Fshop><color=#6CB4FF><b>shop link</b></color></Link> to click, and a sale ending in <TimeCount={0:0}/>.",
            target);
        GetComponent<TagLinkSupport>()!.onClick.AddListener(e => EngineLog.Log($"Link clicked: {e.linkInfo?.url}"));
    }
}
