/*
 * Checks the confirmer vote that decides an account switch. Vote starts one and collects the
 * result in _results, while the confirmers registered by a test answer through their context with
 * Pass, Cancel or Succeed. Pass hands over to the next confirmer, and the other two settle the
 * vote.
 */
using Framework.Tests.support;
using QV.AccountSystem;

namespace Framework.Tests.account;

[Collection(EngineCollection.Name)]
public sealed class LoginConfirmerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<ConfirmType> _results = new();

    public void Dispose() => _host.Dispose();

    private void Vote() => QVAccountApi.TestAccountLoginConfirm("qv-from", "qv-to", _results.Add);

    [Fact]
    public void Without_confirmers_the_switch_passes_at_once()
    {
        Vote();

        Assert.Equal([ConfirmType.Pass], _results);
    }

    [Fact]
    public void Confirmers_vote_in_order_and_the_first_that_decides_ends_the_vote_once()
    {
        var asked = new List<string>();
        AccountLoginConfirmContext? kept = null;
        QVAccountApi.RegisterLoginConfirmer(c => { asked.Add("first " + c.preAccountId + ">" + c.targetAccountId); c.Pass(); });
        QVAccountApi.RegisterLoginConfirmer(c => { asked.Add("second"); kept = c; c.Cancel(); });
        QVAccountApi.RegisterLoginConfirmer(c => { asked.Add("third"); c.Succeed(); });

        Vote();
        // Cancel has already settled the vote, so these late answers must neither ask the third
        // confirmer nor add a second result.
        kept!.Pass();
        kept.Succeed();

        Assert.Equal(["first qv-from>qv-to", "second"], asked);
        Assert.Equal([ConfirmType.Cancel], _results);
    }

    [Fact]
    public void A_confirmer_may_answer_a_frame_later_and_one_registered_meanwhile_takes_part()
    {
        var asked = new List<string>();
        AccountLoginConfirmContext? waiting = null;
        // Kept in a variable because unregistering needs an equal delegate, and a second lambda
        // would not be one.
        AccountLoginConfirmer removed = _ => asked.Add("removed");
        QVAccountApi.RegisterLoginConfirmer(c => { asked.Add("late"); waiting = c; });
        QVAccountApi.RegisterLoginConfirmer(removed);
        QVAccountApi.UnregisterLoginConfirmer(removed);

        Vote();
        _host.Step();
        Assert.Empty(_results);
        // Joins while the vote still waits for its first confirmer, so the vote must look for the
        // next one only after Pass.
        QVAccountApi.RegisterLoginConfirmer(c => { asked.Add("joined"); c.Succeed(); });
        waiting!.Pass();

        Assert.Equal(["late", "joined"], asked);
        Assert.Equal([ConfirmType.Success], _results);
    }
}
