/*
 * Checks how a UIEvent remembers the answers of its custom-event predicate: a name answered true
 * is not asked again until it is reset, while a name answered false is asked at each firing. The
 * constructor installs a predicate that logs the asked name in _asked and answers from _answers. A
 * test therefore sets the answers first, fires names, and then compares the log.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class UIEventCustomTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _asked = new();
    private readonly Dictionary<string, bool> _answers = new();
    private readonly UIEvent _hub;

    public UIEventCustomTests()
    {
        _hub = new SceneObject("hub").AddComponent<UIEvent>();
        // A name missing from _answers gets false, which is why "open" needs no setup to be asked
        // twice.
        _hub.SetCustomEvent(name =>
        {
            _asked.Add(name);
            return _answers.GetValueOrDefault(name);
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_true_answer_is_asked_once_and_a_false_one_again()
    {
        _answers["done"] = true;

        _hub.FireCustomEvent("done");
        _hub.FireCustomEvent("done");
        _hub.FireCustomEvent("open");
        _hub.FireCustomEvent("open");

        Assert.Equal(["done", "open", "open"], _asked);
    }

    [Fact]
    public void Reset_by_name_asks_that_name_again_and_an_empty_reset_forgets_all()
    {
        _answers["a"] = true;
        _answers["b"] = true;
        _hub.FireCustomEvent("a");
        _hub.FireCustomEvent("b");

        _hub.ResetCustomEvent("a");
        _hub.FireCustomEvent("a");
        _hub.FireCustomEvent("b");
        Assert.Equal(["a", "b", "a"], _asked);

        // The empty name forgets both remembered answers, so the log grows from a, b, a by another
        // a and b.
        _hub.ResetCustomEvent("");
        _hub.FireCustomEvent("a");
        _hub.FireCustomEvent("b");
        Assert.Equal(["a", "b", "a", "a", "b"], _asked);
    }

    [Fact]
    public void Without_a_predicate_nothing_is_recorded()
    {
        _answers["a"] = true;
        // Had the firing without a predicate marked "a" as done, the predicate set below would not
        // be asked and _asked would stay empty.
        _hub.SetCustomEvent(null);
        _hub.FireCustomEvent("a");

        _hub.SetCustomEvent(name =>
        {
            _asked.Add(name);
            return true;
        });
        _hub.FireCustomEvent("a");

        Assert.Equal(["a"], _asked);
    }

    [Fact]
    public void A_destroyed_hub_drops_its_predicate()
    {
        Objects.DestroyImmediate(_hub.SceneObject);

        Assert.Null(_hub._customEvent);
    }
}
