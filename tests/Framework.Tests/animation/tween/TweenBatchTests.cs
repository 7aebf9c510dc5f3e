using System.Numerics;
using Framework.Tests.support;
using UAnimation;

namespace Framework.Tests.animation.tween;

/// <summary>
/// A bound tween whose one action is a plain move is ticked by its loop from the tween's slot; these pin that the
/// slot's step writes what the tween's own step writes, and that whatever the slot cannot do still happens.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TweenBatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameLoop _loop;
    private double _clock;

    public TweenBatchTests()
    {
        _loop = new SceneObject("loop").AddComponent<GameLoop>();
        _loop.SetLoopCallBack((ms, _) => ms);
        _loop.RunUpdate(_clock);
    }

    public void Dispose() => _host.Dispose();

    private void Update(double seconds = 0.07) => _loop.RunUpdate(_clock += seconds);

    private Tween Move(SceneObject obj, TweenMode mode, float timeScale, float easeOnly)
    {
        var tween = Tween.Make(obj).Duration(1f).Mode(mode).TimeScale(timeScale).Ease(EaseFunc.EaseOutBack)
            .MoveTo(new Vector3(1, 2, 3), new Vector3(-5, 40, 9));
        tween.GetAction<MoveTo>().EaseOnly(easeOnly);
        tween.BindGameLoop(_loop);
        return tween;
    }

    [Theory]
    [InlineData(TweenMode.Once, 1f, 0f)]
    [InlineData(TweenMode.Once, -1f, 0f)]
    [InlineData(TweenMode.Loop, 1f, 1f)]
    [InlineData(TweenMode.PingPong, 1.5f, 2f)]
    public void A_move_ticked_from_its_slot_lands_exactly_where_the_tween_s_own_step_puts_it(TweenMode mode, float timeScale, float easeOnly)
    {
        var batched = new SceneObject("batched");
        var stepped = new SceneObject("stepped");
        var fast = Move(batched, mode, timeScale, easeOnly);
        // An update callback keeps this one on the tween's own step.
        var slow = Move(stepped, mode, timeScale, easeOnly).OnUpdate(_ => { });
        if (timeScale < 0)
        {
            fast.GoInverse();
            slow.GoInverse();
        }
        else
        {
            fast.Go();
            slow.Go();
        }

        var completed = 0;
        fast.OnCompleted(() => completed++);
        for (var i = 0; i < 40; i++)
        {
            Update();
            Assert.Equal(stepped.Transform.LocalPosition, batched.Transform.LocalPosition);
            Assert.Equal(slow.currentTime, fast.currentTime);
        }
        Assert.Equal(mode == TweenMode.Once ? 1 : 0, completed);
    }

    [Fact]
    public void What_a_running_move_is_given_later_takes_effect_at_the_next_update()
    {
        var obj = new SceneObject("moved");
        var target = new SceneObject("target");
        target.Transform.LocalPosition = new Vector3(0, 50, 0);
        var tween = Move(obj, TweenMode.Loop, 1f, 0f).Ease(null).Go();
        Update(0.1);

        // Following an object: the move now ends at the target.
        tween.GetAction<MoveTo>().ToObject(target.Transform);
        Update(0.1);
        Assert.Equal(Vector3.Lerp(new Vector3(1, 2, 3), new Vector3(0, 50, 0), 0.2f), obj.Transform.LocalPosition);

        // An update callback and a timed event added while running are called from then on.
        var updates = new List<float>();
        var fired = 0;
        tween.OnUpdate(updates.Add).AddEvent(0.35f, () => fired++);
        Update(0.2);
        Assert.Equal([0.4f], updates);
        Assert.Equal(1, fired);

        // A new delay holds the tween where it is until it runs out.
        var held = obj.Transform.LocalPosition;
        tween.Delay(0.15f);
        Update(0.1);
        Assert.Equal(held, obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_bound_before_its_object_wakes_is_ticked_once_the_object_is_active()
    {
        var obj = new SceneObject("asleep");
        obj.SetActive(false);
        var tween = Move(obj, TweenMode.Loop, 1f, 0f).Ease(null).Go();
        Update(0.25);
        Assert.Equal(0f, tween.currentTime);

        obj.SetActive(true);
        Update(0.25);

        Assert.Equal(0.25f, tween.currentTime, 5);
        Assert.Equal(Vector3.Lerp(new Vector3(1, 2, 3), new Vector3(-5, 40, 9), 0.25f), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_finished_tween_keeps_its_last_state_after_its_slot_goes_to_a_later_tween()
    {
        var done = Move(new SceneObject("done"), TweenMode.Once, 1f, 0f).Go();
        for (var i = 0; i < 20; i++)
            Update();
        // The frame destroys the finished tween; the loop sits it out, as it keeps its own clock here.
        _loop.Enabled = false;
        _host.Step();
        _loop.Enabled = true;
        Assert.True(done.IsDestroyed);
        var finalTime = done.currentTime;

        var later = Move(new SceneObject("later"), TweenMode.Loop, 1f, 0f).Go();
        for (var i = 0; i < 5; i++)
            Update();

        Assert.Equal(finalTime, done.currentTime);
        Assert.False(done.isRunning);
        Assert.Equal(0.35f, later.currentTime, 5);
    }
}
