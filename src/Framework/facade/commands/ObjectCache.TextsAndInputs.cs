using GameEngine.UI;
using QuorvaneUI;

// The id-addressed commands on texts, input fields, buttons and other controls.
public static partial class ObjectCache
{
    /// <summary>The text of the target UI text, set as it is: no size fitter is involved.</summary>
    public static void SetText(ObjectCacheKey cacheId, int index, string? content)
    {
        if (GetComponent<Text>(cacheId, index) is { } text)
            text.text = content ?? string.Empty;
    }

    /// <summary>The text of the target UI text; the empty text when missing.</summary>
    public static string GetText(ObjectCacheKey cacheId, int index) => GetComponent<Text>(cacheId, index)?.text ?? string.Empty;

    /// <summary>
    /// The target UI text shows, for <paramref name="contentFlag"/> 1, entry <paramref name="content"/> of the string
    /// table (1-based; the empty text out of range); for 0, <paramref name="content"/> in decimal; else the empty text.
    /// </summary>
    public static void SetText(ObjectCacheKey cacheId, int index, int content, int contentFlag)
    {
        if (GetComponent<Text>(cacheId, index) is not { } text)
            return;
        text.text = contentFlag switch
        {
            1 => GameStrings.Get(content),
            // Interned: a counter shown again and again makes its texts once.
            0 => StringFormatter.FormatInterned("{0}", content),
            _ => string.Empty,
        };
    }

    public static void SetInputFieldText(ObjectCacheKey cacheId, int index, string? content)
    {
        if (GetComponent<InputField>(cacheId, index) is { } field)
            field.text = content ?? string.Empty;
    }

    /// <summary>The text of the target input field; the empty text when missing.</summary>
    public static string GetInputFieldText(ObjectCacheKey cacheId, int index) => GetComponent<InputField>(cacheId, index)?.text ?? string.Empty;

    /// <summary>The content type of the target input field: the integer value of <see cref="InputField.ContentType"/>, passed through as it is.</summary>
    public static void SetInputFieldContentType(ObjectCacheKey cacheId, int index, int type)
    {
        if (GetComponent<InputField>(cacheId, index) is { } field)
            field.contentType = (InputField.ContentType)type;
    }

    /// <summary>Invokes the click event of the target button now.</summary>
    public static void ClickButton(ObjectCacheKey cacheId, int index) => GetComponent<Button>(cacheId, index)?.onClick.Invoke();

    /// <summary>Adds the listener to the target button's click event; false without a button (a missing listener adds nothing).</summary>
    public static bool AddClickEvent(ObjectCacheKey cacheId, int index, Action? clickEvent)
    {
        if (GetComponent<Button>(cacheId, index) is not { } button)
            return false;
        if (clickEvent is not null)
            button.onClick.AddListener(clickEvent);
        return true;
    }

    /// <summary>Removes the listener from the target button's click event, or with none every run-time listener; designer-wired calls stay.</summary>
    public static void RemoveClickEvent(ObjectCacheKey cacheId, int index, Action? clickEvent)
    {
        if (GetComponent<Button>(cacheId, index) is not { } button)
            return;
        if (clickEvent is null)
            button.onClick.RemoveAllListeners();
        else
            button.onClick.RemoveListener(clickEvent);
    }

    /// <summary>-1 changes nothing and looks nothing up; otherwise the target control is interactable for any value but 0.</summary>
    public static void SetSelectable(ObjectCacheKey cacheId, int index, int isSelectable)
    {
        if (isSelectable == -1)
            return;
        if (GetComponent<Selectable>(cacheId, index) is { } selectable)
            selectable.interactable = isSelectable != 0;
    }

    /// <summary>Sets the text through the target size fitter, so its rectangle fits the text.</summary>
    public static void SetSizeFitterText(ObjectCacheKey cacheId, int index, string? text)
    {
        if (GetComponent<UITextSizeFitter>(cacheId, index) is { } fitter)
            fitter.text = text ?? string.Empty;
    }

    /// <summary>The handle size of the target scrollbar.</summary>
    public static void SetScrollBarSize(ObjectCacheKey cacheId, int index, float size)
    {
        if (GetComponent<Scrollbar>(cacheId, index) is { } scrollbar)
            scrollbar.size = size;
    }
}
