/*
 * Drives a dropdown with real pointer clicks and checks the list it opens, the value it keeps and
 * the events it raises. The constructor builds the caption, template, content strip and toggle
 * item by hand, hides the template, wires them to the dropdown and runs one step, so each test
 * starts closed on option A. Tests then click or set the value and read the dropdown, its caption,
 * the recorded changes and the list found through the canvas. Click positions depend on the
 * rectangles set up in the constructor, so changing one means recalculating the other.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.widgets;

/// <summary>
/// A 160×30 dropdown at y 300–330 whose template hangs below it: a 150-high list with a 28-high content
/// strip at its top holding a 20-high toggle item (4 units of content above and below the item).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DropdownTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly Dropdown _dropdown;
    private readonly Text _caption;
    /// <summary>
    /// Records each notified value in order, so a test can tell a silent change from a notified one
    /// and spot duplicates.
    /// </summary>
    private readonly List<int> _changes = new();

    public DropdownTests()
    {
        var font = Font.CreateFixedMetrics();
        var root = PointerCanvas.AddBox("dropdown", _ui.Canvas.Transform, 0, 300, 160, 30, typeof(Dropdown));
        _caption = PointerCanvas.AddRect("caption", root, 0, 0, 160, 30, typeof(Text)).SceneObject.GetComponent<Text>()!;
        _caption.font = font;
        var template = PointerCanvas.AddBox("template", root, 0, 0, 0, 150);
        // Both anchors lie on the dropdown's bottom edge and span its width, so the width of 0
        // stretches to 160. With the pivot at the top and an offset of 2, the template's top edge
        // is at 300 + 2 = 302, overlapping the dropdown slightly.
        template.anchorMin = Vector2.Zero;
        template.anchorMax = new Vector2(1, 0);
        template.pivot = new Vector2(0.5f, 1);
        template.anchoredPosition = new Vector2(0, 2);
        var content = PointerCanvas.AddRect("content", template, 0, 0, 0, 28);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        var item = PointerCanvas.AddBox("item", content, 0, 0, 0, 20, typeof(Toggle));
        item.anchorMin = new Vector2(0, 0.5f);
        item.anchorMax = new Vector2(1, 0.5f);
        item.pivot = new Vector2(0.5f, 0.5f);
        item.anchoredPosition = Vector2.Zero;
        var itemLabel = PointerCanvas.AddRect("item label", item, 0, 0, 100, 20, typeof(Text)).SceneObject.GetComponent<Text>()!;
        itemLabel.font = font;
        // The template only serves as a model for the list, so it is hidden before the first step.
        template.SceneObject.SetActive(false);

        _dropdown = root.SceneObject.GetComponent<Dropdown>()!;
        _dropdown.template = template;
        _dropdown.captionText = _caption;
        _dropdown.itemText = itemLabel;
        _dropdown.AddOptions(["A", "B", "C"]);
        // Listening starts after the options are added, which keeps the setup out of the recorded
        // changes.
        _dropdown.onValueChanged.AddListener(_changes.Add);
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Searches afresh on each read, by name among the objects that carry a Canvas. Inactive ones
    /// are included, so null means that the list is gone and not merely hidden.
    /// </summary>
    private SceneObject? List => _ui.Canvas.SceneObject.GetComponentsInChildren<Canvas>(includeInactive: true)
        .Select(c => c.SceneObject).FirstOrDefault(o => o.Name == "Dropdown List");

    [Fact]
    public void Click_opens_a_list_with_one_row_per_option_sized_to_the_rows()
    {
        Assert.Equal("A", _caption.text);

        _ui.Click(80, 310);

        var list = List;
        Assert.NotNull(list);
        Assert.True(_dropdown.IsExpanded);
        var items = list.GetComponentsInChildren<DropdownItem>().Where(i => i.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(["Item 0: A", "Item 1: B", "Item 2: C"], items.Select(i => i.Name));
        Assert.Equal(["A", "B", "C"], items.Select(i => i.text!.text));
        Assert.Equal([true, false, false], items.Select(i => i.toggle!.isOn));
        // Content: 3 rows of 20 plus 4 above and below; the 150-high list shrinks to it.
        Assert.Equal(68, ((RectTransform)list.Transform).rect.Height, 3);
        // Positions count from the content's bottom to a row's centre: row 0 is at 68 − 4 − 10 =
        // 54, and each further row is 20 lower, which puts row 2 at 14.
        Assert.Equal(new Vector2(0, 54), items[0].rectTransform!.anchoredPosition);
        Assert.Equal(new Vector2(0, 14), items[2].rectTransform!.anchoredPosition);
    }

    [Fact]
    public void Choosing_a_row_sets_the_value_shows_it_and_closes_the_list()
    {
        _ui.Click(80, 310);

        // Row 1's centre: the list's bottom is at 302 − 68 = 234, row 1 sits 34 above it.
        _ui.Click(80, 268);

        Assert.Equal(1, _dropdown.value);
        Assert.Equal([1], _changes);
        Assert.Equal("B", _caption.text);
        Assert.False(_dropdown.IsExpanded);
        // IsExpanded is false right after the click, but the list object may outlive it for some
        // frames, so the test runs on before expecting it to be gone.
        _ui.Host.RunFrames(20);
        Assert.Null(List);
    }

    [Fact]
    public void Click_outside_the_open_list_closes_it_without_a_change()
    {
        _ui.Click(80, 310);

        // The point lies outside both the dropdown and the list. Closing this way must also remove
        // the "Blocker" object from the canvas.
        _ui.Click(900, 600);
        _ui.Host.RunFrames(20);

        Assert.False(_dropdown.IsExpanded);
        Assert.Null(List);
        Assert.Empty(_changes);
        Assert.Null(_ui.Canvas.SceneObject.Transform.Find("Blocker"));
    }

    [Fact]
    public void Value_is_kept_within_the_options_and_the_silent_setter_does_not_notify()
    {
        // With three options the highest index is 2, so 7 is stored and notified as 2. The silent
        // setter then moves the value and caption back to A while the recorded changes stay at
        // that one entry.
        _dropdown.value = 7;
        _dropdown.SetValueWithoutNotify(0);

        Assert.Equal(0, _dropdown.value);
        Assert.Equal([2], _changes);
        Assert.Equal("A", _caption.text);
    }

    [Fact]
    public void Template_without_a_toggle_item_logs_and_does_not_open()
    {
        // A plain rectangle with no children lacks the toggle that rows are made from, so Show
        // must log one error and leave the dropdown closed.
        var bare = PointerCanvas.AddRect("bare", _ui.Canvas.Transform, 500, 500, 100, 100);
        bare.SceneObject.SetActive(false);
        _dropdown.template = bare;
        var errors = new List<string>();
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Error)
                errors.Add(message);
        };

        _dropdown.Show();

        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(["The dropdown template is not valid. The template must have a child GameObject with a Toggle component serving as the item."], errors);
    }
}
