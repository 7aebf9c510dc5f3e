namespace QV.AccountSystem;

/// <summary>The login side's view openers: each opens or pushes its view by name on the account canvas; false when the view is missing.</summary>
public static partial class QVAccountApi
{
    /// <summary>Opens the chooser, or with the TapTap test-qualification switch only closes every account view.</summary>
    public static bool OpenAccountUI()
    {
        var canvas = QVAccountCanvas.GetInstance();
        if (RequireConfig().isCheckTaptapTestQualification)
        {
            canvas.CloseAllViews();
            return false;
        }
        var view = canvas.OpenView<QVAccountView>("AccountView");
        view?.InitializeOnOpen();
        return view is not null;
    }

    /// <summary>Opens the policy view for the screen's shape; <paramref name="callback"/> runs when the player accepts.</summary>
    public static bool OpenPolicyUI(Action? callback)
    {
        var name = Screen.width > Screen.height ? "PolicyView" : "PolicyView_Vertial";
        var view = QVAccountCanvas.GetInstance().OpenView<QVPolicyView>(name);
        view?.InitializeOnOpen(callback);
        return view is not null;
    }

    public static bool OpenPhoneLoginUI(QVAccountLoginView.OpenOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var view = QVAccountCanvas.GetInstance().PushView<QVAccountLoginView>("LoginView");
        view?.InitializeForOpen(options);
        return view is not null;
    }

    public static bool OpenLoadingUI(QVAccountLoadingView.LoadingOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var view = QVAccountCanvas.GetInstance().PushView<QVAccountLoadingView>("LoadingView");
        view?.InitializeOnOpen(options);
        return view is not null;
    }

    /// <summary>Pushes the loading view to log the current account in on the server.</summary>
    public static bool OpenLoadingUIByRecheck() => OpenLoadingUI(CurrentAccountOptions(QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck));

    /// <summary>Pushes the loading view to take the current account as it is remembered.</summary>
    public static bool OpenLoadingUIByLocalCheck() => OpenLoadingUI(CurrentAccountOptions(QVAccountLoadingView.LoadingType.LoadingWithLocalCheck));

    public static bool OpenSuccessUI()
    {
        var view = QVAccountCanvas.GetInstance().PushView<QVSuccessView>("SuccessView");
        view?.InitializeOnOpen();
        return view is not null;
    }

    /// <summary>Opens the real-name reminder when the configuration asks for it, else the registration form directly.</summary>
    public static bool OpenAntiReminderUI()
    {
        if (!RequireConfig().isShowAuthenticationReminder)
            return OpenAntiRegisterUI();
        return QVAccountCanvas.GetInstance().OpenView<QVAntiReminderView>("AntiReminderView") is not null;
    }

    public static bool OpenAntiRegisterUI()
    {
        var view = QVAccountCanvas.GetInstance().OpenView<QVAntiRegisterView>("AntiRegisterView");
        view?.InitializeOnOpen();
        return view is not null;
    }

    /// <summary>Hides the account canvas when it is shown.</summary>
    public static void CloseUI()
    {
        if (QVAccountCanvas.isActive)
            QVAccountCanvas.SetCanvasActive(false);
    }

    private static QVAccountLoadingView.LoadingOptions CurrentAccountOptions(QVAccountLoadingView.LoadingType loadingType)
    {
        var account = QVAccountManager.current
            ?? throw new InvalidOperationException("The loading view opens for the current account, and there is none.");
        return new QVAccountLoadingView.LoadingOptions
        {
            loadingType = loadingType,
            loginType = account.loginType,
            idValue = account.idValue,
            code = account.code,
            displayName = account.displayName,
        };
    }
}
