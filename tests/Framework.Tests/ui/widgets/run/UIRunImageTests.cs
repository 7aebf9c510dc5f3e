/*
 * Tests a reel that shifts its images place by place and stops a chosen one at a fixed place, and
 * two slider images that tile their texture. Reel sets up five numbered cells, ten turns and place
 * 2 as the stop, while Order and Xs read back which image is at which place and where it is drawn.
 * The tests begin a run, step the host in tenths of a second and check order and positions on the
 * way and at the end. The slider test renders a frame and probes its pixels.
 */
using System.Numerics;
using GameEngine.UI;

namespace Framework.Tests.ui.widgets.run;

/// <summary>A reel of five image items at x = 0, 100, … 400 (front first), stepped frame by frame.</summary>
[Collection(EngineCollection.Name)]
public sealed class UIRunImageTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static UIRunImage Reel(GameLoop? loop = null)
    {
        var root = new SceneObject("reel");
        // The cells are added below an inactive root, so they are in place when the reel component
        // wakes up.
        root.SetActive(false);
        for (var i = 0; i < 5; i++)
        {
            var cell = new SceneObject("cell" + i, typeof(RectTransform));
            cell.Transform.SetParent(root.Transform, false);
            cell.Transform.LocalPosition = new Vector3(100 * i, 0, 0);
            cell.AddComponent<UIRunImageItem>().index = i;
        }
        var reel = root.AddComponent<UIRunImage>();
        reel.loopTimes = 10;
        reel.endItemIndex = 2;
        root.SetActive(true);
        reel.loop = loop;
        return reel;
    }

    /// <summary>
    /// The list is ordered by place while index names the image, so the value at position 2 is the
    /// image now standing at the stop place.
    /// </summary>
    private static int[] Order(UIRunImage reel) => reel.runItems.Select(item => item.index).ToArray();

    private static float[] Xs(UIRunImage reel) => reel.runItems.Select(item => item.Transform.LocalPosition.X).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ten_turns_to_the_image_at_place_4_make_52_moves_and_stop_it_at_place_2(bool bound)
    {
        var reel = Reel(bound ? RunWidgetClock.StartedLoop(_host) : null);

        reel.Begin(4);
        // Ten turns of five places plus the image's place 4, minus 1 and minus the stop place 2,
        // give 51. Moves are counted from 0 through 51, hence 52 in all.
        Assert.Equal(51, reel.totalRunTimes);
        // The first advance takes the start time and makes the first move.
        _host.Step(0.1);
        Assert.Equal(new[] { 1, 2, 3, 4, 0 }, Order(reel));
        // Six moves have then been made, one whole turn of five plus one, so the order reads the
        // same as after the first move.
        _host.Step(0.1);

        // A tenth through the linear second: 0.1 × 52 = 5.2, so moves 0 to 5 made and every item 0.2 of its way to its place.
        Assert.Equal(new[] { 1, 2, 3, 4, 0 }, Order(reel));
        // The first item is on its way from 100 to 0 and a fifth of it is done, so it stands at
        // 80. The one that wrapped around is already at 400 and does not slide back across the
        // reel.
        Assert.Equal(new[] { 80f, 180, 280, 380, 400 }, Xs(reel).Select(x => MathF.Round(x, 2)));

        // Together with the two steps above this makes 11 frames: one for the start time and ten
        // for the second the run lasts.
        _host.RunFrames(9, 0.1);

        Assert.False(reel.isRunning);
        // 52 moves are ten whole turns plus two, so the order ends up shifted by two places.
        Assert.Equal(new[] { 2, 3, 4, 0, 1 }, Order(reel));
        Assert.Equal(4, reel.runItems[2].index);
        Assert.Equal(new[] { 0f, 100, 200, 300, 400 }, Xs(reel));
    }

    [Fact]
    public void A_run_begun_while_its_game_clock_reads_0_starts_once_that_clock_moves()
    {
        var gameStarted = false;
        var loop = RunWidgetClock.HeldGameClock(_host, () => gameStarted);
        var reel = Reel(loop);
        // Selects the game clock of the loop, which is held at 0, instead of its loop clock, which
        // is already moving.
        reel.isGameLoop = true;

        reel.Begin(4);
        _host.RunFrames(5, 0.1);
        Assert.True(reel.isRunning);

        gameStarted = true;
        _host.RunFrames(12, 0.1);
        Assert.False(reel.isRunning);
        Assert.Equal(4, reel.runItems[2].index);
    }

    [Fact]
    public void The_next_run_starts_from_the_order_where_the_last_one_stopped()
    {
        var reel = Reel();
        reel.Begin(4);
        _host.RunFrames(12, 0.1);

        // Image 2 now stands at place 0, so the count is 47.
        Assert.Equal(10 * 5 + 0 - 1 - 2, reel.CalcRunItemTimes(2));
        // No item has the index 9; the search then counts as place 5, one past the last, and gives
        // 52 instead of failing.
        Assert.Equal(10 * 5 + 5 - 1 - 2, reel.CalcRunItemTimes(9));
        // Image 0 stands at place 3, which makes 51 moves or a shift by one, and that carries it
        // to place 2. Had the reel gone back to its initial order, the count would not fit.
        reel.Begin(0);
        _host.RunFrames(12, 0.1);
        Assert.Equal(0, reel.runItems[2].index);
    }

    [Fact]
    public void Grid_slider_images_tile_once_per_slider_unit_and_draw_repeating()
    {
        _host.EnableRendering(320, 240);
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var slider = new SceneObject("slider", typeof(RectTransform)).AddComponent<Slider>();
        slider.maxValue = 4;
        // Repeat wrapping is what makes texture coordinates beyond 1 show the picture again;
        // clamped, the edge colour would be stretched.
        var texture = new Texture2D(16, 16) { wrapMode = TextureWrapMode.Repeat };
        var pixels = texture.GetPixels32();
        // Colours the left half of the texture's 16-pixel rows red and the right half green, so a
        // probe tells which half of a tile it hit.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = i % 16 < 8 ? new Color32(255, 0, 0, 255) : new Color32(0, 255, 0, 255);
        texture.Apply();
        var bg = Image<UIGridSliderBgImage>(canvas, 10, 10, texture);
        bg.slider = slider;
        var fill = Image<UIGridSliderFillImage>(canvas, 10, 100, texture);
        fill.slider = slider;

        // The background takes its tile count from the slider's maximum of 4 and the fill from its
        // value of 3. With the fill 150 wide, tiles of both images measure 50 pixels and line up.
        slider.value = 3;
        fill.rectTransform.sizeDelta = new Vector2(150, 40);
        _host.Step();

        Assert.Equal(new Rect(0, 0, 4, 1), bg.uvRect);
        Assert.Equal(new Rect(0, 0, 3, 1), fill.uvRect);
        // Four repeats over 200 pixels: red again at 100..125; three over 150: red again at 110..135.
        var frame = _host.RenderedFrame();
        // The image begins at x = 10, so x = 120 is 10 pixels into its third tile, in the red
        // half, and x = 145 is 35 pixels in, in the green half.
        Assert.Equal(new Color32(255, 0, 0, 255), frame.GetPixel32(120, 30));
        Assert.Equal(new Color32(0, 255, 0, 255), frame.GetPixel32(145, 30));
        Assert.Equal(new Color32(255, 0, 0, 255), frame.GetPixel32(130, 120));
    }

    private static T Image<T>(SceneObject canvas, float x, float y, Texture texture) where T : RawImage
    {
        var rt = (RectTransform)new SceneObject(typeof(T).Name, typeof(RectTransform)).Transform;
        rt.SetParent(canvas.Transform, false);
        // Anchors and pivot in the lower-left corner turn the anchored position into the plain
        // distance of the image's corner from that of the canvas.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(200, 40);
        rt.anchoredPosition = new Vector2(x, y);
        var image = rt.SceneObject.AddComponent<T>();
        image.texture = texture;
        return image;
    }
}
