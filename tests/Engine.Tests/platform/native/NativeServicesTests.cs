/*
 * Covers the headless side of dialogs, native calls and the clipboard. Dialog answers are held
 * until the host steps, NativeBridge calls run their registered handler at once, and the clipboard
 * starts empty with each host.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.platform.native;

[Collection(EngineCollection.Name)]
public sealed class NativeServicesTests
{
    [Fact]
    public void Dialog_answers_arrive_in_a_later_frame_scripted_or_the_default_button()
    {
        using var host = new HeadlessHost();
        var backend = new HeadlessDialogBackend();
        NativeDialogs.Backend = backend;
        backend.EnqueueAnswer(1);
        var answers = new List<int>();

        NativeDialogs.Show("用户协议和隐私政策提示", "你确定要拒绝用户协议和隐私政策吗？", "狠心离开", "返回", answers.Add);
        NativeDialogs.Show(new NativeDialog("登录错误", "登录失败", ["返回", "确定"], defaultButton: 1), answers.Add);
        NativeDialogs.Show("t", "m", "确定", closed: answers.Add);
        Assert.Empty(answers);
        host.Step();

        // The first dialog takes the queued 1 although its default is 0; the queue is then empty,
        // so the others answer their defaults, 1 and 0.
        Assert.Equal([1, 1, 0], answers);
        Assert.Equal(["狠心离开", "返回"], backend.Shown[0].Buttons);
        // One button allows only index 0, so the constructor rejects a default of 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeDialog("t", "m", ["only"], defaultButton: 1));
    }

    [Fact]
    public void Native_calls_reach_registered_handlers_and_unknown_ones_answer_defaults_logging_once()
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(message);
        };
        List<object?>? received = null;
        NativeBridge.Register("com.quorvane.util.login.LoginUtil", "InitLogin", args =>
        {
            // Copies the arguments into a list so they can be checked after the handler returns.
            received = [.. args];
            return null;
        });
        NativeBridge.Register("Device", "Height", _ => 180);

        NativeBridge.CallStatic("com.quorvane.util.login.LoginUtil", "InitLogin", true, false);
        Assert.Equal([true, false], received!);
        Assert.Equal(180, NativeBridge.CallStatic<int>("Device", "Height"));
        Assert.Throws<InvalidCastException>(() => NativeBridge.CallStatic<string>("Device", "Height"));

        // Login has no handler, so the result is the default of the requested type: 0 for int,
        // null for string.
        Assert.Equal(0, NativeBridge.CallStatic<int>("com.quorvane.util.login.LoginUtil", "Login", 1));
        Assert.Null(NativeBridge.CallStatic<string>("com.quorvane.util.login.LoginUtil", "Login", 2));
        // Two calls to the same unknown method share one warning, and the registered calls before
        // them added none.
        Assert.Single(warnings);
        // Height is registered, so the exception comes from the argument: bool and int were
        // accepted above, a double is not.
        Assert.Throws<ArgumentException>(() => NativeBridge.CallStatic("Device", "Height", 1.5));
    }

    [Fact]
    public void Clipboard_text_goes_through_the_backend_and_resets_to_memory()
    {
        using (new HeadlessHost())
        {
            Clipboard.text = "copied";
            Assert.Equal("copied", Clipboard.text);
            // Null is stored as the empty string, so readers never get null back.
            Clipboard.text = null!;
            Assert.Equal("", Clipboard.text);
            Clipboard.text = "left behind";
        }
        using var host = new HeadlessHost();
        Assert.Equal("", Clipboard.text);
    }
}
