/*
 * Checks how native Apple sign-in completions become callbacks and events on the main thread, and
 * how the iOS bridge turns a user into a shared identity. A request is registered through Login or
 * GetCredentialState, a static completion callback stores the result, and the next host frame
 * delivers it. Handlers write short texts into one list, so a test can compare content and order
 * together. Nothing is delivered until the host steps, except in the two bridge tests, which call
 * AppleOnLogin directly.
 */
using QV.AccountSystem;

namespace Framework.Tests.account.third;

[Collection(EngineCollection.Name)]
public sealed class SignInWithAppleTests : IDisposable
{
    private readonly ProviderHost _host = new("IOS");
    private readonly List<string> _seen = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The error is filled with "stale" on purpose: a successful login has to clear it before the
    /// handler sees the user.
    /// </summary>
    private static UserInfo User(string id, string name = "Name") =>
        new() { userId = id, displayName = name, email = "e@x", idToken = "tok", error = "stale", userDetectionStatus = UserDetectionStatus.Unknown };

    /// <summary>
    /// Waiting makes sure the completions have been posted before the test goes on, and lets an
    /// exception inside them fail the test.
    /// </summary>
    private static void OnWorker(Action completion) => Task.Run(completion).Wait();

    [Fact]
    public void Completions_from_a_worker_reach_the_main_thread_next_frame_credential_first_then_queued_actions()
    {
        var apple = SignInWithApple.INSTANCE;
        apple.Login(args =>
        {
            // A dash stands for null, so "login user-1 - -" means that both the user's error and
            // the outer error are unset.
            _seen.Add($"login {args.userInfo.userId} {args.userInfo.error ?? "-"} {args.error ?? "-"} {args.userInfo.userDetectionStatus} main={MainThread.IsCurrent}");
            SignInWithApple.s_EventQueue.Enqueue(() =>
            {
                _seen.Add("queued");
                // Queued while the queue is being drained; it must still run in the same frame, as
                // the test steps only once.
                SignInWithApple.s_EventQueue.Enqueue(() => _seen.Add("queued meanwhile"));
            });
        });
        apple.GetCredentialState("user-1", args => _seen.Add($"credential {args.credentialState} main={MainThread.IsCurrent}"));

        OnWorker(() =>
        {
            SignInWithApple.LoginCompletedCallback(1, User("user-1"));
            SignInWithApple.GetCredentialStateCallback(UserCredentialState.Authorized);
        });
        // The completions have returned by now, yet no handler may have run before the frame.
        Assert.Empty(_seen);
        _host.Host.Step();

        // The credential result comes first although the login completed first, so the order is
        // fixed by the delivery and not by arrival.
        Assert.Equal(["credential Authorized main=True", "login user-1 - - Unknown main=True", "queued", "queued meanwhile"], _seen);
        Assert.Equal("SignInWithApple", apple.SceneObject.Name);
    }

    [Fact]
    public void A_failed_login_carries_the_error_and_an_empty_user()
    {
        SignInWithApple.INSTANCE.Login(args => _seen.Add($"{args.error} {args.userInfo.userId ?? "none"}"));

        // Result 0 marks a failure, and the id "u" must not get through: the handler sees a null
        // userId, written as "none".
        OnWorker(() => SignInWithApple.LoginCompletedCallback(0, new UserInfo { userId = "u", error = "cancelled" }));
        _host.Host.Step();

        Assert.Equal(["cancelled none"], _seen);
    }

    [Fact]
    public void One_login_and_one_credential_request_may_be_pending_at_a_time()
    {
        var apple = SignInWithApple.INSTANCE;
        apple.Login(_ => _seen.Add("first"));
        apple.GetCredentialState("user-1", _ => { });

        Assert.Equal("Login called while another login is in progress", Assert.Throws<InvalidOperationException>(() => apple.Login(_ => { })).Message);
        Assert.Equal("Credential state fetch called while another request is in progress",
            Assert.Throws<InvalidOperationException>(() => apple.GetCredentialState("user-2", _ => { })).Message);
        // A credential request is still pending here, so getting this message shows that the user
        // id is checked before the pending request.
        Assert.Equal("Credential state fetch called without a user id.",
            Assert.Throws<InvalidOperationException>(() => apple.GetCredentialState(null, _ => { })).Message);

        // Completing the login and running a frame frees the slot. The rejected call above must
        // not have replaced the handler, which is why "first" is still recorded.
        SignInWithApple.LoginCompletedCallback(1, User("user-1"));
        _host.Host.Step();
        apple.Login(_ => _seen.Add("second"));
        SignInWithApple.LoginCompletedCallback(1, User("user-1"));
        _host.Host.Step();

        Assert.Equal(["first", "second"], _seen);
    }

    /// <summary>
    /// Exactly one event may fire per completion: result 1 raises onLogin, result 0 with "denied"
    /// raises only onError, and a credential state without an error raises onCredentialState.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "", "login")]
    [InlineData(true, 0, "denied", "error")]
    [InlineData(false, 0, "", "credential")]
    public void The_event_handlers_raise_onError_or_the_events_of_their_kind(bool login, int result, string error, string expected)
    {
        var apple = SignInWithApple.INSTANCE;
        apple.onLogin.AddListener(_ => _seen.Add("login"));
        apple.onCredentialState.AddListener(_ => _seen.Add("credential"));
        // A differing text is recorded as "wrong error", so the final comparison also covers the
        // content of the error.
        apple.onError.AddListener(args => _seen.Add(args.error == error ? "error" : "wrong error"));

        if (login)
        {
            // Without a callback argument the result goes to the event handlers registered above.
            apple.Login();
            SignInWithApple.LoginCompletedCallback(result, new UserInfo { userId = "user-1", error = error });
        }
        else
        {
            apple.GetCredentialState("user-1");
            SignInWithApple.GetCredentialStateCallback(UserCredentialState.Revoked);
        }
        _host.Host.Step();

        Assert.Equal([expected], _seen);
    }

    /// <summary>
    /// Target of a call stored as an object and a method name, so Take has to accept the
    /// CallbackArgs that onLogin passes.
    /// </summary>
    private sealed class WiredReceiver : Behaviour
    {
        public readonly List<string> Received = new();

        public void Take(CallbackArgs args) => Received.Add(args.userInfo.userId ?? "");
    }

    [Fact]
    public void A_call_wired_to_onLogin_in_a_document_receives_the_login()
    {
        var apple = SignInWithApple.INSTANCE;
        var receiver = new SceneObject("Receiver").AddComponent<WiredReceiver>();
        apple.onLogin.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = nameof(WiredReceiver.Take) });

        apple.Login();
        SignInWithApple.LoginCompletedCallback(1, User("user-1"));
        _host.Host.Step();

        Assert.Equal(["user-1"], receiver.Received);
    }

    [Fact]
    public void An_Apple_error_fails_the_login_and_is_logged()
    {
        // The action is set directly, so the bridge is tested without the shared login code behind
        // it.
        ThirdLoginUtilIOS.appleLoginFailedAction = _seen.Add;

        ThirdLoginUtilIOS.AppleOnLogin(new CallbackArgs { error = "canceled by user" });

        Assert.Equal(["canceled by user"], _seen);
        Assert.Contains("Errors occurred: canceled by user", _host.Log);
    }

    /// <summary>
    /// The mask keeps at most five characters: "000123.abc" becomes "00012***", while the shorter
    /// "abc" is kept whole as "abc***". A display name is used unmasked.
    /// </summary>
    [Theory]
    [InlineData("", "000123.abc", "00012***")]
    [InlineData("", "abc", "abc***")]
    [InlineData("Li Lei", "000123.abc", "Li Lei")]
    public void An_Apple_user_becomes_an_identity_named_by_display_name_or_a_masked_user_id(string displayName, string userId, string nickname)
    {
        ThirdLoginUtilIOS.appleLoginSucceedAction = _seen.Add;

        ThirdLoginUtilIOS.AppleOnLogin(new CallbackArgs { userInfo = new UserInfo { userId = userId, displayName = displayName } });

        // The success action receives JSON text, which is parsed back here. Only the nickname is
        // masked; openid keeps the full user id.
        var user = JsonRecord.FromJson<ThirdUserInfo>(Assert.Single(_seen));
        Assert.Equal((userId, nickname, ""), (user.openid, user.nickname, user.headimgurl));
    }
}
