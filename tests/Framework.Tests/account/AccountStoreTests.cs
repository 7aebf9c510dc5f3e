/*
 * Checks how QVAccountManager keeps accounts: the current one and the history go to
 * KeyValueSettings, while login codes go to SecretStore under a key ending in the account's qvId.
 * Most tests feed it ready-made answers; the last sends real calls to an AccountServer. A restart
 * is played by pausing one host, which flushes the settings, and then opening another on the same
 * root folder.
 */
using System.Text;
using Framework.Tests.support;
using QV.AccountSystem;

namespace Framework.Tests.account;

[Collection(EngineCollection.Name)]
public sealed class AccountStoreTests
{
    /// <summary>
    /// Tests search whole files for this text, so it must not also occur in another stored value
    /// such as the phone number.
    /// </summary>
    private const string Code = "739154";

    private static AccountResponse Answer(string qvId, string idType = "phone", string idValue = "13800000000", string sign = "sig-1") => new()
    {
        errcode = ResultCode.Success,
        result = { qvId = qvId, idType = idType, idValue = idValue, sign = sign, realNameId = "" },
    };

    private static string Persistent(string root) => ApplicationOptions.UnderRoot(root).PersistentDataPath;

    /// <summary>What a paused application leaves on disk: the settings are flushed.</summary>
    private static void Pause(HeadlessHost host)
    {
        // The event is posted, not handled on the spot; the step that follows lets the engine
        // process it and write the files.
        Engine.PostHostEvent(HostEventKind.Pause, true);
        host.Step();
    }

    [Fact]
    public void A_login_answer_becomes_current_and_an_existing_entry_keeps_its_sign()
    {
        using var host = new HeadlessHost();

        QVAccountManager.LoginPhoneSuccess(Answer("qv-1"), Code);
        QVAccountManager.LoginThirdSuccess(Answer("qv-2", "weixin", "o-1", "sig-2"), "", "玩家");
        // An answer with a failure code must change nothing, so qv-2 is still current afterwards
        // and qv-3 does not join the history.
        QVAccountManager.LoginThirdSuccess(new AccountResponse { errcode = ResultCode.Exception, result = { qvId = "qv-3" } }, "", "x");
        Assert.Equal(("qv-2", "玩家", LoginType.WeiXin), (QVAccountManager.currentAccountId, QVAccountManager.current!.displayName, QVAccountManager.current.loginType));

        // Logging in again with a known qvId updates the entry in part: the code becomes 112233,
        // but the sign stays sig-1 although the answer carries sig-new.
        QVAccountManager.LoginPhoneSuccess(Answer("qv-1", sign: "sig-new"), "112233");

        var current = QVAccountManager.current!;
        Assert.Equal(("qv-1", "sig-1", "13800000000", "112233"), (current.qvId, current.sign, current.displayName, current.code));
        // The current account and the first history entry are one object, so a change made through
        // either is seen in both.
        Assert.Same(current, QVAccountManager.accountList.histroyAccounts[0]);
        Assert.Equal(["qv-1", "qv-2"], QVAccountManager.accountList.histroyAccounts.Select(a => a.qvId));
        Assert.True(QVAccountManager.isLogin);
        Assert.False(QVAccountManager.isRealNameUser);
        QVAccountManager.UpdateAccountRealName("rn-1");
        Assert.Equal(("rn-1", true), (QVAccountManager.currentRealNameId, QVAccountManager.isRealNameUser));
    }

    [Fact]
    public void The_store_survives_a_restart_with_codes_kept_out_of_the_settings()
    {
        using var root = new TempFolder();
        using (var host = new HeadlessHost(root: root.Path))
        {
            QVAccountManager.LoginPhoneSuccess(Answer("qv-1"), Code);
            QVAccountManager.LoginThirdSuccess(Answer("qv-2", "qq", "o-2"), "", "nick");
            QVAccountManager.isAgreed = true;
            Pause(host);
        }

        var settings = File.ReadAllBytes(Path.Combine(Persistent(root.Path), KeyValueSettings.FileName));
        // Finding the account id proves that the settings were written; without it, the missing
        // code on the next line could just mean an empty file.
        Assert.Contains("qv-1", Encoding.UTF8.GetString(settings));
        Assert.DoesNotContain(Code, Encoding.UTF8.GetString(settings));
        var secrets = File.ReadAllBytes(Path.Combine(Persistent(root.Path), EncryptedFileSecretStore.FileName));
        Assert.DoesNotContain(Code, Encoding.UTF8.GetString(secrets));
        // Latin-1 maps each byte to one character, so this search is not disturbed by byte runs
        // that UTF-8 decoding replaces.
        Assert.DoesNotContain(Code, Encoding.Latin1.GetString(secrets));

        using (var host = new HeadlessHost(root: root.Path))
        {
            Assert.Equal(1, KeyValueSettings.GetInt(QVAccountManager.AgreedKey));
            Assert.True(QVAccountManager.isAgreed);
            Assert.Equal("qv-2", QVAccountManager.currentAccountId);
            // The settings file did not hold the code, so its presence here shows that loading
            // joins the record with its secret.
            var phone = QVAccountManager.accountList.GetAccountByQVID("qv-1")!;
            Assert.Equal((Code, "13800000000", LoginType.Phone), (phone.code, phone.displayName, phone.loginType));

            QVAccountManager.DeleteByQvId("qv-1");
            QVAccountManager.isAgreed = false;
            Assert.Equal(0, KeyValueSettings.GetInt(QVAccountManager.AgreedKey));
            // Deleting an account has to remove its code too, or the secret would outlive the
            // record it belongs to.
            Assert.Null(SecretStore.Get("_qv_account_code_qv-1"));
            Pause(host);
        }

        // A third run shows that the deletion and the withdrawn consent were saved. The deleted
        // account was not the current one, so qv-2 stays current.
        using (new HeadlessHost(root: root.Path))
        {
            Assert.Null(QVAccountManager.accountList.GetAccountByQVID("qv-1"));
            Assert.False(QVAccountManager.isAgreed);
            Assert.Equal("qv-2", QVAccountManager.currentAccountId);
        }
    }

    [Fact]
    public void Logout_deletes_the_current_record_and_keeps_the_history()
    {
        using var host = new HeadlessHost();
        QVAccountManager.LoginPhoneSuccess(Answer("qv-1"), Code);
        // The history is kept as raw text so that the comparison after the logout catches a change
        // to any part of it.
        var history = KeyValueSettings.GetString(QVAccountManager.ListKey);

        QVAccountManager.Logout();

        Assert.False(KeyValueSettings.HasKey(QVAccountManager.CurrentKey));
        Assert.Equal(history, KeyValueSettings.GetString(QVAccountManager.ListKey));
        Assert.Null(QVAccountManager.current);
        Assert.False(QVAccountManager.isLogin);
        // With nobody logged in this must neither throw nor create an account.
        QVAccountManager.UpdateAccountRealName("rn-1");
        Assert.Null(QVAccountManager.current);
    }

    [Fact]
    public void A_broken_current_record_is_dropped_and_logged_while_the_history_is_read()
    {
        using var host = new HeadlessHost();
        // A lone brace is incomplete JSON. The history beside it is valid, which shows that one
        // broken record does not stop the other from being read.
        KeyValueSettings.SetString(QVAccountManager.CurrentKey, "{");
        KeyValueSettings.SetString(QVAccountManager.ListKey, """{"_histroyAccounts":[{"_qvId":"qv-9","_loginType":3,"_idValue":"13800000000"}]}""");
        using var logs = new LogCapture();

        Assert.Null(QVAccountManager.current);
        host.Step();

        Assert.Contains(logs.Errors, e => e.Contains(QVAccountManager.CurrentKey));
        Assert.Equal("qv-9", Assert.Single(QVAccountManager.accountList.histroyAccounts).qvId);
        Assert.True(QVAccountManager.accountList.CheckLogined(LoginType.Phone, "13800000000"));
    }

    [Fact]
    public void A_legacy_code_in_the_stored_record_wins_and_moves_out_at_the_next_save()
    {
        using var host = new HeadlessHost();
        // Two codes compete for the same account: "old" in the secret store and the one inside the
        // record. Reading must prefer the record's.
        SecretStore.Put("_qv_account_code_qv-1", "old");
        KeyValueSettings.SetString(QVAccountManager.ListKey, $$"""{"_histroyAccounts":[{"_qvId":"qv-1","_code":"{{Code}}"}]}""");

        var account = QVAccountManager.accountList.GetAccountByQVID("qv-1")!;
        Assert.Equal(Code, account.code);
        // Saving moves the code: it leaves the stored JSON and replaces "old" in the secret store,
        // while the account in memory keeps it.
        QVAccountManager.Save();

        Assert.DoesNotContain(Code, KeyValueSettings.GetString(QVAccountManager.ListKey));
        Assert.Equal(Code, SecretStore.Get("_qv_account_code_qv-1"));
        Assert.Equal(Code, account.code);
    }

    [Fact]
    public void Login_calls_go_to_the_account_server_and_hand_back_its_answer()
    {
        using var host = new HeadlessHost();
        using var server = new AccountServer();
        QVAccountNetwork.Setup(server.BaseUrl, "app-7", server.AppKey);
        // The reply is set per endpoint, and both logins post to qvaccount, so both get qv-5
        // whatever they sent.
        server.Reply("qvaccount", Answer("qv-5"));
        var answers = new List<AccountResponse>();

        QVAccountManager.LoginPhone("13800000000", Code, answers.Add);
        QVAccountManager.LoginThird("o-1", "c", "qq", answers.Add);
        // Both calls are in flight together, so the test waits for two answers and does not depend
        // on which comes first.
        Assert.True(host.PumpUntil(() => answers.Count == 2));

        Assert.All(answers, a => Assert.Equal("qv-5", a.result.qvId));
        Assert.Equal(2, server.Requests.Count(r => r.Endpoint == "qvaccount" && r.SignatureValid));
    }
}
