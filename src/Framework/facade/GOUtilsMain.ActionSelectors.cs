public static partial class GOUtilsMain
{
    /// <summary>Plays the named way of the object's <see cref="ActionSelector"/>; an unknown name plays nothing.</summary>
    public static void SelectActionSelector(SceneObject? obj, string? actionName)
    {
        if (!obj.IsAlive())
            return;
        var selector = obj!.GetComponent<ActionSelector>();
        if (selector.IsAlive())
            selector!.Select(actionName);
    }
}
