namespace QV.AccountSystem;

/// <summary>
/// The device's account store: the current account, the history and the agreement flag, loaded once from the
/// key-value settings on first use and written back after every change. Login codes never enter the settings:
/// each goes to the <see cref="SecretStore"/> under its account id. Main thread only.
/// </summary>
public static class QVAccountManager
{
    public const string CurrentKey = "_qv_account_current_";
    public const string ListKey = "_qv_account_list_";
    public const string AgreedKey = "_qv_is_agreed";
    private const string CodeKeyPrefix = "_qv_account_code_";

    private static bool _loaded;
    private static QVAccount? _current;
    private static QVAccountList _accountList = new();
    private static bool _isAgreed;

    static QVAccountManager() => Engine.AddResetHandler(() =>
    {
        _loaded = false;
        _current = null;
        _accountList = new QVAccountList();
        _isAgreed = false;
        isGouAgreed = false;
    });

    /// <summary>The state of the account chooser's agreement box; not stored.</summary>
    public static bool isGouAgreed { get; set; }

    public static QVAccount? current
    {
        get
        {
            EnsureLoaded();
            return _current;
        }
    }

    public static QVAccountList accountList
    {
        get
        {
            EnsureLoaded();
            return _accountList;
        }
    }

    public static bool isAgreed
    {
        get
        {
            EnsureLoaded();
            return _isAgreed;
        }
        set
        {
            EnsureLoaded();
            KeyValueSettings.SetInt(AgreedKey, value ? 1 : 0);
            _isAgreed = KeyValueSettings.GetInt(AgreedKey) > 0;
        }
    }

    public static bool isLogin => !string.IsNullOrEmpty(current?.qvId);

    public static string? currentAccountId => current?.qvId;

    public static string? currentRealNameId => current?.realNameId;

    public static bool isRealNameUser => isLogin && !string.IsNullOrEmpty(current!.realNameId);

    public static void LoginPhone(string phoneNumber, string verifyCode, LoginCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        QVAccountNetwork.LoginByPhone(phoneNumber, verifyCode, callback.Invoke);
    }

    public static void LoginThird(string openId, string code, string typeName, LoginCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        QVAccountNetwork.LoginByThird(openId, code, typeName, callback.Invoke);
    }

    /// <summary>A successful phone login becomes current, shown by its phone number.</summary>
    public static void LoginPhoneSuccess(AccountResponse loginResponse, string verifyCode)
    {
        ArgumentNullException.ThrowIfNull(loginResponse);
        if (loginResponse.errcode == ResultCode.Success)
            MakeCurrent(loginResponse.result, verifyCode, loginResponse.result.idValue);
    }

    public static void LoginThirdSuccess(AccountResponse loginResponse, string verifyCode, string displayName)
    {
        ArgumentNullException.ThrowIfNull(loginResponse);
        if (loginResponse.errcode == ResultCode.Success)
            MakeCurrent(loginResponse.result, verifyCode, displayName);
    }

    /// <summary>Sets the current account's real-name id; without a current account nothing happens.</summary>
    public static void UpdateAccountRealName(string realNameId)
    {
        if (current is not { } account)
            return;
        account.realNameId = realNameId;
        Save();
    }

    public static void UpdateCurrentAccount(QVAccount account)
    {
        EnsureLoaded();
        _current = account;
        Save();
    }

    /// <summary>Forgets the account: no longer current, out of the history, its login code deleted.</summary>
    public static void DeleteByQvId(string qvId)
    {
        EnsureLoaded();
        if (_current is not null && _current.qvId == qvId)
            _current = null;
        _accountList.DeleteAccount(qvId);
        if (!string.IsNullOrEmpty(qvId))
            WithSecrets(() => SecretStore.Delete(CodeKeyPrefix + qvId));
        Save();
    }

    public static void Logout()
    {
        EnsureLoaded();
        _current = null;
        Save();
    }

    /// <summary>Writes the current account and the history (current first) with their codes kept aside.</summary>
    public static void Save()
    {
        EnsureLoaded();
        _accountList.UpdateAccount(_current);
        var accounts = _accountList.histroyAccounts;
        var codes = new string[accounts.Count];
        for (var i = 0; i < accounts.Count; i++)
        {
            codes[i] = accounts[i].code;
            StoreCode(accounts[i]);
        }
        try
        {
            // The current account is in the history now, so blanking the history blanks it too.
            foreach (var account in accounts)
                account.code = "";
            if (_current is not null)
                KeyValueSettings.SetString(CurrentKey, JsonRecord.ToJson(_current));
            else
                KeyValueSettings.DeleteKey(CurrentKey);
            KeyValueSettings.SetString(ListKey, JsonRecord.ToJson(_accountList));
        }
        finally
        {
            for (var i = 0; i < accounts.Count; i++)
                accounts[i].code = codes[i];
        }
    }

    private static void MakeCurrent(QVAccountDAO dao, string verifyCode, string? displayName)
    {
        EnsureLoaded();
        var account = _accountList.GetAccountByQVID(dao.qvId);
        if (account is not null)
            account.UpdateFromDAO(dao);
        else
            account = QVAccount.FromDAO(dao);
        account.displayName = displayName ?? "";
        account.code = verifyCode;
        _current = account;
        Save();
    }

    private static void StoreCode(QVAccount account)
    {
        if (string.IsNullOrEmpty(account.qvId))
            return;
        var key = CodeKeyPrefix + account.qvId;
        var code = account.code;
        WithSecrets(() =>
        {
            if (code.Length > 0)
                SecretStore.Put(key, code);
            else
                SecretStore.Delete(key);
        });
    }

    private static string LoadCode(QVAccount account)
    {
        // A code still inside the stored JSON (written before codes moved out) wins; the next save moves it.
        if (account.code.Length > 0 || string.IsNullOrEmpty(account.qvId))
            return account.code;
        string? code = null;
        WithSecrets(() => code = SecretStore.Get(CodeKeyPrefix + account.qvId));
        return code ?? "";
    }

    /// <summary>Runs a secret store operation; a store that cannot be written is logged, not thrown into the login.</summary>
    private static void WithSecrets(Action operation)
    {
        try
        {
            operation();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"The account secret store failed ({e.GetType().Name}): {e.Message}");
        }
    }

    private static void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        _current = Read<QVAccount>(CurrentKey, "current account");
        _accountList = Read<QVAccountList>(ListKey, "account history") ?? new QVAccountList();
        foreach (var account in _accountList.histroyAccounts)
            account.code = LoadCode(account);
        if (_current is not null)
            _current.code = LoadCode(_current);
        _isAgreed = KeyValueSettings.GetInt(AgreedKey) > 0;
    }

    private static T? Read<T>(string key, string what) where T : class
    {
        var text = KeyValueSettings.GetString(key);
        if (text.Length == 0)
            return null;
        try
        {
            return JsonRecord.FromJson<T>(text);
        }
        catch (FormatException e)
        {
            // The record's text is account content: only the failure's kind is logged.
            EngineLog.LogError($"The stored {what} under '{key}' cannot be decoded ({e.GetType().Name}); it is dropped.");
            return null;
        }
    }
}
