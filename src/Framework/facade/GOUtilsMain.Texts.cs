using GameEngine.UI;
using QuorvaneUI;

public static partial class GOUtilsMain
{
    /// <summary>Sets the text of the object's UI text, through its <see cref="UITextSizeFitter"/> when it has one so the rectangle fits.</summary>
    public static void SetText(SceneObject? obj, string? text)
    {
        if (obj.IsAlive() && obj.GetComponent<Text>() is { } uiText)
            SetText(obj, uiText, text);
    }

    /// <summary>As <see cref="SetText(SceneObject?, string?)"/>, then the UI text takes <paramref name="color"/>.</summary>
    public static void SetText(SceneObject? obj, string? text, Color color)
    {
        if (!obj.IsAlive() || obj.GetComponent<Text>() is not { } uiText)
            return;
        SetText(obj, uiText, text);
        uiText.color = color;
    }

    /// <summary>Puts the object's text back to the colour its <see cref="UITextSwitchColor"/> remembered, adding one when missing.</summary>
    public static void SwitchTextColorToOld(SceneObject? obj)
    {
        if (obj.IsAlive())
            (obj.GetComponent<UITextSwitchColor>() ?? obj.AddComponent<UITextSwitchColor>()).RestoreColor();
    }

    /// <summary>Switches the object's text to <paramref name="color"/> through its <see cref="UITextSwitchColor"/>, adding one when missing.</summary>
    public static void SwitchTextColorToNew(SceneObject? obj, Color color)
    {
        if (obj.IsAlive())
            (obj.GetComponent<UITextSwitchColor>() ?? obj.AddComponent<UITextSwitchColor>()).ChangeColor(color);
    }

    private static void SetText(SceneObject obj, Text uiText, string? text)
    {
        if (obj.GetComponent<UITextSizeFitter>() is { } fitter)
            fitter.text = text ?? string.Empty;
        else
            uiText.text = text ?? string.Empty;
    }
}
