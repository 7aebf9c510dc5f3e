/*
 * Checks the text path of UIInputWrapper over a real InputField: text set through the wrapper is
 * cut to the field's limit and notified.
 */
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.data;

[Collection(EngineCollection.Name)]
public sealed class UIInputWrapperTests : IDisposable
{
    private readonly PointerCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Setting_the_text_validates_and_notifies_as_typing_would_and_destroying_drops_the_fields_listeners()
    {
        var obj = PointerCanvas.AddRect("input", _ui.Canvas.Transform, 0, 0, 200, 40, typeof(InputField), typeof(UIInputWrapper)).SceneObject;
        var wrapper = obj.GetComponent<UIInputWrapper>()!;
        var field = wrapper.field!;
        field.characterLimit = 4;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(changes.Add);

        wrapper.text = "abcdefg";

        Assert.Equal("abcd", wrapper.text);
        // Both events append to this list, so one entry means the set raised only one
        // notification, already cut to four characters.
        Assert.Equal(["abcd"], changes);

        Objects.DestroyImmediate(wrapper);
        // The zeros also cover the two listeners added by the test itself.
        Assert.Equal((0, 0), (field.onValueChanged.ListenerCount, field.onEndEdit.ListenerCount));
    }
}
