/*
 * Checks that NativeBridge.SendMessage queues a message from any thread and that the next host
 * frame calls the named method on the named object. Receiver records each call so the tests can
 * see who was called and on which thread.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.platform.native;

[Collection(EngineCollection.Name)]
public sealed class NativeMessageTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<(string Text, bool OnMainThread)> Received = new();

        /// <summary>
        /// The thread is sampled during the call itself, as it could not be determined afterwards.
        /// </summary>
        public void Answer(string text) => Received.Add((text, MainThread.IsCurrent));
    }

    [Fact]
    public void A_message_from_a_worker_thread_reaches_the_named_active_object_on_the_main_thread_at_the_next_frame()
    {
        using var host = new HeadlessHost();
        var receiver = new SceneObject("LoginUtil").AddComponent<Receiver>();
        var other = new SceneObject("Other").AddComponent<Receiver>();

        // Wait ensures that the send has finished, so the empty list below proves queueing and not
        // a late worker.
        Task.Run(() => NativeBridge.SendMessage("LoginUtil", "Answer", "{\"openid\":\"o-1\"}")).Wait();
        Assert.Empty(receiver.Received);
        host.Step();

        Assert.Equal([("{\"openid\":\"o-1\"}", true)], receiver.Received);
        Assert.Empty(other.Received);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_inactive_or_missing_object_gets_nothing_and_a_warning_is_logged(bool exists)
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(message);
        };
        // With exists true the name matches and only inactivity can block delivery; with false no
        // object has the name.
        var receiver = new SceneObject(exists ? "LoginUtil" : "Elsewhere").AddComponent<Receiver>();
        receiver.SceneObject.SetActive(false);

        Task.Run(() => NativeBridge.SendMessage("LoginUtil", "Answer", "text")).Wait();
        host.Step();

        Assert.Empty(receiver.Received);
        Assert.Contains(warnings, w => w.Contains("LoginUtil") && w.Contains("Answer"));
    }
}
