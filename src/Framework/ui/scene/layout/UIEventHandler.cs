using System.Numerics;
using GameEngine.UI;

/// <summary>One-line operations on its rectangle and on the current UI scene that designers bind to UI events.</summary>
public sealed class UIEventHandler : Behaviour
{
    public void SetPositionX(float x)
    {
        if (Transform is RectTransform rect)
            rect.anchoredPosition = rect.anchoredPosition with { X = x };
    }

    public void SetPositionY(float y)
    {
        if (Transform is RectTransform rect)
            rect.anchoredPosition = rect.anchoredPosition with { Y = y };
    }

    public void SetScale(float scale) => Transform.LocalScale = new Vector3(scale, scale, 1f);

    /// <summary>Lets the whole current UI scene accept or ignore touches, through a canvas group on its object.</summary>
    public void SetTouchable(bool touchable)
    {
        var scene = UISceneManager.Current;
        if (scene is null)
            return;
        var group = scene.GetComponent<CanvasGroup>() ?? scene.SceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = touchable;
    }

    public void PlaySound(string soundName) => AudioManager.INSTANCE.PlaySound(soundName, false, -1);

    public void PauseMusic(bool isPause = true) => AudioManager.INSTANCE.PauseMusic(isPause);

    public void SetEscapeEnable(bool isEnable) => UIPage.EnableEscape = isEnable;
}
