/*
 * Checks the ObjectCache commands for texts, buttons, selectable controls and input fields. Each
 * test registers a control, usually under key 1, runs commands by that key and then reads the
 * control or, for clicks, the names collected in _t.Calls. The click tests share a button read
 * from a JSON document, because they need a call wired in the data beside the listeners added at
 * run time.
 */
using GameEngine.UI;

namespace Framework.Tests.facade.commands;

[Collection(EngineCollection.Name)]
public sealed class ObjectCacheTextsAndInputsTests : IDisposable
{
    private readonly CommandTarget _t = new();

    /// <summary>
    /// The JSON in WiredButton names ActionSelector as text, so its assembly has to be registered
    /// before the document is read.
    /// </summary>
    public ObjectCacheTextsAndInputsTests() => TypeRegistry.RegisterAssembly(typeof(ActionSelector).Assembly);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The initial text differs from every expected result, so a command that does nothing cannot
    /// pass for one that clears the text.
    /// </summary>
    private static Text RegisteredText(string text = "before")
    {
        var uiText = CommandTarget.Add<Text>();
        uiText.text = text;
        ObjectCache.Regist(1, uiText, false);
        return uiText;
    }

    /// <summary>
    /// With flag 1 the number counts table entries from 1: 7 gives the seventh of eight, while 0
    /// and 9 fall outside and give an empty text. Any flag other than 0 and 1 also empties the
    /// text.
    /// </summary>
    [Theory]
    [InlineData(7, 0, "7")]
    [InlineData(-12, 0, "-12")]
    [InlineData(7, 1, "seventh")]
    [InlineData(9, 1, "")]
    [InlineData(0, 1, "")]
    [InlineData(7, 2, "")]
    [InlineData(7, -1, "")]
    public void SetText_with_a_number_shows_a_string_table_entry_for_flag_1_the_number_for_flag_0_and_nothing_else(int content, int flag, string expected)
    {
        GameStrings.Initialize(["first", "second", "third", "fourth", "fifth", "sixth", "seventh", "eighth"]);
        var text = RegisteredText();

        ObjectCache.SetText(1, 0, content, flag);

        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void A_number_shown_again_is_the_same_text_and_the_decimal_digits_follow_no_culture()
    {
        var text = RegisteredText();
        using var culture = new CultureScope("ar-SA");

        ObjectCache.SetText(1, 0, 1234567, 0);
        var first = text.text;
        ObjectCache.SetText(1, 0, 1234567, 0);

        Assert.Equal("1234567", first);
        // Compares references, not characters: formatting the number again and storing the new
        // string would fail here even though the digits are equal.
        Assert.Same(first, text.text);
    }

    /// <summary>
    /// The rows with 5 and 0 start from the opposite of their expected value, so the change is
    /// visible. The two -1 rows cover both starting values, since either has to survive.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false)]
    [InlineData(-1, true, true)]
    [InlineData(5, false, true)]
    [InlineData(0, true, false)]
    public void SetSelectable_leaves_the_control_at_minus_one_and_otherwise_makes_it_interactable_for_anything_but_0(int isSelectable, bool before, bool after)
    {
        var button = CommandTarget.Add<Button>();
        button.interactable = before;
        ObjectCache.Regist(1, button, false);

        ObjectCache.SetSelectable(1, 0, isSelectable);

        Assert.Equal(after, button.interactable);
    }

    // A button whose designer-wired call plays its selector's default way.
    private Button WiredButton()
    {
        var obj = DocumentReader.ReadObject("""
            { "name": "button", "components": [ { "type": "RectTransform" }, { "type": "ActionSelector" },
              { "type": "Button", "onClick": { "PersistentCalls": [
                { "Target": { "ref": "", "component": "ActionSelector" }, "MethodName": "SelectDefault", "Argument": "Void" } ] } } ] }
            """, "button.json");
        // The wired call runs SelectDefault on the selector, and this callback makes that visible
        // as "wired" in _t.Calls. A click therefore proves that the call from the document still
        // works.
        obj.GetComponent<ActionSelector>()!.onStartSelect = _t.Record("wired");
        var button = obj.GetComponent<Button>()!;
        ObjectCache.Regist(1, button, false);
        return button;
    }

    [Fact]
    public void RemoveClickEvent_without_a_listener_removes_every_run_time_listener_and_keeps_the_wired_call()
    {
        var button = WiredButton();
        ObjectCache.AddClickEvent(1, 0, _t.Record("first"));
        ObjectCache.AddClickEvent(1, 0, _t.Record("second"));

        // Passing null means all run-time listeners, not none. Clicking afterwards shows what is
        // left.
        ObjectCache.RemoveClickEvent(1, 0, null);
        ObjectCache.ClickButton(1, 0);

        Assert.Equal(["wired"], _t.Calls);
        Assert.Same(button, ObjectCache.GetComponentByIndex(1, 0));
    }

    [Fact]
    public void RemoveClickEvent_with_a_listener_removes_that_one_only()
    {
        WiredButton();
        // The delegate is kept in a variable because removal has to be given the listener that was
        // added; a second Record call need not produce an equal one.
        var first = _t.Record("first");
        ObjectCache.AddClickEvent(1, 0, first);
        ObjectCache.AddClickEvent(1, 0, _t.Record("second"));

        ObjectCache.RemoveClickEvent(1, 0, first);
        ObjectCache.ClickButton(1, 0);

        Assert.Equal(["wired", "second"], _t.Calls);
    }

    [Fact]
    public void AddClickEvent_is_false_without_a_button_and_true_with_one_even_without_a_listener()
    {
        var image = CommandTarget.Add<Image>();
        ObjectCache.Regist(2, image, false);
        WiredButton();

        // Key 2 holds a component that is no button and key 3 holds nothing; both are refused. The
        // result thus tells whether a button was found, which is why a null listener on a real
        // button still gives true, and the click after it runs only the wired call.
        Assert.False(ObjectCache.AddClickEvent(2, 0, _t.Record("lost")));
        Assert.False(ObjectCache.AddClickEvent(3, 0, _t.Record("lost")));
        Assert.True(ObjectCache.AddClickEvent(1, 0, null));
        ObjectCache.ClickButton(1, 0);
        Assert.Equal(["wired"], _t.Calls);
    }

    /// <summary>
    /// The integer is the enum member's own number, with no table in between, so renumbering the
    /// enum would change what callers get.
    /// </summary>
    [Theory]
    [InlineData(0, InputField.ContentType.Standard)]
    [InlineData(2, InputField.ContentType.IntegerNumber)]
    [InlineData(7, InputField.ContentType.Password)]
    [InlineData(9, InputField.ContentType.Custom)]
    public void SetInputFieldContentType_passes_the_toolkits_code_through(int type, InputField.ContentType expected)
    {
        var field = CommandTarget.Add<InputField>();
        ObjectCache.Regist(1, field, false);

        ObjectCache.SetInputFieldContentType(1, 0, type);

        Assert.Equal(expected, field.contentType);
    }
}
