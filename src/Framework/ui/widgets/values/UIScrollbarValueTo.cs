using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Animates the size of the scrollbar on the same object.</summary>
public sealed class UIScrollbarValueTo : UIComponentValueTo<Scrollbar>
{
    protected override void OnInit(Scrollbar comp)
    {
    }

    protected override void SetProgress(float progress) => _comp!.size = progress;
}
