/*
 * Tests MultiColorGroup and MultiColorItem, which recolour components by option index or option
 * name. The constructor builds a group with four items: one on the group object itself, two on
 * active children and one on an inactive child, each offering red, green and blue at indices 0, 1
 * and 2. The group tests call SwitchColor and compare the Colors tuple with the expected state,
 * where white means untouched. The last two tests use a single item without a group.
 */
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.animation.effects;

[Collection(EngineCollection.Name)]
public sealed class MultiColorTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);

    private readonly HeadlessHost _host = new();
    private readonly MultiColorGroup _group;
    private readonly Image _own, _child, _hidden;
    private readonly SpriteRenderer _sprite;

    public MultiColorTests()
    {
        var root = new SceneObject("group", typeof(RectTransform));
        _group = root.AddComponent<MultiColorGroup>();
        _own = AddItem(root, "a", ColorItemType.Graphic).GetComponent<Image>()!;
        _child = AddItem(Child(root), "b", ColorItemType.Graphic).GetComponent<Image>()!;
        // Shares the name "b" with an active child, so a switch that also reached inactive objects
        // would show on this image.
        var hidden = Child(root);
        _hidden = AddItem(hidden, "b", ColorItemType.Graphic).GetComponent<Image>()!;
        hidden.SetActive(false);
        _sprite = AddItem(Child(root), "c", ColorItemType.SpriteRender).GetComponent<SpriteRenderer>()!;
    }

    public void Dispose() => _host.Dispose();

    private static SceneObject Child(SceneObject parent)
    {
        var obj = new SceneObject("child", typeof(RectTransform));
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private static MultiColorItem AddItem(SceneObject obj, string name, ColorItemType type)
    {
        // Any type other than Graphic gets a SpriteRenderer, so the helper suits only the Graphic
        // and SpriteRender types; the outline test builds its own object.
        if (type == ColorItemType.Graphic)
            obj.AddComponent<Image>();
        else
            obj.AddComponent<SpriteRenderer>();
        var item = obj.AddComponent<MultiColorItem>();
        item.colorItemType = type;
        item.itemName = name;
        item.itemOptions.AddRange([Option("red", Red), Option("green", Green), Option("blue", Blue)]);
        return item;
    }

    private static MultiColorOption Option(string name, Color color) => new() { optionName = name, optionColor = color };

    private (Color Own, Color Child, Color Sprite) Colors => (_own.color, _child.color, _sprite.color);

    [Fact]
    public void By_index_switches_matching_active_items_and_ignores_out_of_range()
    {
        _group.SwitchColor(1);
        Assert.Equal((Green, Green, Green), Colors);
        Assert.Equal(Color.White, _hidden.color);

        _group.SwitchColor("b", 2);
        Assert.Equal((Green, Blue, Green), Colors);

        // Three options make 0 to 2 the valid indices. Both 5 and -1 leave the earlier colours in
        // place and do not reset them.
        _group.SwitchColor(5);
        _group.SwitchColor(-1);
        Assert.Equal((Green, Blue, Green), Colors);
    }

    [Fact]
    public void By_name_reaches_a_disabled_item_of_the_group_object_and_skips_unknown_names()
    {
        // Only the component is disabled while its object stays active, and the switch by name
        // still reaches it.
        _own.GetComponent<MultiColorItem>()!.Enabled = false;
        _group.SwitchColor("a", "blue");
        Assert.Equal(Blue, _own.color);

        // An empty item name addresses the whole group, but "Blue" differs in case from the option
        // "blue" and matches nothing. An empty option name matches nothing either.
        _group.SwitchColor("", "Blue");
        _group.SwitchColor("", "");
        Assert.Equal((Blue, Color.White, Color.White), Colors);
    }

    /// <summary>
    /// A key reads item|option. An item part of "0" or nothing reaches all active items, and a
    /// third part is ignored, so "b|green|red" turns b green. Without a separator or without an
    /// option name the key does nothing.
    /// </summary>
    public static TheoryData<string, Color, Color, Color> Keys => new()
    {
        { "0|green", Green, Green, Green },
        { "|green", Green, Green, Green },
        { "b|", Color.White, Color.White, Color.White },
        { "b|green|red", Color.White, Green, Color.White },
        { "c|red", Color.White, Color.White, Red },
        { "green", Color.White, Color.White, Color.White },
        { "", Color.White, Color.White, Color.White },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void By_key_splits_item_and_option(string key, Color own, Color child, Color sprite)
    {
        _group.SwitchColor(key);
        Assert.Equal((own, child, sprite), Colors);
    }

    [Fact]
    public void An_outline_item_colours_the_text_outline_and_leaves_the_text_alone()
    {
        var obj = new SceneObject("label", typeof(RectTransform));
        var text = obj.AddComponent<Text>();
        var outline = obj.AddComponent<UITextOutLine>();
        var item = obj.AddComponent<MultiColorItem>();
        item.colorItemType = ColorItemType.Outline;
        item.itemOptions.Add(Option("half", new Color(0.2f, 0.4f, 0.6f, 0.5f)));

        item.SwitchColor("half");

        // The alpha of 0.5 must arrive as well, so the option's colour is taken whole and not only
        // its red, green and blue.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), outline.outlineColor);
        Assert.Equal(Color.White, text.color);
    }

    [Theory]
    [InlineData(ColorItemType.Graphic)]
    [InlineData(ColorItemType.SpriteRender)]
    [InlineData(ColorItemType.Outline)]
    public void An_item_without_its_target_component_changes_nothing(ColorItemType type)
    {
        // The object has no graphic, sprite renderer or outline, so both forms of SwitchColor must
        // return without throwing for each type.
        var item = new SceneObject("bare").AddComponent<MultiColorItem>();
        item.colorItemType = type;
        item.itemOptions.Add(Option("red", Red));
        item.SwitchColor(0);
        item.SwitchColor("red");
        Assert.Null(item.uiGraphic);
        Assert.Null(item.outline);
    }
}
