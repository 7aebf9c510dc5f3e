namespace QV.AccountSystem;

/// <summary>The loading view, "LoadingView": logs the chosen account in, then fetches its data.</summary>
public sealed class QVAccountLoadingView : View
{
    private LoadingOptions? _options;

    /// <summary>What the view was last opened with; null before its first opening.</summary>
    public LoadingOptions? options => _options;

    /// <summary>Called right after the view was pushed.</summary>
    public void InitializeOnOpen(LoadingOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>Whether the loading view logs in on the server or trusts the remembered account.</summary>
    public enum LoadingType
    {
        LoadingWithLocalCheck = 0,
        LoadingWithRemoteCheck = 1,
    }

    /// <summary>The login the loading view performs. The code is a login secret: it is never logged or shown.</summary>
    public sealed class LoadingOptions
    {
        public LoadingType loadingType;
        public LoginType loginType;
        public string idValue = "";
        public string code = "";
        public string displayName = "";
    }
}
