namespace QV.AccountSystem;

/// <summary>The accounts that logged in on this device, most recent first; ids compare exactly.</summary>
public sealed class QVAccountList
{
    [Serialized] private List<QVAccount> _histroyAccounts = new();

    public List<QVAccount> histroyAccounts => _histroyAccounts;

    public bool isEmpty => _histroyAccounts.Count == 0;

    public QVAccount? GetAccount(string? qvId) => GetAccountByQVID(qvId);

    public QVAccount? GetAccountByQVID(string? qvId)
    {
        var index = GetAccountIndexByQVID(qvId);
        return index < 0 ? null : _histroyAccounts[index];
    }

    public int GetAccountIndexByQVID(string? qvId)
    {
        for (var i = 0; i < _histroyAccounts.Count; i++)
        {
            if (string.Equals(_histroyAccounts[i].qvId, qvId, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public QVAccount? GetAccountByID(LoginType loginType, string? idValue)
    {
        foreach (var account in _histroyAccounts)
        {
            if (account.loginType == loginType && string.Equals(account.idValue, idValue, StringComparison.Ordinal))
                return account;
        }
        return null;
    }

    public bool CheckLogined(LoginType loginType, string? phone) => GetAccountByID(loginType, phone) is not null;

    /// <summary>Replaces the entry with the same id in place (or appends the account), then brings it to the front.</summary>
    public void UpdateAccount(QVAccount? newAccount)
    {
        if (newAccount is null)
            return;
        var index = GetAccountIndexByQVID(newAccount.qvId);
        if (index >= 0)
            _histroyAccounts[index] = newAccount;
        else
            _histroyAccounts.Add(newAccount);
        OrderList(newAccount.qvId);
    }

    /// <summary>Swaps the account with the first entry; the others keep their places.</summary>
    public void OrderList(string? qvId)
    {
        if (qvId is null || _histroyAccounts.Count < 2 || _histroyAccounts[0].qvId == qvId)
            return;
        var index = GetAccountIndexByQVID(qvId);
        if (index < 0)
            return;
        (_histroyAccounts[0], _histroyAccounts[index]) = (_histroyAccounts[index], _histroyAccounts[0]);
    }

    public void DeleteAccount(string? qvId)
    {
        var index = GetAccountIndexByQVID(qvId);
        if (index >= 0)
            _histroyAccounts.RemoveAt(index);
    }
}
