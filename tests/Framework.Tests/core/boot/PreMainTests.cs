/*
 * Boots the PreMain scene on a headless host and checks its agreement panel, page buttons,
 * weighted progress targets and bar movement. Nearly every test starts with StartPreMain, which
 * opens a boot package for a channel, stores an agreement if one is given, loads the scene and
 * runs one frame. The returned PreMain is then driven by Click or the static UpdateProgress, and
 * the results are read from its transform, the active scene, the storage and the progress values.
 * Storage, scene and PreMain.Instance are static state, so Dispose has to end each test.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.core.boot;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static engine state needs.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PreMainTests : IDisposable
{
    private const string PanelPath = "pnl_yinsi/layout_top_pnl_yinsi";

    private readonly HeadlessHost _host = new();
    private BootPackage? _package;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the same assembly is registered
    /// repeatedly and registration has to tolerate that.
    /// </summary>
    public PreMainTests() => TypeRegistry.RegisterAssembly(typeof(PreMain).Assembly);

    /// <summary>
    /// The host goes before the package its scenes came from. The package is null when a test never
    /// called StartPreMain.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _package?.Dispose();
    }

    /// <summary>Loads scene "PreMain" of a package of that channel and runs its first frame.</summary>
    private PreMain StartPreMain(string channel, string? agreement = null)
    {
        _package = new BootPackage(channel);
        // The value has to be stored before the scene loads, because the first frame already
        // decides between panel and Main. Null leaves the key unwritten, which is a different case
        // from storing "0".
        if (agreement is not null)
            GameLocalStorage.INSTANCE.SetValue("Global_Agreement_3", agreement);
        SceneManager.LoadScene("PreMain");
        _host.Step();
        return PreMain.Instance!;
    }

    /// <summary>
    /// Find has to return inactive objects too, otherwise a hidden panel would end in a null
    /// reference instead of false.
    /// </summary>
    private static bool PanelShown(PreMain preMain) => preMain.Transform.Find(PanelPath)!.SceneObject.ActiveSelf;

    [Fact]
    public void Channel_main_enters_Main_at_once_without_a_panel_and_records_the_agreement()
    {
        // No agreement is passed in, so the "1" found below was written by PreMain itself.
        var preMain = StartPreMain("main");

        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.False(PanelShown(preMain));
        Assert.Equal("1", GameLocalStorage.INSTANCE.GetValue("Global_Agreement_3"));
        Assert.True(preMain.IsAlive(), "The bar is kept across the load of Main");
    }

    /// <summary>
    /// Just "1" among these values counts as given and leads to Main in the first frame; a missing
    /// value and "0" both keep PreMain active with the panel open.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("0", true)]
    [InlineData("1", false)]
    public void Other_channels_ask_for_the_agreement_until_it_was_given(string? stored, bool asks)
    {
        var preMain = StartPreMain("global", stored);

        Assert.Equal(asks, PanelShown(preMain));
        Assert.Equal(asks ? "PreMain" : "Main", SceneManager.GetActiveScene().Name);
    }

    [Theory]
    [InlineData("global", "globalTerms", "globalPrivacy")]
    [InlineData("mi", "userAgreement", "miPrivacy")]
    [InlineData("huawei", "userAgreement", "privacyPolicy")]
    public void Page_buttons_open_the_pages_of_the_channel(string channel, string agreement, string privacy)
    {
        var preMain = StartPreMain(channel);
        var launcher = new RecordingUrlLauncher();
        // The launcher is replaced before the first click, so the addresses are recorded in click
        // order: agreement from btn_1, then privacy from btn_2.
        Application.UrlLauncher = launcher;

        Click(preMain, "pnl/pnl/btn_1");
        Click(preMain, "pnl/pnl/btn_2");

        Assert.Equal([Address(agreement), Address(privacy)], launcher.Launched.Select(u => u.OriginalString));
        Assert.True(PanelShown(preMain));
        // The five addresses must differ, or a button that opens the wrong page could still pass
        // the comparison above.
        Assert.Equal(5, new[] { "userAgreement", "privacyPolicy", "globalTerms", "globalPrivacy", "miPrivacy" }.Select(Address).Distinct().Count());
    }

    [Fact]
    public void Accept_hides_the_panel_enters_Main_and_records_the_agreement()
    {
        var preMain = StartPreMain("global");

        Click(preMain, "pnl/pnl_btn/btn_1");

        // No frame runs between the click and these checks, so the click itself has to finish the
        // change to Main.
        Assert.False(PanelShown(preMain));
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.Equal("1", GameLocalStorage.INSTANCE.GetValue("Global_Agreement_3"));
    }

    [Fact]
    public void Decline_quits_without_recording_the_agreement()
    {
        var preMain = StartPreMain("global");

        Click(preMain, "pnl/pnl_btn/btn_2");
        _host.Step();

        Assert.True(_host.HasQuit);
        Assert.Equal("PreMain", SceneManager.GetActiveScene().Name);
        Assert.Equal("", GameLocalStorage.INSTANCE.GetValue("Global_Agreement_3"));
    }

    [Fact]
    public void Binding_an_object_without_a_selector_logs_and_a_missing_object_is_ignored()
    {
        var preMain = StartPreMain("global");
        using var log = new LogCapture();
        var plain = new SceneObject("plain");

        // Of the three calls just this one logs: the second turns printing off, and the third has
        // no object and returns silently.
        preMain.SetActionSelector(plain, () => { });
        preMain.SetActionSelector(plain, () => { }, printError: false);
        preMain.SetActionSelector(null, () => { });
        _host.Step();

        Assert.Equal(["[GOUtils][ActionSelector == null]"], log.Errors);
    }

    /// <summary>Clicks the button as the scene wires it: its click runs the selector's default selection.</summary>
    private static void Click(PreMain preMain, string button) =>
        preMain.Transform.Find(PanelPath + "/" + button)!.SceneObject.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// Attribute arguments must be constants, so the cases carry a page name that is resolved here
    /// at run time; an unknown name throws.
    /// </summary>
    private static string Address(string name) => name switch
    {
        "userAgreement" => GameBuildSetting.userAgreementUrl,
        "privacyPolicy" => GameBuildSetting.privacyPolicyUrl,
        "globalTerms" => GameBuildSetting.globalTermsUrl,
        "globalPrivacy" => GameBuildSetting.globalPrivacyUrl,
        "miPrivacy" => GameBuildSetting.miPrivacyUrl,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Step 1 fills up to 0.5 and step 2 up to 0.7. Loader reports then follow 0.76 + 0.24 × value,
    /// so 0 gives 0.76, 0.5 gives 0.88 and 1 gives 1.
    /// </summary>
    [Fact]
    public void Boot_steps_and_loader_reports_set_the_weighted_targets()
    {
        var preMain = StartPreMain("global");
        var progress = new PreMain.LoaderProgress();
        var targets = new List<float>();
        // Reads the target straight after each call with no frame in between, so the target must
        // be set at once and not by the bar's update.
        void Record() => targets.Add(preMain.toProgress);

        PreMain.UpdateProgress(1, 1); Record();
        PreMain.UpdateProgress(2, 1); Record();
        progress.Report(0); Record();
        progress.Report(0); Record();
        progress.Report(0.5f); Record();
        // Reports outside 0 to 1 are dropped, not clamped: 1.5 and -1 both leave 0.88, where
        // clamping would give 1 and 0.76.
        progress.Report(1.5f); Record();
        progress.Report(-1); Record();
        progress.Report(1); Record();

        Assert.Equal([0.5f, 0.7f, 0.76f, 0.76f, 0.88f, 0.88f, 0.88f, 1f], targets.Select(t => MathF.Round(t, 4)));
        Assert.False(progress.isZero);
    }

    /// <summary>
    /// Step 1 gives 0.5 × percent, with 3 capped to 1 but -1 passed on as -0.5, since there is no
    /// lower bound. Step 2 gives 0.5 + 0.2 × 0.5 = 0.6, step 3 starts at 0.7, and steps 0 and 4
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3f, 0.5f)]
    [InlineData(1, -1f, -0.5f)]
    [InlineData(2, 0.5f, 0.6f)]
    [InlineData(3, 0f, 0.7f)]
    [InlineData(4, 1f, 0f)]
    [InlineData(0, 1f, 0f)]
    public void Step_targets_cap_the_percent_at_one_and_give_zero_for_unknown_steps(int step, float percent, float target)
    {
        var preMain = StartPreMain("global");

        PreMain.UpdateProgress(step, percent);

        Assert.Equal(target, preMain.toProgress, 4);
    }

    [Fact]
    public void Progress_before_any_PreMain_exists_does_nothing()
    {
        // Holds only if the teardown of the test before has cleared the static instance.
        Assert.Null(PreMain.Instance);
        PreMain.UpdateProgress(1, 1);
        new PreMain.LoaderProgress().Report(0.5f);
    }

    [Fact]
    public void The_bar_moves_linearly_for_one_second_and_keeps_the_last_value_within_it()
    {
        var preMain = StartPreMain("global");
        var bar = preMain.Scrollbar!;
        PreMain.UpdateProgress(1, 1);
        var sizes = new List<float>();

        for (var i = 0; i < 4; i++)
        {
            _host.Step(0.3);
            sizes.Add(bar.size);
        }

        // Towards 0.5 the bar shows 0.5 × 0.3, × 0.6 and × 0.9. The fourth frame is at 1.2 s, past
        // the one second, so it changes nothing and the bar rests at 0.45, short of the target.
        Assert.Equal([0.15f, 0.3f, 0.45f, 0.45f], sizes.Select(s => MathF.Round(s, 4)));
        Assert.Equal(0.45f, preMain.curProgress, 4);

        // A new target restarts the second from the value reached, 0.45, not from the old target:
        // 0.45 + 0.3 × 0.25 = 0.525.
        PreMain.UpdateProgress(2, 1);
        _host.Step(0.3);
        Assert.Equal(0.45f + 0.3f * (0.7f - 0.45f), bar.size, 4);
    }

    [Fact]
    public void Without_a_Scrollbar_child_targets_are_still_recorded()
    {
        var preMain = StartPreMain("global");
        // Removed at once and not at the end of a frame, so the update below already runs without
        // a bar; the target is set, but curProgress stays 0.
        Objects.DestroyImmediate(preMain.Transform.Find("Scrollbar")!.SceneObject);

        PreMain.UpdateProgress(1, 1);
        _host.Step(0.5);

        Assert.Null(preMain.Scrollbar);
        Assert.Equal(0.5f, preMain.toProgress, 4);
        Assert.Equal(0f, preMain.curProgress);
    }
}
