using System.Globalization;
using System.Numerics;
using GameEngine.UI;

public sealed partial class UIScene
{
    /// <summary>The top page: from the highest level down, the first stack entry (top first) that is not <see cref="UIPageBackType.NonSupportNonBlock"/>.</summary>
    public string? GetTopPageUrl() => FindTopEntry(out _)?.pageUrl;

    public int GetTopPageLevel()
    {
        FindTopEntry(out var level);
        return level;
    }

    public bool IsTopUrl(string pageUrl) => _topPageUrl is not null && _topPageUrl == pageUrl;

    /// <summary>The URL at the top of the level's stack; null for a level out of range or an empty stack.</summary>
    public string? GetCurPageUrl(int pageLevel = 0)
    {
        if ((uint)pageLevel >= (uint)_uiLevelPageStack.Count)
            return null;
        var stack = _uiLevelPageStack[pageLevel];
        return stack.Count == 0 ? null : stack[^1].pageUrl;
    }

    public UIPage? GetCurPage(int level = 0) => GetPage(GetCurPageUrl(level));

    /// <summary>The page of the URL: under its recorded level's root, or a direct child of the scene while it has no level.</summary>
    public UIPage? GetPage(string? pageUrl)
    {
        if (string.IsNullOrEmpty(pageUrl))
            return null;
        Transform? parent;
        if (_runningPageLevel.TryGetValue(pageUrl, out var level))
        {
            var root = (uint)level < (uint)_uiLevelRoots.Count ? _uiLevelRoots[level] : null;
            parent = root.IsAlive() ? root!.Transform : null;
        }
        else
        {
            parent = Transform;
        }
        return parent is null ? null : FindDirectChild(parent, pageUrl)?.SceneObject.GetComponent<UIPage>();
    }

    public int GetPageRunningLevel(string pageUrl) => _runningPageLevel.TryGetValue(pageUrl, out var level) ? level : -1;

    /// <summary>
    /// Places the assembly under the root of its level (-1: its own level; negative: 0; above the highest
    /// level: the missing levels are built) and records the level for the URL. Returns the level, 0 when
    /// nothing was placed.
    /// </summary>
    public int PushPageLevel(string pageUrl, UIAssembly? assembly, int pageLevel = -1)
    {
        if (string.IsNullOrEmpty(pageUrl) || !assembly.IsAlive())
            return 0;
        if (pageLevel == -1)
            pageLevel = assembly!.pageLevel;
        if (pageLevel < 0)
            pageLevel = 0;
        if (pageLevel > totalPageLevel)
        {
            totalPageLevel = pageLevel;
            BuildLevelRoots();
        }
        assembly!.Transform.SetParent(_uiLevelRoots[pageLevel].Transform, false);
        _runningPageLevel[pageUrl] = pageLevel;
        return pageLevel;
    }

    /// <summary>Pushes the URL onto its level's stack, hiding (Single) or hiding and popping (Replace) the page that was on top.</summary>
    public void PushStack(string pageUrl, int pageLevel, UIPageShowType showType, UIPage uiPage)
    {
        if (pageLevel < 0 || pageLevel >= _uiLevelRoots.Count || !_uiLevelRoots[pageLevel].IsAlive())
            return;
        var stack = _uiLevelPageStack[pageLevel];
        var previous = stack.Count == 0 ? null : stack[^1].pageUrl;
        if (previous == pageUrl)
            return;
        if (previous is not null)
        {
            if (showType == UIPageShowType.Single)
                HidePage(previous, false);
            else if (showType == UIPageShowType.Replace)
                HidePage(previous, true);
        }
        RemoveEntries(stack, pageUrl);
        var group = uiPage.sortingGroup;
        stack.Add(new UIPageStackInfo
        {
            pageUrl = pageUrl,
            backType = uiPage.backType,
            sortingOrderMax = group.IsAlive() ? group!.sortingOrderMax : 0,
        });
        _isPageStackDirty = true;
        OnPageStackDirty();
        _topPageUrl = GetTopPageUrl();
        QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "PushStack: {0} ==> {1}, showType = {2} ", previous ?? "Empty", pageUrl, showType));
    }

    /// <summary>Removes the URL from the stack of its recorded level; the recorded level stays.</summary>
    public void PopStack(string pageUrl)
    {
        if (string.IsNullOrEmpty(pageUrl) || !_runningPageLevel.TryGetValue(pageUrl, out var level) || level == -1)
            return;
        if ((uint)level < (uint)_uiLevelPageStack.Count && RemoveEntries(_uiLevelPageStack[level], pageUrl))
            _isPageStackDirty = true;
        if (_isPageStackDirty)
            OnPageStackDirty();
        _topPageUrl = GetTopPageUrl();
        QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "PopStack: {0} ==> {1}, pageLevel = {2} ", pageUrl, GetCurPageUrl(level), level));
    }

    /// <summary>Hands each stacked page's sorting group its base order, bottom level and entry first; entries reserving 0 take none.</summary>
    public void OnPageStackDirty()
    {
        var order = _startSortingOrder;
        foreach (var stack in _uiLevelPageStack)
        {
            foreach (var entry in stack)
            {
                if (entry.sortingOrderMax == 0)
                    continue;
                var group = GetPage(entry.pageUrl)?.sortingGroup;
                if (group.IsAlive())
                    group!.UpdateGroup(order, _uiCamera);
                order += entry.sortingOrderMax;
            }
        }
        _isPageStackDirty = false;
    }

    /// <summary>Takes or creates the roots "Level_{0}" from the current count up to <see cref="totalPageLevel"/>.</summary>
    private void BuildLevelRoots()
    {
        for (var level = _uiLevelRoots.Count; level <= totalPageLevel; level++)
        {
            var name = "Level_" + level.ToString(CultureInfo.InvariantCulture);
            var root = FindDirectChild(Transform, name)?.SceneObject ?? CreateLevelRoot(name);
            _uiLevelRoots.Add(root);
            _uiLevelPageStack.Add(new List<UIPageStackInfo>());
        }
    }

    // Under a UI root the level fills its parent, so pages lay out against the scene's rect.
    private SceneObject CreateLevelRoot(string name)
    {
        if (Transform is not RectTransform)
        {
            var plain = new SceneObject(name);
            plain.Transform.SetParent(Transform, false);
            return plain;
        }
        var root = new SceneObject(name, typeof(RectTransform));
        root.Transform.SetParent(Transform, false);
        var rect = (RectTransform)root.Transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return root;
    }

    private UIPageStackInfo? FindTopEntry(out int level)
    {
        for (level = _uiLevelPageStack.Count - 1; level >= 0; level--)
        {
            var stack = _uiLevelPageStack[level];
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                if (stack[i].backType != UIPageBackType.NonSupportNonBlock)
                    return stack[i];
            }
        }
        level = -1;
        return null;
    }

    private static bool RemoveEntries(List<UIPageStackInfo> stack, string pageUrl)
    {
        var removed = false;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i].pageUrl == pageUrl)
            {
                stack.RemoveAt(i);
                removed = true;
            }
        }
        return removed;
    }
}
