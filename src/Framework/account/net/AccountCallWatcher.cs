namespace QV.AccountSystem;

/// <summary>The hidden, kept object whose frame checks the account calls' deadlines.</summary>
internal sealed class AccountCallWatcher : Behaviour
{
    private static AccountCallWatcher? _instance;

    public static void Ensure()
    {
        if (_instance.IsAlive())
            return;
        var owner = new SceneObject("QVAccountNetwork");
        Objects.KeepAcrossSceneLoads(owner);
        _instance = owner.AddComponent<AccountCallWatcher>();
    }

    protected override void Update() => AccountCall.CheckDeadlines();
}
