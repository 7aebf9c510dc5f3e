/*
 * Drives the modal notice through its static Display call and checks its texts, its hide action,
 * its hold on clicks and its place above the account canvas. The visibility listener and the hide
 * actions write to one shared event list, so a test can compare their order as well as their
 * number. Clicks go either straight to the button's event or through a simulated pointer, which
 * also tests what lies under the notice.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using QV.AccountSystem;

namespace Framework.Tests.account.antiaddiction;

[Collection(EngineCollection.Name)]
public sealed class NoticeMaskCanvasTests : IDisposable
{
    private readonly PointerCanvas _pointer = new();
    private readonly List<string> _events = new();

    public NoticeMaskCanvasTests()
    {
        ContentPaths.Root = RepositoryContent.Root;
        TypeRegistry.RegisterAssembly(typeof(NoticeMaskCanvas).Assembly);
        QVAccountApi.SetLimitUIVisibleListener(visible => _events.Add("visible " + visible));
    }

    public void Dispose() => _pointer.Dispose();

    private static Vector2 CentreOf(RectTransform rect)
    {
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre wherever the pivot
        // is.
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Fact]
    public void A_second_display_replaces_the_texts_and_the_action_and_reports_visible_again()
    {
        Assert.False(NoticeMaskCanvas.isActive);
        NoticeMaskCanvas.Display(new NoticeMaskCanvas.DisplayOptions { title = "一", content = "first", onViewHide = () => _events.Add("first hidden") });
        var notice = NoticeMaskCanvas.GetInstance();
        // No font size was given above, so 40 is the default; the second display overrides it with
        // 30.
        Assert.Equal(40, notice.text!.fontSize);

        NoticeMaskCanvas.Display(new NoticeMaskCanvas.DisplayOptions { title = "二", content = "second", fontSize = 30, onViewHide = () => _events.Add("second hidden") });

        Assert.Same(notice, NoticeMaskCanvas.GetInstance());
        Assert.Equal(("二", "second", 30), (notice.title!.text, notice.text.text, notice.text.fontSize));
        notice.button!.onClick.Invoke();
        // The replaced action is dropped without being run, and the remaining one runs before the
        // notice reports itself hidden.
        Assert.Equal(["visible True", "visible True", "second hidden", "visible False"], _events);
        Assert.False(NoticeMaskCanvas.isActive);
    }

    [Fact]
    public void The_notice_takes_every_click_until_its_button_is_pressed()
    {
        // This button fills the 1280 by 720 area, so a click that got past the notice would show
        // up in the events.
        var below = PointerCanvas.AddBox("Below", _pointer.Canvas.Transform, 0, 0, 1280, 720, typeof(Button)).SceneObject.GetComponent<Button>()!;
        below.onClick.AddListener(() => _events.Add("below clicked"));
        NoticeMaskCanvas.Display(new NoticeMaskCanvas.DisplayOptions { content = "<color=#FFFFFF00>缩进</color>正文", onViewHide = () => _events.Add("hidden") });
        _pointer.Host.Step();

        // The point lies on the mask but off the notice's own button: the click neither closes the
        // notice nor reaches the button below.
        _pointer.Click(20, 20);
        Assert.True(NoticeMaskCanvas.isActive);
        Assert.Equal(["visible True"], _events);

        var button = CentreOf((RectTransform)NoticeMaskCanvas.GetInstance().button!.Transform);
        _pointer.Click(button.X, button.Y);
        Assert.False(NoticeMaskCanvas.isActive);
        Assert.Equal(["visible True", "hidden", "visible False"], _events);

        // The same point now reaches the button below, which shows that the earlier silence was
        // due to the notice.
        _pointer.Click(20, 20);
        Assert.Equal("below clicked", _events[^1]);
    }

    [Fact]
    public void The_notice_sorts_above_the_account_canvas()
    {
        QVAccountCanvas.SetCanvasActive(true);
        var accountView = QVAccountCanvas.GetInstance().Transform.GetChild(0).SceneObject;
        accountView.SetActive(true);
        NoticeMaskCanvas.Display(new NoticeMaskCanvas.DisplayOptions());
        _pointer.Host.Step();

        var hits = _pointer.HitNames(20, 20);

        // The account view must be among the hits; otherwise the mask being first would say
        // nothing about their order.
        Assert.Contains(accountView.Name, hits);
        Assert.Equal("Mask", hits[0]);
    }
}
