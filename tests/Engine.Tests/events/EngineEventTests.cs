/*
 * Exercises events that hold two kinds of subscriber: persistent calls, described by target and
 * method name, and listeners added as delegates. Receivers and local lists record what ran and in
 * which order. The tests fix the call order, the effect of changes made during an invoke, and how
 * a listener is matched for removal.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.events;

[Collection(EngineCollection.Name)]
public sealed class EngineEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Receiver : Behaviour
    {
        public List<string> Got = new();
        public void Hit() => Got.Add("hit");
        public void Take(int value) => Got.Add("int " + value);
        public void TakeText(string value) => Got.Add("text " + value);
    }

    [Fact]
    public void Wired_calls_run_before_listeners_in_the_order_added()
    {
        var receiver = new SceneObject("r").AddComponent<Receiver>();
        var evt = new EngineEvent<int>();
        evt.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = nameof(Receiver.Take) });
        // Passes its stored string instead of the invoked value, which is why Invoke(7) gives
        // "text const" here but "int 7" for the first call.
        evt.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = nameof(Receiver.TakeText), Argument = PersistentCallArgument.String, StringArgument = "const" });
        evt.AddListener(v => receiver.Got.Add("listener a " + v));
        evt.AddListener(v => receiver.Got.Add("listener b " + v));
        evt.Invoke(7);
        Assert.Equal(["int 7", "text const", "listener a 7", "listener b 7"], receiver.Got);
    }

    [Fact]
    public void Changes_during_an_invoke_apply_from_the_next_invoke()
    {
        var evt = new EngineEvent();
        var calls = new List<string>();
        Action? second = null;
        void First()
        {
            calls.Add("first");
            // Removed while the invoke is running, yet still called in this round; the listener
            // added next is not.
            evt.RemoveListener(second!);
            evt.AddListener(() => calls.Add("added"));
        }
        second = () => calls.Add("second");
        evt.AddListener(First);
        evt.AddListener(second);
        evt.Invoke();
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        // Each run of First would add another listener, so removing it leaves exactly the one
        // added earlier to answer the second invoke.
        evt.RemoveListener(First);
        evt.Invoke();
        Assert.Equal(["added"], calls);
    }

    [Fact]
    public void A_listener_is_identified_by_target_and_method()
    {
        var receiver = new SceneObject("r").AddComponent<Receiver>();
        var other = new SceneObject("o").AddComponent<Receiver>();
        var evt = new EngineEvent();
        evt.AddListener(receiver.Hit);
        evt.AddListener(other.Hit);
        // This method group creates a new delegate object, so removal has to match by target and
        // method, not by reference. The other receiver has the same method but a different target
        // and stays.
        evt.RemoveListener(receiver.Hit);
        evt.Invoke();
        Assert.Empty(receiver.Got);
        Assert.Equal(["hit"], other.Got);
        evt.RemoveAllListeners();
        Assert.Equal(0, evt.ListenerCount);
    }
}
