/*
 * Checks the dialog backend that draws native dialogs with the engine's own UI, by feeding mouse
 * and key input and collecting the answers. The constructor installs the backend and covers the
 * frame with a red button on a canvas just below the dialogs. Clicks that get past a dialog are
 * counted by that button, so the tests can tell a blocked click from one that went through. Input
 * takes effect only as the host steps frames.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui;

/// <summary>
/// The tests change static state such as NativeDialogs.Backend and Input; xUnit does not run tests
/// of one collection in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DrawnDialogBackendTests : IDisposable
{
    // A 1280 × 720 frame is the backend's reference: canvas units are pixels from the bottom left.
    private static readonly Vector2 OutsidePanel = new(100, 100);
    /// <summary>
    /// On the panel but left of the buttons, which begin at x = 400 when there are two.
    /// </summary>
    private static readonly Vector2 PanelSide = new(340, 360);
    private readonly HeadlessHost _host = new(screenWidth: 1280, screenHeight: 720);
    private readonly List<int> _answers = new();
    private int _clicksBelow;

    public DrawnDialogBackendTests()
    {
        NativeDialogs.Backend = new DrawnDialogBackend(Font.CreateFixedMetrics());
        // A high canvas below the dialog, covering the frame with a red button.
        var below = new SceneObject("Game", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        // One below the dialogs' lowest order, the closest a canvas can come while still being
        // beneath them.
        below.GetComponent<Canvas>()!.sortingOrder = DrawnDialogBackend.BaseSortingOrder - 1;
        var cover = new SceneObject("Cover", typeof(RectTransform), typeof(Image), typeof(Button));
        var rect = (RectTransform)cover.Transform;
        rect.SetParent(below.Transform, false);
        // Anchors at opposite corners with a zero sizeDelta stretch the button over its whole
        // parent.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        cover.GetComponent<Image>()!.color = new Color(1, 0, 0, 1);
        cover.GetComponent<Button>()!.onClick.AddListener(() => _clicksBelow++);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private void Click(Vector2 at)
    {
        // Press and release are fed in separate frames so that the UI sees both changes; together
        // they make one click.
        Input.FeedMousePosition(at);
        Input.FeedMouseButton(0, true);
        _host.Step();
        Input.FeedMouseButton(0, false);
        _host.Step();
    }

    /// <summary>
    /// Mirrors the backend's button row, centred on the 1280 by 720 frame. One button has its
    /// centre at x = 640; two have theirs at 640 - 240 + 110 = 510 and at 510 + 260 = 770. Y is 246
    /// in both cases.
    /// </summary>
    private static Vector2 ButtonCentre(int index, int count)
    {
        const float width = 220, gap = 40;
        var row = count * width + (count - 1) * gap;
        return new Vector2(640 - row / 2 + width / 2 + index * (width + gap), 360 - 170 + 56);
    }

    [Fact]
    public void The_dialog_is_drawn_above_every_canvas_and_takes_the_clicks_meant_for_them()
    {
        _host.EnableRendering(1280, 720);
        NativeDialogs.Show("标题", "消息", "确定", "取消", _answers.Add);
        _host.Step();

        var frame = _host.RenderedFrame();
        var panel = frame.GetPixel32((int)PanelSide.X, (int)PanelSide.Y);
        Assert.True(panel.R > 200 && panel.G > 200 && panel.B > 200, $"panel pixel {panel}");
        var shaded = frame.GetPixel32((int)OutsidePanel.X, (int)OutsidePanel.Y);
        // The red cover shows through darkened: red is well below 255 but not gone, and green
        // stays near zero.
        Assert.True(shaded.R is > 60 and < 160 && shaded.G < 20, $"shaded pixel {shaded}");

        Click(OutsidePanel);
        Click(PanelSide);

        Assert.Equal(0, _clicksBelow);
        Assert.Empty(_answers);
        Assert.NotNull(Objects.Find("NativeDialog"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    public void A_click_on_a_button_answers_its_index_once_and_closes_the_dialog(int index, int count)
    {
        NativeDialogs.Show("用户登录", "登录数据已逾期，请重新登录", "确定", count == 2 ? "取消" : null, _answers.Add);
        _host.Step();

        Click(ButtonCentre(index, count));
        // The first click closes the dialog, so the second, at the same spot, reaches the button
        // below. That accounts for the single click counted there and the single answer.
        Click(ButtonCentre(index, count));

        Assert.Equal([index], _answers);
        Assert.Null(Objects.Find("NativeDialog"));
        Assert.Equal(1, _clicksBelow);
    }

    [Fact]
    public void A_later_dialog_stands_above_the_earlier_one_and_a_show_from_another_thread_is_built_on_the_main_thread()
    {
        // The offsets 10 and 20 mark which dialog gave an answer.
        NativeDialogs.Show("first", "", "a", null, i => _answers.Add(10 + i));
        // Wait holds up this thread until Show returns, so Show must not depend on a later frame;
        // the dialog appears with the next Step.
        Task.Run(() => NativeDialogs.Show("second", "", "b", null, i => _answers.Add(20 + i))).Wait();
        _host.Step();

        Click(ButtonCentre(0, 1));
        Click(ButtonCentre(0, 1));

        Assert.Equal([20, 10], _answers);
        Assert.Equal(0, _clicksBelow);
    }

    private void Press(KeyCode key)
    {
        Input.FeedKey(key, true);
        _host.Step();
        Input.FeedKey(key, false);
        _host.Step();
    }

    [Fact]
    public void Enter_or_Escape_answers_the_default_button_of_the_top_most_dialog_one_press_each()
    {
        // The first dialog's default is its second button, so it answers 10 + 1 = 11. The second
        // dialog names no default and answers with index 0.
        NativeDialogs.Show(new NativeDialog("first", "", ["a", "b"], defaultButton: 1), i => _answers.Add(10 + i));
        NativeDialogs.Show(new NativeDialog("second", "", ["a", "b"]), i => _answers.Add(20 + i));
        _host.Step();

        Press(KeyCode.Escape);
        Assert.Equal([20], _answers);

        Press(KeyCode.Return);
        // No dialog is left for this press, so it must add no answer.
        Press(KeyCode.Return);
        Assert.Equal([20, 11], _answers);
        Assert.Null(Objects.Find("NativeDialog"));
    }
}
