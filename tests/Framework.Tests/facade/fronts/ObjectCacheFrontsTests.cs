/*
 * Checks that ObjectCacheInt and ObjectCacheString offer the ObjectCache commands with plain
 * integer and text keys. Two tests compare the public static methods of the three types by
 * reflection, so a command added, dropped or changed on one side only makes them fail. The others
 * register objects with ObjectCache and call them through the fronts, to show that both reach the
 * same registrations and keep the two kinds of key apart. A new command has to be entered in the
 * Commands list as well.
 */
using System.Reflection;
using Framework.Tests.facade.commands;
using GameEngine.UI;

namespace Framework.Tests.facade.fronts;

[Collection(EngineCollection.Name)]
public sealed class ObjectCacheFrontsTests : IDisposable
{
    /// <summary>The id-addressed commands, in the order the updatable code knows them; SetText has two forms.</summary>
    private static readonly string[] Commands =
    [
        "GetGameObjectInstID", "GetComponentInstID", "GetGameObjectByIndex", "GetComponentByIndex", "SetActive", "SetEnable", "SetImage",
        "SetImageProgress", "SetText", "GetText", "SetText", "SetInputFieldText", "GetInputFieldText", "SetInputFieldContentType",
        "RefreshPoolContainer", "RequestPoolContainer", "RequestExtraPoolContainer", "ReleasePoolContainer", "GetPoolObjectInstanceID",
        "SelectActionSelector", "SetCanvasGroup", "SetMultiColorItem", "SetMultiColorGroup", "PlayTween", "StopTween", "SetTweenEvent",
        "ClickButton", "AddClickEvent", "RemoveClickEvent", "HidePage", "SetParent", "SetLocalPosition", "SetPosition", "SyncPosition",
        "SetLocalEulerAngles", "SetLocalScale", "SetColor", "ExecQueueTask", "ClearQueueTask", "SetQueueTaskState", "SetSpineEvent", "StopSpine",
        "PlaySpine", "SetSpineTimeScale", "SetSpineScale", "TimerRunTask", "TimerStartTask", "TimerStopTask", "TimerBegin", "TimerSetTaskEvent",
        "SetSelectable", "SetEffectGroup", "TextValueTo", "StopTextValueTo", "TextRun", "ScrollBarValueTo", "StopScrollBarValueTo",
        "ImageValueTo", "StopImageValueTo", "MultiImageValueTo", "SetMultiImageSingleEndCallBack", "ResetMultiImageValueTo", "TweenMoveTo",
        "SetLayer", "FireUIEvent", "SetCustomEvent", "ResetCustomEvent", "SetScrollBarSize", "SwitchSprite", "SetSizeFitterText",
        "LayoutUIContentSize", "LayoutChildren", "FollowTarget", "SelectSliderItem", "IsPositionInRect", "RebuildLayout", "RunEventsBegin",
        "SetRunEventsCurrentIndex",
    ];

    private readonly CommandTarget _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Returns every overload of the name. Static methods inherited from a base type are not
    /// included, because reflection leaves them out unless asked to flatten the hierarchy.
    /// </summary>
    private static MethodInfo[] Operations(Type type, string name) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.Name == name).ToArray();

    /// <summary>
    /// Renders a method as text so that key types can be exchanged by plain replacement. Parameter
    /// names are part of it, so renaming a parameter on one type only counts as a difference;
    /// default values are not part of it.
    /// </summary>
    private static string Signature(MethodInfo method) =>
        method.ReturnType + " " + method.Name + "(" + string.Join(", ", method.GetParameters().Select(p => p.ParameterType + " " + p.Name)) + ")";

    [Fact]
    public void Each_command_has_its_keys_typed_and_every_other_parameter_unchanged_on_both_fronts()
    {
        // The 78 entries hold SetText twice, so the loop below visits 77 names and expects two
        // overloads for SetText and one for each other name.
        Assert.Equal(78, Commands.Length);
        foreach (var name in Commands.Distinct())
        {
            var commands = Operations(typeof(ObjectCache), name);
            Assert.Equal(name == "SetText" ? 2 : 1, commands.Length);
            foreach (var (front, keyType) in new[] { (typeof(ObjectCacheInt), typeof(int)), (typeof(ObjectCacheString), typeof(string)) })
            {
                // Each ObjectCacheKey in a command's signature is replaced by the front's key
                // type, for example by System.Int32, and everything else has to match as it
                // stands.
                var expected = commands.Select(command => Signature(command).Replace(typeof(ObjectCacheKey).ToString(), keyType.ToString()));
                // The object is named by text, its new parent by integer.
                if (front == typeof(ObjectCacheString) && name == "SetParent")
                    expected = expected.Select(s => s.Replace("System.String parentCacheId", "System.Int32 parentCacheId"));
                // Both sides are sorted because reflection promises no order, which matters for
                // the two SetText overloads.
                Assert.Equal(expected.Order(), Operations(front, name).Select(Signature).Order());
            }
        }
    }

    [Fact]
    public void The_fronts_offer_nothing_but_the_commands_and_the_integer_fronts_identifier_arithmetic()
    {
        // Only the integer front may have these two. Names are compared without repeats here, as
        // the number of overloads is checked in the test above. A public static property would
        // show up as an extra get_ method.
        var extra = new[] { "EncodeCacheId", "DecodeCacheId" };
        Assert.Equal(Commands.Distinct().Order(), typeof(ObjectCacheString).GetMethods(BindingFlags.Public | BindingFlags.Static).Select(m => m.Name).Distinct().Order());
        Assert.Equal(Commands.Concat(extra).Distinct().Order(), typeof(ObjectCacheInt).GetMethods(BindingFlags.Public | BindingFlags.Static).Select(m => m.Name).Distinct().Order());
        Assert.Equal(1_000_000, ObjectCacheInt.MaxCacheId);
    }

    [Fact]
    public void An_integer_key_and_a_text_key_of_the_same_digits_reach_different_objects()
    {
        var number = CommandTarget.Add<Text>("number");
        var text = CommandTarget.Add<Text>("text");
        // The integer 12 and the text "12" are registered for different objects, so a front that
        // converted its key to the other kind would write to the wrong one.
        ObjectCache.Regist(12, number, false);
        ObjectCache.Regist("12", text, false);

        ObjectCacheInt.SetText(12, 0, "by integer");
        ObjectCacheString.SetText("12", 0, "by text");

        Assert.Equal(("by integer", "by text"), (number.text, text.text));
        Assert.Equal("by integer", ObjectCacheInt.GetText(12, 0));
        Assert.Equal("by text", ObjectCacheString.GetText("12", 0));
    }

    [Fact]
    public void The_invalid_keys_reach_nothing()
    {
        // The object starts inactive and the calls try to activate it, so any effect would be
        // visible. It is registered under valid keys of both kinds, and neither 0, an empty text
        // nor null may lead to it.
        var obj = CommandTarget.New("inactive");
        obj.SetActive(false);
        ObjectCache.Regist(1, obj.Transform, false);
        ObjectCache.Regist("1", obj.Transform, false);

        ObjectCacheInt.SetActive(0, 0, true);
        ObjectCacheString.SetActive("", 0, true);
        ObjectCacheString.SetActive(null, 0, true);

        Assert.False(obj.ActiveSelf);
        // A query through an invalid key answers with the default of its type: 0, an empty text or
        // false.
        Assert.Equal(0, ObjectCacheInt.GetGameObjectInstID(0, 0));
        Assert.Equal("", ObjectCacheString.GetText("", 0));
        Assert.False(ObjectCacheString.AddClickEvent("", 0, null));
    }

    [Fact]
    public void The_component_id_and_the_object_id_of_one_target_differ()
    {
        var image = CommandTarget.Add<Image>();
        ObjectCache.Regist(3, image, false);
        ObjectCache.Regist("image", image, false);

        Assert.Equal(image.InstanceId, ObjectCacheInt.GetComponentInstID(3, 0));
        Assert.Equal(image.SceneObject.InstanceId, ObjectCacheInt.GetGameObjectInstID(3, 0));
        // Guards the other assertions: if the two ids were equal, a front that mixed up the
        // commands would still pass.
        Assert.NotEqual(image.InstanceId, image.SceneObject.InstanceId);
        Assert.Equal(image.InstanceId, ObjectCacheString.GetComponentInstID("image", 0));
        Assert.Equal(image.SceneObject.InstanceId, ObjectCacheString.GetGameObjectInstID("image", 0));
    }

    [Fact]
    public void The_text_front_moves_an_object_named_by_text_under_a_parent_named_by_integer()
    {
        var child = CommandTarget.New("child");
        var parent = CommandTarget.New("parent");
        ObjectCache.Regist("child", child.Transform, false);
        ObjectCache.Regist(4, parent.Transform, false);
        // A decoy: were the parent key 4 turned into text, it would name the child itself instead
        // of the parent.
        ObjectCache.Regist("4", child.Transform, false);

        // With the flag false the world position is not kept, and the given 1, 2, 3 become the
        // local position under the new parent. The last argument renames the child.
        ObjectCacheString.SetParent("child", 0, 4, 0, false, 1, 2, 3, "moved");

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal("moved", child.Name);
    }

    /// <summary>
    /// The rows sit at the edges: 999,999 is one below MaxCacheId, and -1 is a negative index,
    /// where floor division and division that truncates toward zero give different answers.
    /// </summary>
    [Theory]
    [InlineData(42, 2)]
    [InlineData(0, 0)]
    [InlineData(999_999, 3)]
    [InlineData(5, -1)]
    [InlineData(123, 2146)]
    public void The_integer_fronts_encoded_identifiers_decode_by_exact_floor_division(int realId, int index)
    {
        var encoded = ObjectCacheInt.EncodeCacheId(realId, index);

        Assert.Equal(realId, ObjectCacheInt.DecodeCacheId(encoded, out var decodedIndex));
        Assert.Equal(index, decodedIndex);
        // The front and ObjectCache must produce the same number, so that an identifier encoded by
        // one can be used with the other.
        Assert.Equal(ObjectCache.EncodeCacheId(realId, index), encoded);
    }

    [Fact]
    public void Awaitable_commands_come_through_the_fronts_as_they_are()
    {
        // Key 7 is not registered, so both calls answer 0 with a task that is already complete. No
        // host is run here, and reading Result on an unfinished task would block the test.
        var missing = ObjectCacheInt.RequestPoolContainer(7, 0);

        Assert.True(missing.IsCompletedSuccessfully);
        Assert.Equal(0, missing.Result);
        Assert.Equal(0, ObjectCacheString.RequestExtraPoolContainer("7", 0).Result);
    }
}
