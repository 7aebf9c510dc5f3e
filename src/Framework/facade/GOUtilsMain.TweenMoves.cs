using System.Numerics;
using UAnimation;

public static partial class GOUtilsMain
{
    /// <summary>
    /// Tweens the object's local position from (startX, startY) to (endX, endY) at its own z, a -1 taking that
    /// coordinate of the current local position; eased by name, calling <paramref name="onComplete"/> at the end.
    /// With <paramref name="removeAllTweens"/> the object's other tweens stop first.
    /// </summary>
    public static Tween? TweenMoveTo(SceneObject? obj, float startX, float startY, float endX, float endY, float duration, float delay,
        string? easeName, bool removeAllTweens, Action? onComplete)
    {
        if (!obj.IsAlive())
            return null;
        if (removeAllTweens)
            RemoveTweens(obj);
        var p = obj.Transform.LocalPosition;
        var start = new Vector3(startX == -1 ? p.X : startX, startY == -1 ? p.Y : startY, p.Z);
        var end = new Vector3(endX == -1 ? p.X : endX, endY == -1 ? p.Y : endY, p.Z);
        return Tween.Make(obj).Duration(duration).Delay(delay).MoveTo(start, end).Ease(EaseFunc.GetFunction(easeName))
            .OnCompleted(onComplete).Go();
    }

    /// <summary>
    /// Tweens the object from <paramref name="objFrom"/>'s world position to <paramref name="objEnd"/>'s, following the
    /// end object while it moves (a missing one of the two means the object itself). A duration of 0 or less puts the
    /// object on the end at once and makes no tween, so nothing is called back.
    /// </summary>
    public static Tween? TweenMoveTo(SceneObject? obj, SceneObject? objFrom, SceneObject? objEnd, float duration, float delay,
        string? easeName, bool removeAllTweens, Action? onComplete)
    {
        if (!obj.IsAlive())
            return null;
        if (removeAllTweens)
            RemoveTweens(obj);
        var end = objEnd.IsAlive() ? objEnd : obj;
        var from = objFrom.IsAlive() ? objFrom : obj;
        if (duration <= 0)
        {
            obj.Transform.Position = end.Transform.Position;
            return null;
        }
        return Tween.Make(obj).Duration(duration).Delay(delay).MoveTo(from, end).Ease(EaseFunc.GetFunction(easeName))
            .OnCompleted(onComplete).Go();
    }

    /// <summary>Scrolls the object's loop list (its tween mover added when missing) to the 1-based <paramref name="line"/>.</summary>
    public static void LoopListTweenMoveTo(SceneObject? obj, int line, float speed, int direction, bool forceMove, float finalOffestX,
        float finalOffestY, Action? onBegin, Action? onEnd)
    {
        if (!obj.IsAlive())
            return;
        var move = obj.GetComponent<UILoopListTweenMove>() ?? obj.AddComponent<UILoopListTweenMove>();
        move.TweenMoveToIndex(line - 1, speed, direction, forceMove, finalOffestX, finalOffestY, onBegin, onEnd);
    }

    // A tween is destroyed at the end of the frame: paused now, a removed tween neither moves the object nor
    // completes (calling back) in what is left of this frame.
    private static void RemoveTweens(SceneObject obj)
    {
        foreach (var tween in Tween.GetAnimtions(obj))
        {
            tween.Pause();
            tween.Destroy();
        }
    }
}
