namespace QV.AccountSystem;

/// <summary>
/// Hands the native Sign in with Apple completions to the main thread. The completions may arrive on a thread of the
/// native service: they only store their arguments and raise their flag under a lock; each frame the component
/// delivers them (credential first, then login) and runs the queued event actions. One login and one credential
/// request may be pending at a time.
/// </summary>
public sealed class SignInWithApple : Behaviour
{
    private static readonly SceneSingleton<SignInWithApple> Singleton = new("SignInWithApple", SceneSingletonOptions.KeepAcrossSceneLoads);
    private static readonly object Gate = new();

    internal static Callback? s_LoginCompletedCallback;
    internal static Callback? s_CredentialStateCallback;
    internal static readonly Queue<Action> s_EventQueue = new();

    private static CallbackArgs _loginArgs;
    private static CallbackArgs _credentialArgs;
    private static bool loginCompletedCallbackBool;
    private static bool credentialStateCallbackBool;

    public SignInWithAppleEvent onLogin = new();
    public SignInWithAppleEvent onCredentialState = new();
    public SignInWithAppleEvent onError = new();

    static SignInWithApple() => Engine.AddResetHandler(ResetState);

    public static SignInWithApple INSTANCE => Singleton.Instance;

    /// <summary>Signs in, answering through this object's events.</summary>
    public void Login() => Login(RaiseLoginEvent);

    public void Login(Callback callback)
    {
        if (s_LoginCompletedCallback is not null)
            throw new InvalidOperationException("Login called while another login is in progress");
        s_LoginCompletedCallback = callback;
        NativeSignIn();
    }

    /// <summary>Asks for the credential state of <paramref name="userId"/>, answering through this object's events.</summary>
    public void GetCredentialState(string? userId) => GetCredentialState(userId, RaiseCredentialEvent);

    public void GetCredentialState(string? userId, Callback callback)
    {
        if (userId is null)
            throw new InvalidOperationException("Credential state fetch called without a user id.");
        if (s_CredentialStateCallback is not null)
            throw new InvalidOperationException("Credential state fetch called while another request is in progress");
        s_CredentialStateCallback = callback;
        NativeGetCredentialState(userId);
    }

    /// <summary>The native sign-in completion (any thread); a <paramref name="result"/> of 0 is a failure.</summary>
    public static void LoginCompletedCallback(int result, UserInfo info)
    {
        var args = result != 0
            ? new CallbackArgs { credentialState = 0, userInfo = info with { error = null } }
            : new CallbackArgs { userInfo = default, error = info.error };
        lock (Gate)
        {
            _loginArgs = args;
            loginCompletedCallbackBool = true;
        }
    }

    /// <summary>The native credential-state completion (any thread).</summary>
    public static void GetCredentialStateCallback(UserCredentialState state)
    {
        lock (Gate)
        {
            _credentialArgs = new CallbackArgs { credentialState = state };
            credentialStateCallbackBool = true;
        }
    }

    protected override void Update()
    {
        bool credentialDue, loginDue;
        CallbackArgs credential, login;
        lock (Gate)
        {
            credentialDue = credentialStateCallbackBool;
            loginDue = loginCompletedCallbackBool;
            credential = _credentialArgs;
            login = _loginArgs;
            credentialStateCallbackBool = false;
            loginCompletedCallbackBool = false;
        }
        if (credentialDue)
        {
            var callback = s_CredentialStateCallback;
            s_CredentialStateCallback = null;
            Deliver(callback, credential);
        }
        if (loginDue)
        {
            var callback = s_LoginCompletedCallback;
            s_LoginCompletedCallback = null;
            Deliver(callback, login);
        }
        while (s_EventQueue.TryDequeue(out var action))
            Guarded.Invoke(action, this);
    }

    protected override void OnDestroy() => Singleton.Release(this);

    // The native service lies outside this system; its answers come back through the two completions.
    private static void NativeSignIn()
    {
    }

    private static void NativeGetCredentialState(string userId)
    {
    }

    private void Deliver(Callback? callback, CallbackArgs args)
    {
        if (callback is not null)
            Guarded.Invoke(static (Callback c, CallbackArgs a) => c(a), callback, args, this);
    }

    private void RaiseLoginEvent(CallbackArgs args) => QueueEvent(onLogin, args);

    private void RaiseCredentialEvent(CallbackArgs args) => QueueEvent(onCredentialState, args);

    private void QueueEvent(SignInWithAppleEvent success, CallbackArgs args)
    {
        var target = string.IsNullOrEmpty(args.error) ? success : onError;
        s_EventQueue.Enqueue(() => target.Invoke(args));
    }

    private static void ResetState()
    {
        lock (Gate)
        {
            _loginArgs = default;
            _credentialArgs = default;
            loginCompletedCallbackBool = false;
            credentialStateCallbackBool = false;
        }
        s_LoginCompletedCallback = null;
        s_CredentialStateCallback = null;
        s_EventQueue.Clear();
    }
}
