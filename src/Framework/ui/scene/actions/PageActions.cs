/// <summary>The current UI scene for the page actions; logs and gives none when there is no UI scene.</summary>
internal static class PageActions
{
    public static UIScene? CurrentScene(BaseAction action)
    {
        var scene = UISceneManager.Current;
        if (scene is null)
            QVDebug.LogError($"{action.GetType().Name}: there is no current UI scene.", context: action);
        return scene;
    }
}
