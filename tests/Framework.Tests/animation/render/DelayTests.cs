/*
 * Checks that a Delay hides its object on activation, then shows it and fires its event once the
 * time is over. AddDelay configures the component on an inactive object, so each test decides when
 * the first activation starts the wait; _fired counts the events.
 */
namespace Framework.Tests.animation.render;

[Collection(EngineCollection.Name)]
public sealed class DelayTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _obj = new("delayed");
    private readonly List<string> _fired = new();

    public void Dispose() => _host.Dispose();

    private Delay AddDelay(float seconds)
    {
        _obj.SetActive(false);
        var delay = _obj.AddComponent<Delay>();
        delay.delayTime = seconds;
        delay.delayEvent.AddListener(() => _fired.Add("fired"));
        return delay;
    }

    [Fact]
    public void An_activation_hides_the_object_until_the_delay_has_passed_then_fires_the_event()
    {
        AddDelay(0.5f);
        _obj.SetActive(true);
        Assert.False(_obj.ActiveSelf);

        // Four frames make 0.4 s, still short of 0.5 s; the fifth reaches it.
        _host.RunFrames(4, 0.1f);
        Assert.False(_obj.ActiveSelf);
        _host.Step(0.1f);

        Assert.True(_obj.ActiveSelf);
        Assert.Equal(["fired"], _fired);

        // Every new activation delays again.
        _obj.SetActive(false);
        _obj.SetActive(true);
        Assert.False(_obj.ActiveSelf);
        _host.RunFrames(5, 0.1f);
        Assert.Equal(["fired", "fired"], _fired);
    }

    [Fact]
    public void Activated_again_while_pending_it_stays_active_and_fires_once()
    {
        var delay = AddDelay(0.5f);
        _obj.SetActive(true);
        _host.Step(0.1f);
        // The pending wait is neither restarted nor doubled: the object shows at once, and the
        // event still comes a single time within the next 0.6 s.
        _obj.SetActive(true);

        Assert.True(_obj.ActiveSelf);
        Assert.True(delay.isDelayCallBack);
        _host.RunFrames(6, 0.1f);
        Assert.Equal(["fired"], _fired);
        Assert.False(delay.isDelayCallBack);
    }
}
