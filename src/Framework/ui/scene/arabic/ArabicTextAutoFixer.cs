/*
 * Keeps the content of the Text component on the same object shaped for right-to-left script.
 * Awake settles whether the component works at all. Update then compares the text with curStr and,
 * on a difference, passes content holding a right-to-left character through
 * ArabicFixAdvance.FixUGUI. The result goes into both the text and curStr, so the fixer's own
 * output is not taken for new input.
 */
using GameEngine.UI;

/// <summary>
/// Re-shapes its text whenever the text changes, while the player's language is Arabic (stored language "13", or
/// the device's when none is stored); decided once, when created.
/// </summary>
public sealed class ArabicTextAutoFixer : Behaviour
{
    private const string ArabicLanguage = "13";

    [Serialized]
    public bool enable { get; set; } = true;

    [Serialized]
    public bool autoInsertLine { get; set; } = true;

    [Serialized]
    public bool horizontalOverflow { get; set; }

    [Serialized]
    public bool rightAlignment { get; set; }

    [Serialized]
    public Transform? rightObj { get; set; }

    public bool isArabic { get; private set; }

    public Text? textComponent { get; private set; }

    public string curStr { get; private set; } = "";

    protected override void Awake()
    {
        Enabled = enable;
        if (!enable)
            return;
        var stored = GameLocalStorage.INSTANCE.GetValue("Language");
        isArabic = stored == ArabicLanguage || (stored.Length == 0 && Application.systemLanguage == SystemLanguage.Arabic);
        if (!isArabic)
        {
            Enabled = false;
            return;
        }
        textComponent = GetComponent<Text>();
        // The text found here counts as already seen, so Update shapes only what is assigned
        // later.
        curStr = textComponent?.text ?? "";
        if (rightAlignment && rightObj is not null)
            rightObj.SceneObject.SetActive(false);
        if (horizontalOverflow && textComponent is not null)
            textComponent.horizontalOverflow = HorizontalWrapMode.Overflow;
    }

    protected override void Update()
    {
        if (!isArabic || !enable || textComponent is not { } text || string.Equals(text.text, curStr, StringComparison.Ordinal))
            return;
        var content = text.text;
        string result;
        if (HasRightToLeft(content))
        {
            result = ArabicFixAdvance.FixUGUI(text, content, autoInsertLine);
            // An alignment with remainder 0 moves to remainder 2 within its group of three, so 3
            // becomes 5; remainder 1 stays as it is.
            if (rightAlignment && (int)text.alignment % 3 == 0)
                text.alignment += 2;
        }
        else
        {
            result = content;
            // The reverse shift for content without right-to-left characters: 5 goes back to 3.
            if (rightAlignment && (int)text.alignment % 3 == 2)
                text.alignment -= 2;
        }
        text.text = result;
        curStr = result;
    }

    private static bool HasRightToLeft(string content)
    {
        foreach (var c in content)
        {
            if (ArabicFixerTool.IsRTL(c))
                return true;
        }
        return false;
    }
}
