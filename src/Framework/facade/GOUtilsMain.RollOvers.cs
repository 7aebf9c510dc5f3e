using UAnimation;

public static partial class GOUtilsMain
{
    /// <summary>Flips the object's card to its back, or with <paramref name="isReverse"/> to its front; no component is added.</summary>
    public static void PlayRollOverAnimation(SceneObject? objRoll, bool isReverse, Action? onComplete) =>
        FindRollOver(objRoll)?.Play(isReverse, onComplete);

    /// <summary>Flips the object's card to its front unless it shows it already.</summary>
    public static void RollToFront(SceneObject? objRoll, Action? onComplete) => FindRollOver(objRoll)?.RollToFront(onComplete);

    /// <summary>Flips the object's card to its back unless it shows it already.</summary>
    public static void RollToBack(SceneObject? objRoll, Action? onComplete) => FindRollOver(objRoll)?.RollToBack(onComplete);

    private static RollOverAnimation? FindRollOver(SceneObject? objRoll) => objRoll.IsAlive() ? objRoll.GetComponent<RollOverAnimation>() : null;
}
