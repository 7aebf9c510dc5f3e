namespace QV.AccountSystem;

/// <summary>
/// One vote of the login confirmers on switching from <see cref="preAccountId"/> to <see cref="targetAccountId"/>:
/// each confirmer in registration order answers through <see cref="Pass"/> (ask the next one), <see cref="Succeed"/>
/// or <see cref="Cancel"/> (both end the vote). The list is read at each step, so confirmers registered during the
/// vote take part when their position is reached. Once the vote has ended, further answers are ignored.
/// </summary>
public sealed class AccountLoginConfirmContext
{
    private readonly IReadOnlyList<AccountLoginConfirmer> _confirmers;
    private readonly ConfirmLoginAction? _confirmAction;
    private int _index;
    private bool _ended;

    internal AccountLoginConfirmContext(string preAccountId, string targetAccountId, IReadOnlyList<AccountLoginConfirmer> confirmers, ConfirmLoginAction? confirmAction)
    {
        this.preAccountId = preAccountId;
        this.targetAccountId = targetAccountId;
        _confirmers = confirmers;
        _confirmAction = confirmAction;
    }

    public string preAccountId { get; }

    public string targetAccountId { get; }

    public void Pass()
    {
        if (_ended)
            return;
        _index++;
        Step();
    }

    public void Succeed() => End(ConfirmType.Success);

    public void Cancel() => End(ConfirmType.Cancel);

    internal void Step()
    {
        if (_index >= _confirmers.Count)
        {
            End(ConfirmType.Pass);
            return;
        }
        var confirmer = _confirmers[_index];
        Guarded.Invoke(static (c, context) => c(context), confirmer, this);
    }

    private void End(ConfirmType result)
    {
        if (_ended)
            return;
        _ended = true;
        if (_confirmAction is not null)
            Guarded.Invoke(static (action, type) => action(type), _confirmAction, result);
    }
}
