/*
 * Drives real pointer and keyboard input into an input field and checks the components that guard
 * it: one strips characters, one limits width, one saves the text between activations. AddField
 * builds the field with its guards, a click gives it focus, and Type feeds text and steps the host
 * so the guards react before the assertions. The path and store tests attach the saver after
 * AddField returns, because they set up its surroundings themselves.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.ui.scene.localization;

/// <summary>A 200×30 field whose text uses the fixed-metrics font at size 10: 5 pixels per character.</summary>
[Collection(EngineCollection.Name)]
public sealed class InputGuardTests : IDisposable
{
    private readonly PointerCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Guards go on after the label is assigned, so their width and text checks have a
    /// textComponent to work with. The closing step runs one frame, so the field is live before a
    /// test clicks it.
    /// </summary>
    private InputField AddField(string name, Transform parent, params Type[] guards)
    {
        var root = PointerCanvas.AddBox(name, parent, 0, 0, 200, 30, typeof(InputField));
        var label = PointerCanvas.AddRect("label", root, 0, 0, 200, 30, typeof(Text)).SceneObject.GetComponent<Text>()!;
        label.font = Font.CreateFixedMetrics();
        label.fontSize = 10;
        label.raycastTarget = false;
        var field = root.SceneObject.GetComponent<InputField>()!;
        field.textComponent = label;
        foreach (var guard in guards)
            root.SceneObject.AddComponent(guard);
        _ui.Host.Step();
        return field;
    }

    /// <summary>
    /// Fed text only reaches the focused field during a step, so a test must click the field first.
    /// </summary>
    private void Type(string text)
    {
        Input.FeedText(text);
        _ui.Host.Step();
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_removed_as_they_are_typed()
    {
        var field = AddField("chat", _ui.Canvas.Transform, typeof(UIInputFieldEmojiFilter));
        _ui.Click(10, 10);

        // U+1F600 takes two UTF-16 chars, so "ab" also proves that neither half of the pair is
        // left behind.
        Type("a\U0001F600b");

        Assert.Equal("ab", field.text);
    }

    [Fact]
    public void Input_wider_than_the_limit_goes_back_to_the_last_accepted_text()
    {
        var field = AddField("name", _ui.Canvas.Transform, typeof(UIInputFieldWidthLimiter));
        var limiter = field.SceneObject.GetComponent<UIInputFieldWidthLimiter>()!;
        // "ab" measures 10 and fits in 12; adding "c" makes 15, so the field falls back to "ab".
        limiter.inputWidthLimit = 12;
        _ui.Click(10, 10);

        Type("ab");
        Type("c");
        Assert.Equal(("ab", "ab"), (field.text, limiter.lastInput));
        Assert.Equal(15f, ComponentUtils.CalcTextLength("abc", field.textComponent!));
        Assert.Equal(0f, ComponentUtils.CalcTextLength("", field.textComponent!));
    }

    [Fact]
    public void A_first_input_wider_than_the_limit_empties_the_field()
    {
        var field = AddField("name", _ui.Canvas.Transform, typeof(UIInputFieldWidthLimiter));
        // One character is 5 wide, already over 3, and no text has been accepted yet to go back
        // to.
        field.SceneObject.GetComponent<UIInputFieldWidthLimiter>()!.inputWidthLimit = 3;
        _ui.Click(10, 10);

        Type("a");

        Assert.Equal("", field.text);
    }

    [Theory]
    [InlineData(true, "Panel/Name")]
    [InlineData(false, "Root/Page/Panel/Name")]
    public void The_key_is_the_path_below_the_page(bool pageHasAssembly, string expected)
    {
        var root = new SceneObject("Root", typeof(RectTransform));
        var page = new SceneObject("Page", typeof(RectTransform));
        page.Transform.SetParent(root.Transform, false);
        // A UIAssembly marks the page, and the key starts with the child below it. Without one the
        // path runs up to the topmost object, so "Root/Page" is included.
        if (pageHasAssembly)
            page.AddComponent<UIAssembly>();
        var panel = new SceneObject("Panel", typeof(RectTransform));
        panel.Transform.SetParent(page.Transform, false);
        var field = AddField("Name", panel.Transform);
        var saver = field.SceneObject.AddComponent<UIAutoSaveInputField>();

        Assert.Equal(expected, saver.Key);
        // A local key replaces the whole path rather than being appended to it.
        saver.localKey = "login.name";
        Assert.Equal("login.name", saver.Key);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, "ana", "ana")]
    [InlineData(InputField.ContentType.Password, "", null)]
    [InlineData(InputField.ContentType.Pin, "", null)]
    public void Typed_text_is_kept_in_the_store_but_secrets_are_neither_saved_nor_restored(
        InputField.ContentType type, string restored, string? stored)
    {
        // The store is a shared instance, so a value left by an earlier case has to be cleared
        // first.
        GameLocalStorage.INSTANCE.SetValue("Panel/Name", "");
        var field = AddField("Name", _ui.Canvas.Transform);
        field.contentType = type;
        var saver = field.SceneObject.AddComponent<UIAutoSaveInputField>();
        saver.localKey = "Panel/Name";
        saver.inputField = field;
        using var log = new LogCapture();
        _ui.Click(10, 10);
        Type("ana");

        // Deactivating the object is what saves, and activating it again is what restores.
        field.SceneObject.SetActive(false);
        Assert.Equal(stored ?? "", GameLocalStorage.INSTANCE.GetValue("Panel/Name"));
        // The store is filled by hand so that a secret field has something it could wrongly
        // restore; an empty store would let that case pass without proof.
        GameLocalStorage.INSTANCE.SetValue("Panel/Name", "ana");
        field.text = "";
        field.SceneObject.SetActive(true);

        Assert.Equal(restored, field.text);
        // A secret field logs exactly one entry over the whole save and restore round; a standard
        // field logs none.
        Assert.Equal(stored is null ? 1 : 0, log.Entries.Count);
    }
}
