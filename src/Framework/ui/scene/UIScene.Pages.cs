public sealed partial class UIScene
{
    /// <summary>Starts showing the page without waiting; a failure is logged.</summary>
    public void ShowPage(string pageUrl, UIPageShowType showType, int pageLevel = -1) => showPageAsync(pageUrl, showType, pageLevel).Forget();

    /// <summary>Loads the page, places it on its level and shows it; the stack changes once the page has loaded.</summary>
    public Task ShowPageAsync(string pageUrl, UIPageShowType showType, int pageLevel = -1) => showPageAsync(pageUrl, showType, pageLevel);

    /// <summary>Hides and pops the top page of the level when it answers back, then shows the page below it again.</summary>
    public async Task<bool> BackPage(int pageLevel = 0)
    {
        var url = GetCurPageUrl(pageLevel);
        var current = GetPage(url);
        if (current is null || current.backType is UIPageBackType.NonSupportNonBlock or UIPageBackType.NonSupportBlock)
            return false;
        HidePage(url!, true);
        var previous = GetCurPageUrl(pageLevel);
        if (previous is null)
            return false;
        await ShowBack(previous);
        return true;
    }

    /// <summary>
    /// Hides and pops the level's pages from the top until <paramref name="pageName"/> is on top, then shows it
    /// again. False when the stack runs empty first, or stops at an entry that belongs to another level.
    /// </summary>
    public async Task<bool> BackPageUntil(string pageName, int pageLevel = 0)
    {
        if (pageLevel < 0 || pageLevel >= _uiLevelRoots.Count || !_uiLevelRoots[pageLevel].IsAlive())
            return false;
        var top = GetCurPageUrl(pageLevel);
        if (top == pageName)
            return true;
        while (top is not null)
        {
            // A pop works on the page's recorded level, so an entry recorded elsewhere would stay on top for ever.
            if (GetPageRunningLevel(top) != pageLevel)
                return false;
            HidePage(top, true);
            top = GetCurPageUrl(pageLevel);
            if (top == pageName)
            {
                await ShowBack(top);
                return true;
            }
        }
        return false;
    }

    /// <summary>Hides the page, popping it first when <paramref name="popStatck"/>; true for an empty URL or a page that exists.</summary>
    public bool HidePage(string pageUrl, bool popStatck)
    {
        if (string.IsNullOrEmpty(pageUrl))
            return true;
        if (popStatck)
            PopStack(pageUrl);
        var page = GetPage(pageUrl);
        if (page is null)
            return false;
        page.Hide();
        if (popStatck)
            page.FireUIEvent(UIAssembly.UIEventType.OnPopup);
        return true;
    }

    /// <summary>Hides, without popping, the page just below the top of the level.</summary>
    public void HidePreviewPage(int pageLevel)
    {
        if ((uint)pageLevel >= (uint)_uiLevelPageStack.Count)
            return;
        var stack = _uiLevelPageStack[pageLevel];
        if (stack.Count >= 2)
            HidePage(stack[^2].pageUrl, false);
    }

    /// <summary>The page, loaded from the scene's collection when it does not exist yet; null while a scene jump is loading.</summary>
    public UIPage? LoadPageSync(string pageUrl)
    {
        var existing = GetPage(pageUrl);
        if (existing is not null)
            return existing;
        if (SceneJumpManager.IsSceneLoading)
            return null;
        var assembly = UIAssemblyCache.LoadSync(DynamicPagePath(pageUrl), Transform);
        if (assembly is not UIPage page)
            throw new InvalidOperationException("Load page failed: " + pageUrl);
        AddUI(page);
        return page;
    }

    public async Task<UIPage> LoadPageAsync(string pageUrl)
    {
        var existing = GetPage(pageUrl);
        if (existing is not null)
            return existing;
        var assembly = await UIAssemblyCache.LoadAsync(DynamicPagePath(pageUrl), Transform);
        if (assembly is not UIPage page)
            throw new InvalidOperationException("Load Page failed:" + pageUrl);
        AddUI(page);
        return page;
    }

    /// <summary>Destroys the cached pages of the policy (the integer value of a <see cref="UIPageUnLoadType"/>) that are hidden, or shown too when asked.</summary>
    public void UnloadPages(int unLoadType, bool includeActive, bool destroyImmediate)
    {
        var names = uiCache.KeySet;
        EngineLog.Log("UnloadPages uiCache[" + names.Count + "]");
        foreach (var name in names)
        {
            if (uiCache.Get(name) is not UIPage page || (int)page.unLoadType != unLoadType)
                continue;
            if (page.SceneObject.ActiveInHierarchy && !includeActive)
                continue;
            uiCache.Remove(name, false);
            if (destroyImmediate)
                Objects.DestroyImmediate(page.SceneObject);
            else
                Objects.Destroy(page.SceneObject);
        }
    }

    private async Task showPageAsync(string pageUrl, UIPageShowType showType, int pageLevel)
    {
        var page = await LoadPageAsync(pageUrl);
        page.uiScene = this;
        var level = PushPageLevel(pageUrl, page, pageLevel);
        page.Show(false, () => PushStack(pageUrl, level, showType, page));
    }

    // The page below a popped one is already in the stack: it is placed and shown again, not pushed.
    private async Task ShowBack(string pageUrl)
    {
        var page = await LoadPageAsync(pageUrl);
        page.uiScene = this;
        PushPageLevel(pageUrl, page, -1);
        page.Show(true);
    }

    private string DynamicPagePath(string pageUrl)
    {
        var path = FindAssetPath(pageUrl);
        if (path.Length == 0)
            throw new InvalidOperationException("Can not find dynamic Page named:" + pageUrl + ",do you have registered in the scene:" + SceneJumpManager.current + "?");
        return path;
    }
}
