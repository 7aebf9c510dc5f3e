/*
 * Checks the GOUtilsMain operations that change how an object is drawn: canvas and effect groups,
 * masks, grid cells, image fill, colour items, sorting layers and layers. The first theory gets an
 * object from Prepared together with a reader delegate, runs the operation its row names and
 * compares the text the reader returns, so a single signature serves components of different
 * types. The remaining tests build small object trees and read the components directly. The
 * HeadlessHost is created with each test instance and disposed after it.
 */
using System.Globalization;
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.facade;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// SortingLayer.SetLayers and LayerSettings.Apply are static calls, not tied to one test object.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainRenderingTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Invariant formatting keeps the decimal point, so 0.25 matches the expected strings even
    /// where the culture writes 0,25.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string F(Vector2 value) => F(value.X) + " " + F(value.Y);

    private static SceneObject Target(string name = "target") => new(name, typeof(RectTransform));

    /// <summary>An object in a known state for the operation, and how to read that state back.</summary>
    private static (SceneObject Obj, Func<string> Read) Prepared(string operation)
    {
        var obj = Target();
        // The two "new" cases add no component, so the operation itself has to create it, and a
        // kept value shows the component's default. The others preset values first. The delegates
        // run after the operation, so they see the changed state; an unlisted name such as "image
        // progress" ends in PresetImage.
        Func<string> read = operation switch
        {
            "new canvas group" => () => ReadGroup(obj),
            "canvas group" => PresetGroup(obj),
            "new effect group" => () => ReadEffects(obj),
            "effect group" => PresetEffects(obj),
            "mask" => PresetMask(obj),
            "grid" => PresetGrid(obj),
            _ => PresetImage(obj),
        };
        return (obj, read);
    }

    private static Func<string> PresetGroup(SceneObject obj)
    {
        // Each value differs from what the "new canvas group" rows show for a fresh group (1,
        // True, True, False), so a kept value cannot be mistaken for a default.
        var group = obj.AddComponent<CanvasGroup>();
        (group.alpha, group.interactable, group.blocksRaycasts, group.ignoreParentGroups) = (0.25f, false, false, true);
        return () => ReadGroup(obj);
    }

    private static Func<string> PresetEffects(SceneObject obj)
    {
        obj.AddComponent<UIEffectGroup>().enableGlow = true;
        return () => ReadEffects(obj);
    }

    private static Func<string> PresetMask(SceneObject obj)
    {
        var mask = obj.AddComponent<UIMaskImage>();
        (mask.offset, mask.scale) = (new Vector2(0.5f, 0.25f), new Vector2(2, 3));
        return () => "offset " + F(mask.offset) + ", scale " + F(mask.scale);
    }

    private static Func<string> PresetGrid(SceneObject obj)
    {
        var grid = obj.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(10, 20);
        return () => F(grid.cellSize);
    }

    private static Func<string> PresetImage(SceneObject obj)
    {
        var image = obj.AddComponent<Image>();
        image.fillAmount = 0.5f;
        return () => F(image.fillAmount);
    }

    private static string ReadGroup(SceneObject obj) => obj.GetComponent<CanvasGroup>() is { } g
        ? $"alpha {F(g.alpha)}, interactable {g.interactable}, blocks {g.blocksRaycasts}, ignores {g.ignoreParentGroups}"
        : "no group";

    private static string ReadEffects(SceneObject obj) => obj.GetComponent<UIEffectGroup>() is { } g
        ? $"grey {g.enableGrey}, glow {g.enableGlow}"
        : "no group";

    /// <summary>
    /// The keep mark depends on the operation: a negative alpha, -1 for the integer states and grid
    /// sizes, and 999999 for masks, where -1 is a real value. For example "canvas group" with 0, 5,
    /// -1, 0 starts from 0.25, False, False, True: alpha becomes 0, 5 counts as true, -1 keeps
    /// blocks False and 0 clears ignores. Grid -2 is stored as given, so a size is not kept just
    /// for being negative.
    /// </summary>
    [Theory]
    [InlineData("new canvas group", new[] { -0.5f, -1, 1, -1 }, "alpha 1, interactable True, blocks True, ignores False")]
    [InlineData("new canvas group", new[] { 0.5f, 0, 0, 7 }, "alpha 0.5, interactable False, blocks False, ignores True")]
    [InlineData("canvas group", new[] { -0.5f, -1, 1, -1 }, "alpha 0.25, interactable False, blocks True, ignores True")]
    [InlineData("canvas group", new[] { 0f, 5, -1, 0 }, "alpha 0, interactable True, blocks False, ignores False")]
    [InlineData("canvas group", new[] { -1f, -1, -1, -1 }, "alpha 0.25, interactable False, blocks False, ignores True")]
    [InlineData("new effect group", new[] { 1f, -1 }, "grey True, glow False")]
    [InlineData("effect group", new[] { 1f, -1 }, "grey True, glow True")]
    [InlineData("effect group", new[] { -1f, 0 }, "grey False, glow False")]
    [InlineData("effect group", new[] { 3f, 2 }, "grey True, glow True")]
    [InlineData("mask", new[] { -1f, 0.75f, 999999, 999999 }, "offset -1 0.75, scale 2 3")]
    [InlineData("mask", new[] { 999999f, 999999, -1, 999999 }, "offset 0.5 0.25, scale -1 3")]
    [InlineData("mask", new[] { 999999f, 0, 999999, 4 }, "offset 0.5 0, scale 2 4")]
    [InlineData("grid", new[] { -1f, 30 }, "10 30")]
    [InlineData("grid", new[] { 40f, -1 }, "40 20")]
    [InlineData("grid", new[] { -1f, -1 }, "10 20")]
    [InlineData("grid", new[] { 0f, -2 }, "0 -2")]
    [InlineData("image progress", new[] { -1f }, "0")]
    [InlineData("image progress", new[] { 2f }, "1")]
    [InlineData("image progress", new[] { 0.75f }, "0.75")]
    public void Keep_marks_and_tri_states_keep_or_set_each_value(string operation, float[] a, string expected)
    {
        var (obj, read) = Prepared(operation);

        switch (operation)
        {
            case "new canvas group" or "canvas group":
                GOUtilsMain.SetCanvasGroup(obj, a[0], (int)a[1], (int)a[2], (int)a[3]);
                break;
            case "new effect group" or "effect group":
                GOUtilsMain.SetEffectGroup(obj, (int)a[0], (int)a[1]);
                break;
            case "mask":
                GOUtilsMain.SetMaskImage(obj, a[0], a[1], a[2], a[3]);
                break;
            case "grid":
                GOUtilsMain.SetGridLayoutGroupCellSize(obj, a[0], a[1]);
                break;
            default:
                // Image progress has no keep mark: -1 ends at 0 and 2 ends at 1, so the value is
                // clamped to the range 0 to 1.
                GOUtilsMain.SetImageProgress(obj, a[0]);
                break;
        }

        Assert.Equal(expected, read());
    }

    [Fact]
    public void Components_the_operations_do_not_add_stay_missing()
    {
        var obj = Target();

        GOUtilsMain.SetMaskImage(obj, 0, 0, 1, 1);
        GOUtilsMain.SetMultiMaskImage(obj, 0, 0, 0, 1, 1);
        GOUtilsMain.SetGridLayoutGroupCellSize(obj, 1, 1);
        GOUtilsMain.SetImageProgress(obj, 1);
        GOUtilsMain.SetMultiColorGroup(obj, "", "red", 0);
        GOUtilsMain.SetMultiColorItem(obj, "red", 0);
        GOUtilsMain.MoveSortingLayerToTop(obj, false);
        GOUtilsMain.RestoreSortingLayer(obj, false);
        GOUtilsMain.SetCanvasGroup((CanvasGroup?)null, 1, 1, 1, 1);

        // One component left means just the RectTransform from Target, so no call added what it
        // failed to find.
        Assert.Single(obj.GetComponents<Component>());
    }

    private static MultiColorItem ColorItem(SceneObject obj, string name)
    {
        obj.AddComponent<Image>();
        var item = obj.AddComponent<MultiColorItem>();
        item.itemName = name;
        // The order fixes the option numbers the theories use: red is 0, green 1 and blue 2.
        item.itemOptions.AddRange([Option("red", Red), Option("green", Green), Option("blue", Blue)]);
        return item;
    }

    private static MultiColorOption Option(string name, Color color) => new() { optionName = name, optionColor = color };

    /// <summary>
    /// An empty item name addresses both items, while "b" leaves a at its initial white. A
    /// non-empty option name wins over the number: "blue" with 0 gives blue, and "purple" with 1
    /// stays white instead of falling back on green. An empty or null option name uses the number,
    /// so 2 gives blue.
    /// </summary>
    [Theory]
    [InlineData("", "green", 0, "green green")]
    [InlineData("", "", 2, "blue blue")]
    [InlineData("", null, 1, "green green")]
    [InlineData("b", "blue", 0, "white blue")]
    [InlineData("b", "", 0, "white red")]
    [InlineData("", "purple", 1, "white white")]
    public void SetMultiColorGroup_switches_the_named_items_by_option_name_or_for_an_empty_name_by_number(
        string itemName, string? optionName, int optionIndex, string expected)
    {
        var root = Target("group");
        var group = root.AddComponent<MultiColorGroup>();
        var a = ColorItem(Target("a"), "a");
        var b = ColorItem(Target("b"), "b");
        a.Transform.SetParent(root.Transform, false);
        b.Transform.SetParent(root.Transform, false);

        GOUtilsMain.SetMultiColorGroup(root, itemName, optionName, optionIndex);
        var byObject = Colors(a, b);
        // Both overloads must do the same work, so the colours go back to white first; otherwise
        // the second check would pass on what the first call left.
        foreach (var item in new[] { a, b })
            item.GetComponent<Image>()!.color = Color.White;
        GOUtilsMain.SetMultiColorGroup(group, itemName, optionName, optionIndex);

        Assert.Equal(expected, byObject);
        Assert.Equal(expected, Colors(a, b));
    }

    private static string Colors(params MultiColorItem[] items) => string.Join(" ", items.Select(i => Name(i.GetComponent<Image>()!.color)));

    private static string Name(Color c) => c == Red ? "red" : c == Green ? "green" : c == Blue ? "blue" : c == Color.White ? "white" : "other";

    /// <summary>
    /// Number 7 is past the three options and leaves the image white, and so does the unknown name
    /// "none", even though number 1 would be green.
    /// </summary>
    [Theory]
    [InlineData("blue", 0, "blue")]
    [InlineData("", 1, "green")]
    [InlineData("", 7, "white")]
    [InlineData("none", 1, "white")]
    public void SetMultiColorItem_switches_by_option_name_or_for_an_empty_name_by_number(string optionName, int optionIndex, string expected)
    {
        var item = ColorItem(Target(), "a");

        GOUtilsMain.SetMultiColorItem(item.SceneObject, optionName, optionIndex);
        var byObject = Colors(item);
        item.GetComponent<Image>()!.color = Color.White;
        GOUtilsMain.SetMultiColorItem(item, optionName, optionIndex);

        Assert.Equal(expected, byObject);
        Assert.Equal(expected, Colors(item));
    }

    [Fact]
    public void SetMultiMaskImage_moves_then_scales_one_mask_and_keeps_the_others()
    {
        var mask = Target().AddComponent<UIMultiMaskImage>();

        // Mask 1 takes offset (0.5, -1), where -1 is a real value, and scale x 2, while 999999
        // keeps scale y at 1. The second call names mask 5 and must disturb neither mask read
        // below.
        GOUtilsMain.SetMultiMaskImage(mask.SceneObject, 1, 0.5f, -1, 2, 999999);
        GOUtilsMain.SetMultiMaskImage(mask.SceneObject, 5, 9, 9, 9, 9);

        Assert.Equal(("0 0", "1 1"), (F(mask.GetMaskOffset(0)), F(mask.GetMaskScale(0))));
        Assert.Equal(("0.5 -1", "2 1"), (F(mask.GetMaskOffset(1)), F(mask.GetMaskScale(1))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sorting_layers_move_to_the_top_and_back_through_a_group_or_the_objects_own_item(bool isGroup)
    {
        // Each layer needs a counterpart with the Top_ prefix, since moving up turns Effect into
        // Top_Effect and Default into Top_Default.
        SortingLayer.SetLayers(["Default", "Effect", "Top_Default", "Top_Effect"]);
        var root = new SceneObject("root", typeof(SpriteRenderer));
        root.GetComponent<SpriteRenderer>()!.sortingLayerName = "Effect";
        root.AddComponent<SortingLayerItem>();
        var child = new SceneObject("child", typeof(SpriteRenderer));
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<SortingLayerItem>();
        string Layers() => root.GetComponent<SpriteRenderer>()!.sortingLayerName + " " + child.GetComponent<SpriteRenderer>()!.sortingLayerName;

        GOUtilsMain.MoveSortingLayerToTop(root, isGroup);
        var top = Layers();
        GOUtilsMain.RestoreSortingLayer(root, isGroup);

        // With a group the child moves along with the root; without one the root's own item moves
        // and the child stays on Default.
        Assert.Equal(isGroup ? "Top_Effect Top_Default" : "Top_Effect Default", top);
        Assert.Equal("Effect Default", Layers());
        // The group is added by the call when isGroup is true and is still there after the
        // restore; otherwise none may appear.
        Assert.Equal(isGroup, root.GetComponent<SortingLayerGroup>() is not null);
    }

    [Theory]
    [InlineData("UI", true, "5 5 5 3 3 5")]
    [InlineData("UI", false, "5 3 3 3 3 3")]
    [InlineData("Water", true, "3 3 3 3 3 3")]
    [InlineData("", true, "3 3 3 3 3 3")]
    [InlineData(null, true, "3 3 3 3 3 3")]
    public void SetLayer_reaches_active_objects_below_and_a_name_the_engine_does_not_know_changes_nothing(string? layerName, bool includeChildren, string expected)
    {
        // The position in the list is the layer number, so UI is 5. The unnamed entries matter for
        // the empty-name row: "" must not match entry 2 or 4, and the layers stay 3.
        LayerSettings.Apply("""{ "sortingLayers": ["Default"], "layers": ["Default", "TransparentFX", "", "Ignore", "", "UI"] }""");
        var root = new SceneObject("root");
        var shown = Child(root, "shown");
        var belowShown = Child(shown, "below shown");
        var hidden = Child(root, "hidden");
        var belowHidden = Child(hidden, "below hidden");
        var last = Child(root, "last");
        var all = new[] { root, shown, belowShown, hidden, belowHidden, last };
        // Hiding this object cuts off its whole branch: with children included the result is 5 5 5
        // 3 3 5 in the order of the array, so the hidden object and the one below it keep 3 while
        // the sibling after them still changes.
        hidden.SetActive(false);
        foreach (var obj in all)
            obj.Layer = 3;
        using var log = new LogCapture();

        GOUtilsMain.SetLayer(root, layerName, includeChildren);

        Assert.Equal(expected, string.Join(" ", all.Select(o => o.Layer)));
        Assert.Empty(log.Entries);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
