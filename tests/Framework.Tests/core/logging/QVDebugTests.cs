/*
 * Checks the QVDebug filter in front of the engine log: a message is written when its severity
 * passes the level and every bit of its flag is enabled. Both settings are process-wide and the
 * tests change them without putting them back, so each test counts on starting from the defaults,
 * which Engine.Reset restores. LogCapture collects what gets through, and the tests compare its
 * entries with the expected text or count.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.logging;

[Collection(EngineCollection.Name)]
public sealed class QVDebugTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // Released in reverse order of creation, so the capture ends while the host still stands.
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Named bits print as names joined by commas. Zero has no name and prints as 0, and one
    /// unnamed bit turns the whole value into a number: 1073741828 is 2^30 plus 4, the value of
    /// Network.
    /// </summary>
    [Theory]
    [InlineData(QVLogFlags.Default, "[Default][hello]")]
    [InlineData(QVLogFlags.MainCode | QVLogFlags.UI, "[MainCode, UI][hello]")]
    [InlineData((QVLogFlags)0, "[0][hello]")]
    [InlineData(QVLogFlags.Network | (QVLogFlags)(1 << 30), "[1073741828][hello]")]
    public void Passing_message_is_written_as_flag_then_message(QVLogFlags flag, string expected)
    {
        QVDebug.Log("hello", flag);

        Assert.Equal(expected, Assert.Single(_log.Entries).Message);
    }

    /// <summary>
    /// Each level lets its own severity and the graver ones through. The cast value 3 matches no
    /// named level and blocks even errors.
    /// </summary>
    [Theory]
    // level, which call (0 log, 1 warning, 2 error), passes
    [InlineData(QVLogLevel.All, 0, true)]
    [InlineData(QVLogLevel.All, 1, true)]
    [InlineData(QVLogLevel.All, 2, true)]
    [InlineData(QVLogLevel.WarningsAndErrors, 0, false)]
    [InlineData(QVLogLevel.WarningsAndErrors, 1, true)]
    [InlineData(QVLogLevel.WarningsAndErrors, 2, true)]
    [InlineData(QVLogLevel.ErrorsOnly, 0, false)]
    [InlineData(QVLogLevel.ErrorsOnly, 1, false)]
    [InlineData(QVLogLevel.ErrorsOnly, 2, true)]
    [InlineData((QVLogLevel)3, 2, false)]
    public void Level_lets_severities_through(QVLogLevel level, int call, bool passes)
    {
        QVDebug.SetLogLevel(level);

        switch (call)
        {
            case 0: QVDebug.Log("m"); break;
            case 1: QVDebug.LogWarning("m"); break;
            default: QVDebug.LogError("m"); break;
        }

        // Comparing with exactly one entry also catches a passing message that is written twice.
        Assert.Equal(passes, _log.Entries.Count == 1);
        if (passes)
        {
            var expectedType = call switch { 0 => LogType.Log, 1 => LogType.Warning, _ => LogType.Error };
            Assert.Equal(expectedType, _log.Entries[0].Type);
        }
    }

    /// <summary>
    /// Just Network is enabled, so Network | UI fails on its UI bit. A flag of zero asks for no bit
    /// and therefore passes.
    /// </summary>
    [Theory]
    [InlineData(QVLogFlags.Network, true)]
    [InlineData((QVLogFlags)0, true)]
    [InlineData(QVLogFlags.Network | QVLogFlags.UI, false)]
    [InlineData(QVLogFlags.Default, false)]
    public void Message_passes_only_when_every_flag_bit_is_enabled(QVLogFlags flag, bool passes)
    {
        QVDebug.SetLogFlag(QVLogFlags.Network);

        QVDebug.Log("m", flag);

        Assert.Equal(passes, _log.Entries.Count == 1);
        Assert.Equal(passes, QVDebug.IsFlagEnabled(flag));
    }

    /// <summary>
    /// -1 has all bits set and so enables every flag, while 0 enables none; Default is then
    /// refused, which shows that it is a real bit and not zero. The query speaks for plain
    /// messages, so a stricter level gives false whatever the flags.
    /// </summary>
    [Theory]
    // level, enabled flags, asked flag, would write
    [InlineData(QVLogLevel.All, -1, QVLogFlags.Default, true)]
    [InlineData(QVLogLevel.All, (int)QVLogFlags.Network, QVLogFlags.Network, true)]
    [InlineData(QVLogLevel.All, (int)QVLogFlags.Network, QVLogFlags.Network | QVLogFlags.UI, false)]
    [InlineData(QVLogLevel.All, 0, QVLogFlags.Default, false)]
    [InlineData(QVLogLevel.WarningsAndErrors, -1, QVLogFlags.Default, false)]
    [InlineData(QVLogLevel.ErrorsOnly, -1, QVLogFlags.Default, false)]
    public void Log_query_answers_whether_a_plain_message_would_be_written(QVLogLevel level, int enabledFlags, QVLogFlags flag, bool writes)
    {
        QVDebug.SetLogLevel(level);
        QVDebug.SetLogFlag((QVLogFlags)enabledFlags);

        // The answer and the actual write are held to the same expectation, so the two paths
        // cannot drift apart unnoticed.
        var answer = QVDebug.IsLogEnabled(flag);
        QVDebug.Log("m", flag);

        Assert.Equal(writes, answer);
        Assert.Equal(writes, _log.Entries.Count == 1);
    }

    [Fact]
    public void Disable_and_enable_all_flags_switch_every_channel()
    {
        QVDebug.DisableAllLogFlags();
        // An error passes the level, so the flags alone decide here.
        QVDebug.LogError("dropped", QVLogFlags.Backup74);
        QVDebug.EnableAllLogFlags();
        QVDebug.LogError("kept", QVLogFlags.Backup74);

        Assert.Equal(["[Backup74][kept]"], _log.Messages);
    }

    [Fact]
    public void Component_settings_become_process_wide_and_instance_logs_carry_the_object_id()
    {
        var obj = new SceneObject("debug");
        var debug = obj.AddComponent<QVDebug>();
        debug.LogLevel = QVLogLevel.WarningsAndErrors;
        debug.LogFlags = QVLogFlags.Default;
        // Carries the two component fields over to the process-wide settings. Info then fails on
        // level, and the static error on the UI channel fails on its flag, although this component
        // did not send it.
        debug.ChangeLogSetting();

        debug.Info("dropped");
        debug.Warning("careful");
        QVDebug.LogError("other channel", QVLogFlags.UI);

        Assert.Equal([$"[Default][[{obj.InstanceId}] careful]"], _log.Messages);
    }

    [Fact]
    public void Null_message_and_context_do_not_fail()
    {
        // A null message is written as empty text, and the brackets stay.
        QVDebug.LogError(null);

        Assert.Equal("[Default][]", Assert.Single(_log.Entries).Message);
    }

    [Fact]
    public void Engine_reset_restores_all_flags_and_level()
    {
        QVDebug.SetLogLevel(QVLogLevel.ErrorsOnly);
        QVDebug.DisableAllLogFlags();

        Engine.Reset();
        // Opened after the reset, so it holds just what the restored settings let through. A plain
        // Battle message needs both restored: ErrorsOnly would stop its severity, and the cleared
        // flags its channel.
        using var log = new LogCapture();
        QVDebug.Log("m", QVLogFlags.Battle);

        Assert.Single(log.Entries);
    }
}
