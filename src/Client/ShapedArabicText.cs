using GameEngine;
using GameEngine.UI;

namespace GameClient;

/// <summary>Shapes and wraps its text with the Arabic fixer before the first frame, so scenes keep Arabic in logical order.</summary>
public sealed class ShapedArabicText : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } text)
            text.text = ArabicFixAdvance.FixUGUI(text, text.text, autoInsertLine: true);
    }
}
