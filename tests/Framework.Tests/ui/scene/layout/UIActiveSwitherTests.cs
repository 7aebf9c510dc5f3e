/*
 * Checks the component that decides, on waking, whether its object is shown. The constructor fixes
 * the surroundings the rules read: server time, build mode, stored language and a stored key.
 * Decide then builds an object with one rule set and records the events. xUnit creates a new
 * instance for each case, so the event list starts empty every time.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.scene.layout;

[Collection(EngineCollection.Name)]
public sealed class UIActiveSwitherTests : IDisposable
{
    private const int Now = 1_700_000_000;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public UIActiveSwitherTests()
    {
        TypeRegistry.RegisterAssembly(typeof(GameBuildSetting).Assembly);
        ContentPaths.Root = RepositoryContent.Root;
        GameBuildSetting.mode = "beta";
        UGameTime.INSTANCE.InitServerTime(Now);
        GameLocalStorage.INSTANCE.SetValue("Language", "2");
        GameLocalStorage.INSTANCE.SetValue("vip", "gold");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Listeners are attached before waking, since the decision is made then. Each one notes the
    /// object's state as it fires, so an event raised before the state changed would record a
    /// different word and fail.
    /// </summary>
    private SceneObject Decide(Action<UIActiveSwither> configure)
    {
        var obj = new SceneObject("badge");
        LayoutFixture.AddConfigured<UIActiveSwither>(obj, s =>
        {
            s._activeEvent.AddListener(() => _events.Add(obj.ActiveSelf ? "shown" : "shown-while-hidden"));
            s._inActiveEvent.AddListener(() => _events.Add(obj.ActiveSelf ? "hidden-while-shown" : "hidden"));
            configure(s);
        });
        return obj;
    }

    /// <summary>
    /// A positive time shows the object from that second on, and a negative one shows it until that
    /// second, which is itself excluded: -Now already hides. A stored key needs both key and value
    /// to match, and a list needs just one matching entry. Turning off isPlayingActive beats a
    /// release hit.
    /// </summary>
    [Theory]
    [InlineData("none", false)]
    [InlineData("release", true)]
    [InlineData("language", true)]
    [InlineData("language 1", false)]
    [InlineData("package", true)]
    [InlineData("package other", false)]
    [InlineData("stored key", true)]
    [InlineData("stored key other value", false)]
    [InlineData("stored key without bar", false)]
    [InlineData("mode", true)]
    [InlineData("mode containing", true)]
    [InlineData("mode other", false)]
    [InlineData("from now", true)]
    [InlineData("from later", false)]
    [InlineData("until later", true)]
    [InlineData("until now", false)]
    [InlineData("release but not while playing", false)]
    [InlineData("first hit wins over a later miss", true)]
    public void Each_rule_alone_decides_and_the_events_follow_the_decision(string rule, bool shown)
    {
        var obj = Decide(s =>
        {
            // "none" has no case, so the defaults stay and the object ends up hidden.
            switch (rule)
            {
                case "release": s.isUIReleaseActive = true; break;
                case "language": s.targetActiveLanguage = 2; break;
                case "language 1": s.targetActiveLanguage = 1; break;
                case "package": s._targetActivePackageList.AddRange(["com.other", "quorvane"]); break;
                case "package other": s._targetActivePackageList.Add("com.other"); break;
                case "stored key": s._targetLocalDBKV = "vip|gold"; break;
                case "stored key other value": s._targetLocalDBKV = "vip|silver"; break;
                case "stored key without bar": s._targetLocalDBKV = "vip"; break;
                case "mode": s._targetMode = "beta"; break;
                case "mode containing": s._targetMode = "alpha,beta"; break;
                case "mode other": s._targetMode = "dev"; break;
                case "from now": s._targetTime = Now; break;
                case "from later": s._targetTime = Now + 10; break;
                case "until later": s._targetTime = -(Now + 1); break;
                case "until now": s._targetTime = -Now; break;
                case "release but not while playing": s.isUIReleaseActive = true; s.isPlayingActive = false; break;
                case "first hit wins over a later miss": s._targetMode = "beta"; s._targetTime = Now + 10; break;
            }
        });

        Assert.Equal(shown, obj.ActiveSelf);
        // Exactly one event is expected, which also rules out a brief show before hiding.
        Assert.Equal([shown ? "shown" : "hidden"], _events);
    }

    [Fact]
    public void Without_a_stored_language_the_chinese_rule_reads_the_system_language()
    {
        GameLocalStorage.INSTANCE.SetValue("Language", "");

        var obj = Decide(s => s.targetActiveLanguage = 2);

        // The expected value is taken from the running machine, so the test holds under any system
        // language.
        Assert.Equal(Application.systemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified, obj.ActiveSelf);
    }
}
