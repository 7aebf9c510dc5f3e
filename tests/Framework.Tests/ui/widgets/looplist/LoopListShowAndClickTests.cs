/*
 * Checks two behaviours around list items: the staged show, which activates items one after
 * another at a set interval, and the click listener, which tells single from double clicks. The
 * show tests compare active flags and event times while frames are pumped. The click test sends
 * real pointer input first and then calls the listener directly, which lets it choose the click
 * count.
 */
using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.ui.widgets.looplist;

[Collection(EngineCollection.Name)]
public sealed class LoopListShowAndClickTests
{
    [Fact]
    public void A_staged_show_hides_the_shown_items_and_brings_them_back_one_by_one_a_tenth_of_a_second_apart()
    {
        using var scene = new LoopListScene(showAsyncTime: 0.1f);
        scene.Init();
        scene.Show(0, 5);
        var shownAt = new List<float>();
        foreach (var item in scene.List.ItemList)
            item.asyncShowEvent.AddListener(() => shownAt.Add(Time.time));

        scene.List.AsyncShow();

        Assert.Single(shownAt);
        Assert.Equal(new[] { true, false, false, false, false }, scene.List.ItemList.ConvertAll(i => i.SceneObject.ActiveSelf));
        scene.Ui.Host.PumpUntil(() => shownAt.Count == 5, frameSeconds: 0.02);
        // An item can only appear on a frame, so a gap is at least the interval of 0.1 and at most
        // one frame of 0.02 more, with 0.001 allowed for rounding.
        for (var i = 1; i < 5; i++)
            Assert.InRange(shownAt[i] - shownAt[i - 1], 0.099f, 0.121f);
        Assert.All(scene.List.ItemList, item => Assert.True(item.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_staged_show_is_refused_while_an_item_still_initialises_or_without_a_show_interval()
    {
        using var scene = new LoopListScene(initAsyncTime: 0, showAsyncTime: 0.1f);
        scene.Init();
        scene.Show(0, 2);

        // The two refusals are kept apart: this call has a valid interval but an item still
        // initialising, while the later one runs after initialisation with an interval of -1.
        scene.List.AsyncShow();
        scene.List.ItemShowAsyncTime = -1;
        scene.Ui.Host.PumpUntil(() => scene.List.ItemList[1].itemInitState == -1);
        scene.List.AsyncShow();

        // A staged show would run on a queue task of its own, so finding none besides the one for
        // new items shows that neither call started anything.
        Assert.Null(scene.List.SceneObject.GetComponents<GameQueueTask>().FirstOrDefault(q => q != scene.List.NewItemQueueTask));
        Assert.All(scene.List.ItemList, item => Assert.True(item.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(1, "click")]
    [InlineData(2, "double")]
    [InlineData(3, "click")]
    public void A_click_runs_the_double_click_handler_only_for_a_click_count_of_two(int clickCount, string expected)
    {
        using var ui = new PointerCanvas();
        var bar = PointerCanvas.AddBox("bar", ui.Canvas.Transform, 0, 0, 50, 50).SceneObject;
        var listener = ClickEventListener.Get(bar);
        Assert.Same(listener, ClickEventListener.Get(bar));
        var calls = new List<string>();
        listener.SetClickEventHandler(o => calls.Add("click"));
        listener.SetDoubleClickEventHandler(o => calls.Add("double"));
        // Recording IsPressed inside the handlers shows that the flag has already changed when
        // they run: true on down, false on up.
        listener.SetPointerDownHandler(o => calls.Add("down " + listener.IsPressed));
        listener.SetPointerUpHandler(o => calls.Add("up " + listener.IsPressed + " " + o.Name));

        ui.Press(10, 10);
        ui.Release(10, 10);
        // The press and release above already produced one plain click, so the expected value is
        // the second click entry. A count of 3 falls back to the single-click handler.
        listener.OnPointerClick(new PointerEventData(ui.EventSystem) { clickCount = clickCount });

        Assert.Equal(new[] { "down True", "up False bar", "click", expected }, calls);
    }
}
