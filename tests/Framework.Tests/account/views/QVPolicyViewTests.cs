/*
 * Tests the policy view a player must accept before going on. Open builds a scene for the wanted
 * platform, opens the view with a callback that writes to _accepted, and steps a frame so the view
 * can be fetched. The tests then click its buttons and read the outcome from the stored agreement,
 * the recorded steps, the dialogs, the launched addresses and the host's quit flag.
 */
using System.Globalization;
using QV.AccountSystem;

namespace Framework.Tests.account.views;

[Collection(EngineCollection.Name)]
public sealed class QVPolicyViewTests : IDisposable
{
    private const string Agreement = "https://legal.example.com/user_agreement.html";
    private const string Privacy = "https://legal.example.com/privacy_policy.html";
    /// <summary>
    /// Set by Open rather than a constructor because the platform differs between tests; a test
    /// must call Open, or Dispose hits a null reference.
    /// </summary>
    private LoginViewsScene _scene = null!;
    private readonly List<string> _accepted = new();

    public void Dispose() => _scene.Dispose();

    private QVPolicyView Open(string platform = "")
    {
        _scene = new LoginViewsScene(new InitializeConfig { platform = platform, gameName = "澜汐物语", userAgreementUrl = Agreement, privacyPolicyUrl = Privacy });
        QVAccountApi.OpenPolicyUI(() => _accepted.Add("accepted"));
        _scene.Host.Step();
        return LoginViewsScene.Top<QVPolicyView>();
    }

    [Theory]
    [InlineData("IOS", true)]
    [InlineData("Android", false)]
    public void The_label_of_the_platform_is_shown_with_the_game_name(string platform, bool ios)
    {
        var view = Open(platform);

        // Picks the label expected to show, the one expected to be hidden and the matching format,
        // so one set of assertions serves both platforms.
        var (shown, hidden, format) = ios ? (view.textLabelIos!, view.textLabelAndroid!, view.iosText) : (view.textLabelAndroid!, view.textLabelIos!, view.androidText);
        // Without a placeholder the comparison below would pass even if the game name were never
        // inserted.
        Assert.Contains("{0}", format);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, "澜汐物语"), shown.text);
        Assert.True(shown.SceneObject.ActiveInHierarchy);
        Assert.False(hidden.SceneObject.ActiveInHierarchy);
        Assert.Equal(["UserTermsShow"], _scene.Steps);
    }

    [Fact]
    public void Accepting_stores_the_agreement_and_runs_the_callback()
    {
        var view = Open();
        // Shows that the agreement starts out unset, so the later true comes from the click.
        Assert.False(QVAccountManager.isAgreed);

        _scene.Click(view.yesBtn!);

        Assert.True(QVAccountManager.isAgreed);
        Assert.Equal(1, KeyValueSettings.GetInt(QVAccountManager.AgreedKey));
        Assert.Equal(["accepted"], _accepted);
        Assert.Equal(["UserTermsShow", "AgreeUserTerms"], _scene.Steps);
    }

    [Fact]
    public void Declining_asks_again_and_only_the_positive_answer_quits()
    {
        var view = Open();
        // Answer 1 is the index of the second button, 返回, so the first refusal returns to the
        // policy view.
        LoginViewsScene.Dialogs.EnqueueAnswer(1);
        _scene.Click(view.noBtn!);

        var dialog = Assert.Single(LoginViewsScene.Dialogs.Shown);
        Assert.Equal(("用户协议和隐私政策提示", "你确定要拒绝用户协议和隐私政策吗？拒绝后将直接退出游戏客户端。"), (dialog.Title, dialog.Message));
        Assert.Equal(["狠心离开", "返回"], dialog.Buttons);
        Assert.False(_scene.Host.HasQuit);
        Assert.Equal(["PolicyView"], AccountCanvasHost.ShownViews());

        // No answer is queued this time, and the dialog resolves to the positive button, 狠心离开,
        // which quits.
        _scene.Click(view.noBtn!);
        _scene.Host.Step();

        Assert.True(_scene.Host.HasQuit);
        // RefuseUserTerms is recorded once although the button was clicked twice, because backing
        // out of the dialog does not count as a refusal.
        Assert.Equal(["UserTermsShow", "RefuseUserTerms"], _scene.Steps);
        Assert.Empty(_accepted);
    }

    [Fact]
    public void The_link_buttons_open_the_agreement_and_the_privacy_pages()
    {
        var view = Open();

        _scene.Click(view.button1Android!);
        _scene.Click(view.button2Android!);

        var launched = ((RecordingUrlLauncher)Application.UrlLauncher).Launched;
        Assert.Equal([new Uri(Agreement), new Uri(Privacy)], launched);
    }
}
