using System.Numerics;
using GameEngine.UI;

namespace UAnimation;

/// <summary>Shortcuts that get or create an action of the tween, configure it and return the tween, for one chained expression.</summary>
public static class TweenExt
{
    public static Tween MoveTo(this Tween tween, Vector3 pos)
    {
        tween.GetAction<UAnimation.MoveTo>().To(pos);
        return tween;
    }

    public static Tween MoveTo(this Tween tween, Vector3 from, Vector3 to)
    {
        tween.GetAction<UAnimation.MoveTo>().From(from).To(to);
        return tween;
    }

    /// <summary>From one object's world position to another's, following the second while it moves.</summary>
    public static Tween MoveTo(this Tween tween, SceneObject objFrom, SceneObject objTo)
    {
        tween.GetAction<UAnimation.MoveTo>().FromObject(objFrom.Transform).ToObject(objTo.Transform);
        return tween;
    }

    public static Tween ScaleTo(this Tween tween, Vector3 scale)
    {
        tween.GetAction<UAnimation.ScaleTo>().To(scale);
        return tween;
    }

    public static Tween ScaleTo(this Tween tween, Vector3 from, Vector3 to)
    {
        tween.GetAction<UAnimation.ScaleTo>().From(from).To(to);
        return tween;
    }

    /// <summary>The scale action with the target local scale (x, y, z), starting from the current scale.</summary>
    public static Tween ScaleTo(this Tween tween, float x, float y, float z) => tween.ScaleTo(new Vector3(x, y, z));

    public static Tween RotateTo(this Tween tween, Vector3 rotation) => tween.GetAction<UAnimation.RotateTo>().To(rotation);

    public static Tween RotateTo(this Tween tween, Vector3 from, Vector3 to) => tween.GetAction<UAnimation.RotateTo>().From(from).To(to);

    public static Tween ValueTo(this Tween tween, float from, float to, Action<float>? onValueUpdate)
    {
        tween.GetAction<UAnimation.ValueTo>().Setup(from, to, onValueUpdate);
        return tween;
    }

    public static Tween Move(this Tween tween, Vector3 delta) => tween.GetAction<UAnimation.Move>().To(delta);

    public static Tween GraphicColorTo(this Tween tween, Color color)
    {
        tween.GetAction<UAnimation.GraphicColorTo>().To(color);
        return tween;
    }

    /// <summary>The group's alpha is set to <paramref name="from"/> at once.</summary>
    public static Tween GroupFadeTo(this Tween tween, float from, float to)
    {
        tween.GetAction<UAnimation.GroupFadeTo>().From(from).To(to);
        return tween;
    }

    /// <summary>Fades the object's canvas group (added when missing) through the tween's value action; alpha is set to <paramref name="from"/> at once.</summary>
    public static Tween GroupAlphaTo(this Tween tween, float from, float to)
    {
        var group = tween.GetComponent<CanvasGroup>() ?? tween.SceneObject.AddComponent<CanvasGroup>();
        group.alpha = from;
        return tween.ValueTo(from, to, value => group.alpha = value);
    }

    public static Tween AlphaTo(this Tween tween, float from, float to)
    {
        var fade = tween.GetAction<Fade>();
        fade.From(from);
        fade.To(to);
        return tween;
    }

    public static Tween PathTo(this Tween tween, Func<float, Vector3> pathFunc)
    {
        tween.GetAction<UAnimation.PathTo>().SetPathFunc(pathFunc);
        return tween;
    }

    /// <summary>The image's fill amount is set to <paramref name="from"/> at once.</summary>
    public static Tween ImageFill(this Tween tween, float from, float to)
    {
        tween.GetAction<UAnimation.ImageFill>().From(from).To(to);
        return tween;
    }

    public static Tween Circle(this Tween tween, Vector2 center, float radius, float fromDegree, float toDegree)
    {
        tween.GetAction<UAnimation.Circle>().SetCenter(center).SetRadius(radius).From(fromDegree).To(toDegree);
        return tween;
    }

    public static Tween RectSize(this Tween tween, Vector2 toSize)
    {
        tween.GetAction<RectTransformSize>().To(toSize);
        return tween;
    }

    public static Tween AnchorTo(this Tween tween, Vector2 to)
    {
        tween.GetAction<UAnimation.AnchorTo>().To(to);
        return tween;
    }
}
