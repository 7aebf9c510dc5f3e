using System.Globalization;

namespace Assets.HotfixLoader;

/// <summary>
/// The loader page's title and button, reached by registry id alone: the page template registers itself under the id
/// of <see cref="PageName"/> in the loader's name table, listing its title text as item 1 and its details button as
/// item 2. It registers from its creation until it is destroyed, so the title can be written while the details page
/// hides it. The page is made by its UI scene, so the view waits for the registration before it drives anything.
/// </summary>
internal sealed class LoaderPageView
{
    private const string NamesPath = "Assets/Game/loader/ui/loader_names.asset";
    private const string PageName = "loader_page";
    private const int TitleIndex = 1;
    private const int DetailsButtonIndex = 2;
    private const int MaxWaitFrames = 600;

    private readonly int _pageId;
    private int _detailsOpened;

    private LoaderPageView(int pageId) => _pageId = pageId;

    /// <summary>Loads the name table; called before the page is made, so that its registration finds its id.</summary>
    public static LoaderPageView Load()
    {
        ObjectCache.Initialize(NamesPath);
        return new LoaderPageView(ObjectCache.GetId(PageName));
    }

    /// <summary>Once the page has registered: shows the package version in the title and counts the button's clicks there.</summary>
    public async Task Bind()
    {
        var deadline = Time.frameCount + MaxWaitFrames;
        await FrameTask.WaitUntil(() => IsRegistered || Time.frameCount > deadline);
        if (!IsRegistered)
        {
            QVDebug.LogWarning("HotfixLoader: the loader page did not register \"" + PageName + "\".");
            return;
        }
        ObjectCacheInt.SetText(_pageId, TitleIndex, Title());
        if (!ObjectCacheInt.AddClickEvent(_pageId, DetailsButtonIndex, OnDetailsClicked))
            QVDebug.LogWarning("HotfixLoader: the loader page has no details button.");
    }

    private bool IsRegistered => _pageId != 0 && ObjectCacheInt.GetComponentInstID(_pageId, TitleIndex) != 0;

    private string Title()
    {
        var title = "Loader page " + (GameBundleSetting.INSTANCE?.HumanReadableVersion ?? "");
        return _detailsOpened == 0 ? title : title + ", details opened " + _detailsOpened.ToString(CultureInfo.InvariantCulture);
    }

    private void OnDetailsClicked()
    {
        _detailsOpened++;
        ObjectCacheInt.SetText(_pageId, TitleIndex, Title());
        QVDebug.Log("HotfixLoader: details opened " + _detailsOpened.ToString(CultureInfo.InvariantCulture) + " time(s).");
    }
}
