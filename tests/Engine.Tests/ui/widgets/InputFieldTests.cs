/*
 * Exercises an input field as a user would, with clicks, typed text and keys fed through the
 * engine's input, and checks text, caret, selection, focus and events. The constructor builds a
 * field with a label, subscribes two recording lists and runs one step. The Type and Key helpers
 * feed input and then step the host, since the field reacts during a frame; typing needs a click
 * first to give the field focus. Fixed character widths let the tests turn pointer positions into
 * caret indices and caret indices into mesh coordinates.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.Tests.ui.text;
using GameEngine.UI;

namespace GameEngine.Tests.ui.widgets;

/// <summary>A 200×30 field at the lower left whose text uses the fixed-metrics font at size 10: 5 units per character.</summary>
[Collection(EngineCollection.Name)]
public sealed class InputFieldTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly InputField _field;
    private readonly Text _label;
    /// <summary>
    /// Holds the text passed with each change notification; _ends does the same for finished edits.
    /// Together they show how often an event fired as well as its final value.
    /// </summary>
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    public InputFieldTests()
    {
        var root = PointerCanvas.AddBox("field", _ui.Canvas.Transform, 0, 0, 200, 30, typeof(InputField));
        var label = PointerCanvas.AddRect("label", root, 0, 0, 200, 30, typeof(Text));
        _label = label.SceneObject.GetComponent<Text>()!;
        _label.font = Font.CreateFixedMetrics();
        _label.fontSize = 10;
        // Takes the label out of hit testing, so a click on the text lands on the field's own box.
        _label.raycastTarget = false;
        _field = root.SceneObject.GetComponent<InputField>()!;
        _field.textComponent = _label;
        _field.onValueChanged.AddListener(_changes.Add);
        _field.onEndEdit.AddListener(_ends.Add);
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The whole string arrives in one frame, yet the field handles it character by character:
    /// "abc" raises three changes. "\b" stands for backspace and "\n" for return.
    /// </summary>
    private void Type(string text)
    {
        Input.FeedText(text);
        _ui.Host.Step();
    }

    /// <summary>
    /// Holds the key down for exactly one step. Shift goes down first so that both are held in the
    /// same frame. The releases are fed after the step, so the next step is the first to see them.
    /// </summary>
    private void Key(KeyCode key, bool shift = false)
    {
        if (shift)
            Input.FeedKey(KeyCode.LeftShift, true);
        Input.FeedKey(key, true);
        _ui.Host.Step();
        Input.FeedKey(key, false);
        Input.FeedKey(KeyCode.LeftShift, false);
    }

    [Fact]
    public void Typing_into_the_focused_field_notifies_each_change_and_return_ends_the_edit()
    {
        _ui.Click(10, 10);
        Assert.True(_field.isFocused);

        Type("abc");
        Type("\b");
        Type("\n");

        Assert.Equal("ab", _field.text);
        Assert.Equal(["a", "ab", "abc", "ab"], _changes);
        Assert.Equal(["ab"], _ends);
        Assert.False(_field.isFocused);
        Assert.Equal("ab", _label.text);
    }

    /// <summary>
    /// Filtering depends on what is already there: a minus passes only at the start, and a second
    /// decimal point, second @ or doubled dot is dropped. Names get a capital after a space and
    /// lose the doubled space. Password and Pin keep the real text and mask only the label, one
    /// asterisk per character.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3.4-", "-1234", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.2.3,4", "1.234", "1.234")]
    [InlineData(InputField.ContentType.Alphanumeric, "ab c_1!", "abc1", "abc1")]
    [InlineData(InputField.ContentType.Name, "john  o'neil", "John O'neil", "John O'neil")]
    [InlineData(InputField.ContentType.EmailAddress, "a@b@c..d", "a@bc.d", "a@bc.d")]
    [InlineData(InputField.ContentType.Password, "secret", "secret", "******")]
    [InlineData(InputField.ContentType.Pin, "12ab34", "1234", "****")]
    public void Content_type_filters_typed_characters_and_masks_passwords(InputField.ContentType type, string typed, string expected, string shown)
    {
        _field.contentType = type;
        _ui.Click(10, 10);

        Type(typed);

        Assert.Equal(expected, _field.text);
        Assert.Equal(shown, _label.text);
    }

    [Fact]
    public void Character_limit_and_validator_apply_to_typing()
    {
        _field.characterLimit = 3;
        // Returning '\0' rejects a character, and a rejected one does not use up the limit. From
        // "axbcde", a, b and c are kept in upper case, x is dropped, and d and e come after the
        // limit of 3 is reached.
        _field.onValidateInput = (_, _, c) => c == 'x' ? '\0' : char.ToUpperInvariant(c);
        _ui.Click(10, 10);

        Type("axbcde");

        Assert.Equal("ABC", _field.text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_delete_and_replace_the_selection()
    {
        _field.text = "hello";
        _ui.Click(10, 10);
        // Gaining focus by click selects the whole text, so the anchor is at 0 and the focus at 5.
        // Home then drops that selection before the arrows move the caret.
        Assert.Equal((0, 5), (_field.selectionAnchorPosition, _field.selectionFocusPosition));

        Key(KeyCode.Home);
        Key(KeyCode.RightArrow);
        Key(KeyCode.RightArrow);
        Assert.Equal(2, _field.caretPosition);
        Key(KeyCode.Delete);
        Assert.Equal("helo", _field.text);
        Key(KeyCode.End);
        Type("\b");
        Assert.Equal("hel", _field.text);
        // From caret 3, shift and left keep the anchor at 3 and move the focus to 2, selecting the
        // 'l'. Typing X replaces it and leaves the caret after the new character.
        Key(KeyCode.LeftArrow, shift: true);
        Assert.Equal((3, 2), (_field.selectionAnchorPosition, _field.selectionFocusPosition));
        Type("X");

        Assert.Equal("heX", _field.text);
        Assert.Equal(3, _field.caretPosition);
    }

    [Fact]
    public void Escape_cancels_the_edit_and_restores_the_text()
    {
        _field.text = "abc";
        // Setting the text from code notifies as well, so that entry is cleared to leave only the
        // edit's own changes.
        _changes.Clear();
        _ui.Click(10, 10);
        // Without End the typed 'd' would replace the text that the click selected.
        Key(KeyCode.End);
        Type("d");

        Key(KeyCode.Escape);

        Assert.Equal("abc", _field.text);
        // Cancelling raises a change of its own for the restored text, and the end event reports
        // the restored text, not the abandoned one.
        Assert.Equal(["abcd", "abc"], _changes);
        Assert.Equal(["abc"], _ends);
    }

    [Fact]
    public void Press_on_the_focused_field_puts_the_caret_at_the_nearest_character_boundary()
    {
        _field.text = "abcdef";
        // This click only focuses the field and selects everything; it takes a second press to
        // place the caret.
        _ui.Click(10, 10);

        // Boundaries every 5 units; 12 is nearer 10 than 15.
        _ui.Click(12, 25);

        Assert.Equal(2, _field.caretPosition);
        Assert.Equal(2, _field.selectionAnchorPosition);
    }

    /// <summary>
    /// In submit mode return ends the edit at once, so the 'b' fed in the same frame is discarded.
    /// In newline mode the break is stored and editing goes on.
    /// </summary>
    [Theory]
    [InlineData(InputField.LineType.MultiLineNewline, "a\nb", true)]
    [InlineData(InputField.LineType.MultiLineSubmit, "a", false)]
    public void Return_breaks_the_line_only_in_newline_mode(InputField.LineType lineType, string expected, bool stillFocused)
    {
        _field.lineType = lineType;
        _ui.Click(10, 10);

        Type("a\nb");

        Assert.Equal(expected, _field.text);
        Assert.Equal(stillFocused, _field.isFocused);
    }

    [Fact]
    public void Text_set_from_code_keeps_what_the_field_accepts_and_notifies()
    {
        _field.contentType = InputField.ContentType.IntegerNumber;
        _field.characterLimit = 4;

        // The letter is dropped first and the rest cut to four characters: "12a345" becomes
        // "12345", then "1234". The silent setter replaces this without a second entry.
        _field.text = "12a345";
        _field.SetTextWithoutNotify("9");

        Assert.Equal("9", _field.text);
        Assert.Equal(["1234"], _changes);
    }

    [Fact]
    public void Caret_and_selection_are_drawn_over_the_text_at_the_character_boundaries()
    {
        _ui.Click(10, 10);
        // The caret graphic is a child of the label and exists once the field has been clicked.
        // The capture is attached before typing so that the next rebuild fills it.
        var caret = _label.Transform.Find("field Input Caret")!.SceneObject.AddComponent<TextComponentTests.StreamCapture>();
        Type("ab");
        // The caret: one unit wide after 'b' (x 10), the line's height (10) down from the top.
        Assert.Equal(6, caret.Stream.Count);
        // Index 0 is the quad's top-left corner and index 2 its bottom-right, so the two fix the
        // rectangle. The label is 30 high with its text at the top, hence y 30 down to 20.
        Assert.Equal(new Vector3(10, 30, 0), caret.Stream[0].position);
        Assert.Equal(new Vector3(11, 20, 0), caret.Stream[2].position);

        Key(KeyCode.LeftArrow, shift: true);

        // The selection covers 'b' alone.
        Assert.Equal(new Vector3(5, 30, 0), caret.Stream[0].position);
        Assert.Equal(new Vector3(10, 20, 0), caret.Stream[2].position);
    }

    [Fact]
    public void Losing_the_selection_ends_the_edit()
    {
        // The box has no component that could become selected, so clicking it clears the event
        // system's selection, and with it the field's focus.
        PointerCanvas.AddBox("elsewhere", _ui.Canvas.Transform, 300, 300, 50, 50);
        _ui.Click(10, 10);
        Type("hi");

        _ui.Click(310, 310);

        Assert.False(_field.isFocused);
        Assert.Equal(["hi"], _ends);
        Assert.Null(_ui.EventSystem.currentSelectedGameObject);
    }
}
