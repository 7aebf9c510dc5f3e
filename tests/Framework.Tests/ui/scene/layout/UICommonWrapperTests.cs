/*
 * Exercises the wrapper's small helpers for activation, rotation, colour, clipboard, parenting and
 * child lists, along with the handler that blocks touches. A PointerCanvas supplies the engine and
 * the simulated clicks. Most tests put a wrapper on a fresh object, call one helper and read the
 * result from the transform, graphic or clipboard. The activation cases also listen on a separate
 * event hub.
 */
using System.Numerics;
using GameEngine.UI;

namespace Framework.Tests.ui.scene.layout;

[Collection(EngineCollection.Name)]
public sealed class UICommonWrapperTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly List<string> _events = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The hub lives on its own object, so it stays active when the panel is switched off. Each
    /// listener records whether the panel was active in the hierarchy as the event fired.
    /// </summary>
    private UICommonWrapper WrapperWithHub(SceneObject obj)
    {
        var hub = new SceneObject("hub").AddComponent<UIEvent>();
        hub.AddEventListener(UIEventType.OnActive, () => _events.Add("active " + obj.ActiveInHierarchy), forceAdd: true);
        hub.AddEventListener(UIEventType.OnInActive, () => _events.Add("inactive " + obj.ActiveInHierarchy), forceAdd: true);
        var wrapper = obj.AddComponent<UICommonWrapper>();
        wrapper._uiEvent = hub;
        return wrapper;
    }

    /// <summary>
    /// The active event comes after the object is switched on, the inactive one before it is
    /// switched off, so both record True. Under an inactive parent ActiveSelf still changes, but
    /// nothing becomes visible and no event fires.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "")]
    [InlineData(true, true, false, "inactive True")]
    [InlineData(false, true, true, "active True")]
    [InlineData(false, true, false, "")]
    [InlineData(false, false, true, "")]
    public void SetActive_fires_the_hub_events_only_when_the_hierarchy_state_changes(bool startActive, bool parentActive, bool target, string expected)
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("panel");
        obj.Transform.SetParent(parent.Transform);
        var wrapper = WrapperWithHub(obj);
        // The starting state is set on the object directly, not through the wrapper, so it adds
        // nothing to the event list.
        obj.SetActive(startActive);
        parent.SetActive(parentActive);

        wrapper.SetActive(target);

        Assert.Equal(target, obj.ActiveSelf);
        Assert.Equal(expected, string.Join(", ", _events));
    }

    [Fact]
    public void Raw_rotation_components_replace_one_quaternion_part_and_euler_setters_one_angle()
    {
        var wrapper = new SceneObject("turner").AddComponent<UICommonWrapper>();
        var transform = wrapper.Transform;
        transform.LocalRotation = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);

        // The transform keeps rotations normalised; the other three parts keep their proportions.
        var expected = Quaternion.Normalize(transform.LocalRotation with { Z = 0.5f });
        wrapper.SetLocalRotationZ(0.5f);
        // Two unit quaternions with a dot product near 1 describe the same rotation, which allows
        // for rounding in the normalisation.
        Assert.True(Quaternion.Dot(expected, transform.LocalRotation) > 0.99999f, transform.LocalRotation.ToString());

        transform.LocalRotation = Quaternion.Identity;
        wrapper.SetLocalEulerAnglesZ(90f);
        Assert.Equal(90f, transform.LocalEulerAngles.Z, 3);
        // A turn of 90 degrees has a quaternion Z of about 0.707, so this tells the angle setter
        // from the raw one.
        Assert.NotEqual(90f, transform.LocalRotation.Z);

        wrapper.SetEulerAnglesX(30f);
        Assert.Equal(30f, transform.EulerAnglesWorld.X, 3);
        // Setting the X angle must read and keep the other angles, so the earlier 90 on Z remains.
        Assert.Equal(90f, transform.EulerAnglesWorld.Z, 3);
    }

    /// <summary>
    /// Text that cannot be parsed still sets a colour: opaque black.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f)]
    [InlineData("00FF00", 0f, 1f, 0f)]
    [InlineData("not a colour", 0f, 0f, 0f)]
    public void SetColor_reads_html_colour_text_with_or_without_the_hash(string text, float r, float g, float b)
    {
        var box = PointerCanvas.AddBox("box", _ui.Canvas.Transform, 0, 0, 10, 10, typeof(UICommonWrapper));
        box.GetComponent<UICommonWrapper>()!.SetColor(text);

        Assert.Equal(new Color(r, g, b, 1f), box.GetComponent<Graphic>()!.color);
    }

    [Fact]
    public void Text_goes_to_the_clipboard_and_back_into_an_input_field_or_a_text()
    {
        var wrapper = new SceneObject("w").AddComponent<UICommonWrapper>();
        var source = LayoutFixture.Rect("source", 10, 10).SceneObject.AddComponent<Text>();
        source.text = "invite-42";
        var target = LayoutFixture.Rect("target", 10, 10).SceneObject.AddComponent<Text>();

        wrapper.CopyText(source);
        wrapper.PasteText(target.SceneObject);
        // Copying from null must neither throw nor clear the clipboard, which is why the clipboard
        // is read only afterwards.
        wrapper.CopyText(null);

        Assert.Equal("invite-42", Clipboard.text);
        Assert.Equal("invite-42", target.text);
    }

    /// <summary>
    /// Keeping the world position under a holder at X 100 means the local X becomes -95.
    /// </summary>
    [Fact]
    public void SetParentByTag_moves_under_the_tagged_object_keeping_the_world_position_and_ignores_a_missing_tag()
    {
        var holder = new SceneObject("holder") { Tag = "Holder" };
        holder.Transform.Position = new Vector3(100, 0, 0);
        var wrapper = new SceneObject("item").AddComponent<UICommonWrapper>();
        wrapper.Transform.Position = new Vector3(5, 6, 0);

        // With no object carrying the tag, the item stays at the root.
        wrapper.SetParentByTag("Nothing");
        Assert.Null(wrapper.Transform.Parent);

        wrapper.SetParentByTag("Holder");
        Assert.Same(holder.Transform, wrapper.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 0), wrapper.Transform.Position);
    }

    /// <summary>
    /// The children from index 0 up to the count stay on and the rest are switched off: 2 of 4
    /// leaves items 0 and 1.
    /// </summary>
    [Fact]
    public void LayoutChildren_shows_the_first_children_only()
    {
        var wrapper = new SceneObject("list").AddComponent<UICommonWrapper>();
        for (var i = 0; i < 4; i++)
            new SceneObject("item" + i).Transform.SetParent(wrapper.Transform);

        wrapper.LayoutChildren(2);

        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(i => wrapper.Transform.GetChild(i).SceneObject.ActiveSelf));
    }

    [Fact]
    public void Touches_stop_reaching_the_current_ui_scene_until_it_is_made_touchable_again()
    {
        _ui.Canvas.SceneObject.AddComponent<UIScene>();
        var clicks = 0;
        PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Button)).GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        // The handler is not a child of the canvas, so it has to reach the scene as the current
        // one, not through its parents.
        var handler = new SceneObject("handler").AddComponent<UIEventHandler>();

        handler.SetTouchable(false);
        _ui.Click(50, 50);
        Assert.Equal(0, clicks);

        handler.SetTouchable(true);
        _ui.Click(50, 50);
        Assert.Equal(1, clicks);
        // Blocking and unblocking share a single CanvasGroup; adding one per call would leave two
        // here.
        Assert.Single(_ui.Canvas.GetComponents<CanvasGroup>());
    }
}
