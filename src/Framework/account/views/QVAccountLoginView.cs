namespace QV.AccountSystem;

/// <summary>The phone login view, "LoginView": phone number, SMS code and the login button.</summary>
public sealed class QVAccountLoginView : View
{
    private OpenOptions _options = new();

    /// <summary>What the view was last opened with.</summary>
    public OpenOptions options => _options;

    /// <summary>Called right after the view was pushed, with the number to show and whether to ask for a code at once.</summary>
    public void InitializeForOpen(OpenOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>The options of one opening of the phone login view.</summary>
    public sealed class OpenOptions
    {
        public string phoneNum = "";
        public bool isNeedSend;
    }
}
