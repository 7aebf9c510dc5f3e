using GameEngine.UI;

/// <summary>
/// The component of the first scene "PreMain": asks for the user agreement (every channel but "main"),
/// loads the next scene and owns the boot progress bar, which stays on screen while "Main" boots.
/// </summary>
public sealed partial class PreMain : Behaviour
{
    private const string AgreementKey = "Global_Agreement_3";
    private const string PanelPath = "pnl_yinsi/layout_top_pnl_yinsi";

    private static PreMain? _instance;

    /// <summary>Scene loaded by <see cref="EnterMain"/>.</summary>
    public string nextLoadScene = "Main";

    private Scrollbar? _scrollbar;

    public float fromProgress;
    public float toProgress;
    public float curProgress;

    /// <summary>Seconds of scaled time since the last target was set.</summary>
    public float progressTime;

    /// <summary>Weights of the three boot steps.</summary>
    public float[] steps = [0.5f, 0.2f, 0.3f];

    static PreMain() => Engine.AddResetHandler(() => _instance = null);

    /// <summary>The last <see cref="PreMain"/> created; kept after <see cref="Release"/>.</summary>
    public static PreMain? Instance
    {
        get => _instance;
        set => _instance = value;
    }

    public static string channel => GameBuildSetting.channel;

    /// <summary>The bar: the scroll bar of the child "Scrollbar", looked up again while there is none.</summary>
    public Scrollbar? Scrollbar
    {
        get
        {
            if (!_scrollbar.IsAlive())
                _scrollbar = Transform.Find("Scrollbar")?.SceneObject.GetComponent<Scrollbar>();
            return _scrollbar;
        }
    }

    /// <summary>Sets a new bar target on <see cref="Instance"/>; nothing happens before one exists.</summary>
    public static void UpdateProgress(int step, float percent) => _instance?.updateProgress(step, percent);

    public void updateProgress(int step, float percent)
    {
        var p = Math.Min(percent, 1f);
        var target = step switch
        {
            1 => steps[0] * p,
            2 => steps[0] + steps[1] * p,
            3 => steps[0] + steps[1] + steps[2] * p,
            _ => 0f,
        };
        fromProgress = curProgress;
        toProgress = target;
        progressTime = 0;
    }

    /// <summary>Loads <see cref="nextLoadScene"/> in place of every loaded scene, then records the agreement.</summary>
    public void EnterMain()
    {
        SceneManager.LoadScene(nextLoadScene);
        GameLocalStorage.INSTANCE.SetValue(AgreementKey, "1");
    }

    /// <summary>Shows the agreement panel unless it is missing or the agreement was given before.</summary>
    public void ShowAgreement()
    {
        var panel = Transform.Find(PanelPath);
        if (panel is null || GameLocalStorage.INSTANCE.GetValue(AgreementKey, "0") != "0")
        {
            EnterMain();
            return;
        }
        panel.SceneObject.SetActive(true);
        SetActionSelector(panel.Find("pnl/pnl/btn_1")?.SceneObject, () => Application.OpenURL(AgreementUrlFor(channel)));
        SetActionSelector(panel.Find("pnl/pnl/btn_2")?.SceneObject, () => Application.OpenURL(PrivacyUrlFor(channel)));
        SetActionSelector(panel.Find("pnl/pnl_btn/btn_1")?.SceneObject, () =>
        {
            panel.SceneObject.SetActive(false);
            EnterMain();
        });
        SetActionSelector(panel.Find("pnl/pnl_btn/btn_2")?.SceneObject, Application.Quit);
    }

    /// <summary>Makes <paramref name="action"/> what the object's selector runs when its default selection plays.</summary>
    public void SetActionSelector(SceneObject? obj, Action action, bool printError = true)
    {
        if (obj is null)
            return;
        var selector = obj.GetComponent<ActionSelector>();
        if (selector is not null)
            selector.onStartSelect = action;
        else if (printError)
            QVDebug.LogError("ActionSelector == null", QVLogFlags.GOUtils, obj);
    }

    /// <summary>Destroys the bar and the panel; for the updatable code once it shows its own screen.</summary>
    public void Release() => Objects.Destroy(SceneObject);

    /// <summary>The agreement page for the channel: the international terms for "global", else the default agreement.</summary>
    private static string AgreementUrlFor(string channel) =>
        channel == "global" ? GameBuildSetting.globalTermsUrl : GameBuildSetting.userAgreementUrl;

    /// <summary>The privacy page for the channel: its own for "mi", the international one for "global", else the default.</summary>
    private static string PrivacyUrlFor(string channel) => channel switch
    {
        "mi" => GameBuildSetting.miPrivacyUrl,
        "global" => GameBuildSetting.globalPrivacyUrl,
        _ => GameBuildSetting.privacyPolicyUrl,
    };

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        Objects.KeepAcrossSceneLoads(SceneObject);
        if (channel != "main")
            ShowAgreement();
        else
            EnterMain();
    }

    protected override void Update()
    {
        var bar = Scrollbar;
        if (bar is null)
            return;
        progressTime += Time.deltaTime;
        if (progressTime > 1f)
            return;
        curProgress = fromProgress + Math.Clamp(progressTime, 0f, 1f) * (toProgress - fromProgress);
        bar.size = curProgress;
    }
}
