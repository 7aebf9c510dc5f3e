using UAnimation;

public static partial class GOUtilsMain
{
    /// <summary>
    /// Plays the player's tween of that name (the first one for an empty name) forwards, or backwards with
    /// <paramref name="isPlayInverse"/>. A <paramref name="duration"/> other than 0 becomes the tween's duration
    /// for this and later plays.
    /// </summary>
    public static void PlayTween(TweenPlayer? tweenPlayer, string? tweenName, bool isPlayInverse, float duration)
    {
        if (FindTween(tweenPlayer, tweenName) is not { } tween)
            return;
        if (duration != 0)
            tween.duration = duration;
        if (isPlayInverse)
            tween.PlayInverse();
        else
            tween.Play();
    }

    /// <summary><see cref="PlayTween(TweenPlayer?, string?, bool, float)"/> on the object's player; none is added.</summary>
    public static void PlayTween(SceneObject? obj, string? tweenName, bool isPlayInverse, float duration)
    {
        if (obj.IsAlive())
            PlayTween(obj.GetComponent<TweenPlayer>(), tweenName, isPlayInverse, duration);
    }

    /// <summary>Stops the player's tween of that name (the first one for an empty name).</summary>
    public static void StopTween(TweenPlayer? tweenPlayer, string? tweenName) => FindTween(tweenPlayer, tweenName)?.Stop();

    /// <summary><see cref="StopTween(TweenPlayer?, string?)"/> on the object's player; none is added.</summary>
    public static void StopTween(SceneObject? obj, string? tweenName)
    {
        if (obj.IsAlive())
            StopTween(obj.GetComponent<TweenPlayer>(), tweenName);
    }

    /// <summary>Sets the completion and then the start callback of the player's tween of that name.</summary>
    public static void SetTweenEvent(TweenPlayer? tweenPlayer, string? tweenName, Action? onComplete, Action? onStart)
    {
        if (!tweenPlayer.IsAlive())
            return;
        tweenPlayer.SetCompleteCallBack(tweenName ?? "", onComplete);
        tweenPlayer.SetStartCallBack(tweenName ?? "", onStart);
    }

    /// <summary><see cref="SetTweenEvent(TweenPlayer?, string?, Action?, Action?)"/> on the object's player; none is added.</summary>
    public static void SetTweenEvent(SceneObject? obj, string? tweenName, Action? onComplete, Action? onStart)
    {
        if (obj.IsAlive())
            SetTweenEvent(obj.GetComponent<TweenPlayer>(), tweenName, onComplete, onStart);
    }

    private static TweenPlayerInternal? FindTween(TweenPlayer? tweenPlayer, string? tweenName)
    {
        if (!tweenPlayer.IsAlive())
            return null;
        return string.IsNullOrEmpty(tweenName) ? tweenPlayer.GetTweenPlayerInternal(0) : tweenPlayer.GetTweenPlayerInternalByName(tweenName);
    }
}
