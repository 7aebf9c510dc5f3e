/*
 * Maps the name of each id-addressed ObjectCache command to a scenario that shows whether the
 * command took effect. A scenario moves in a fixed order: Prepare builds the target component, Run
 * calls the command with a key and index, and Acted inspects the target, the recorded calls or the
 * returned value. The steps share state only through the CommandTarget they are given, chiefly
 * Right, Second, Calls, Package and Host. Several checks also drive the target themselves, by
 * playing, firing or clicking it, because the command under test merely installs or removes a
 * callback. The private helpers below the table build the starting states and read them back.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;
using QV.Pool;
using UAnimation;
using static Framework.Tests.facade.commands.CommandTarget;

namespace Framework.Tests.facade.commands;

/// <summary>The table of the id-addressed commands: one row per command, each with a target of the kind it needs.</summary>
internal static class CommandRows
{
    /// <summary>
    /// Matches both the 0, 1, 0, 1 passed by the SetColor row and the "green" option made by
    /// ColorItem, so the colour checks can use plain equality.
    /// </summary>
    private static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>
    /// Only the delegates are created when the class is initialised; no engine object exists until
    /// a case calls Prepare. ToDictionary throws on a repeated name, which would make the whole
    /// class unusable, so overloads need distinct names, as in "SetText(text)" and
    /// "SetText(number)". A row without Default expects null from a missing target.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, CommandRow> All = new CommandRow[]
    {
        // Objects, transforms, images, colours and render switches.
        new("GetGameObjectInstID", _ => New("target").Transform, (k, i, _) => ObjectCache.GetGameObjectInstID(k, i),
            (t, r) => r is int id && id == t.Right.SceneObject.InstanceId) { Default = 0, BySceneObject = true },
        new("GetComponentInstID", _ => Add<Image>(), (k, i, _) => ObjectCache.GetComponentInstID(k, i),
            (t, r) => r is int id && id != 0 && id == t.Reached?.InstanceId) { Default = 0, BySceneObject = true },
        new("GetGameObjectByIndex", _ => New("target").Transform, (k, i, _) => ObjectCache.GetGameObjectByIndex(k, i),
            (t, r) => r == t.Right.SceneObject) { BySceneObject = true },
        new("GetComponentByIndex", _ => Add<Image>(), (k, i, _) => ObjectCache.GetComponentByIndex(k, i),
            (t, r) => r is not null && r == t.Reached) { BySceneObject = true },
        new("SetActive", _ => New("target").Transform, (k, i, _) => Void(() => ObjectCache.SetActive(k, i, false)),
            (t, _) => !t.Right.SceneObject.ActiveSelf) { BySceneObject = true },
        new("SetEnable", _ => Add<Image>(), (k, i, _) => Void(() => ObjectCache.SetEnable(k, i, false)), (t, _) => !Right<Image>(t).Enabled),
        new("SetImage", t => WithPackage(t, Add<Image>()),
            (k, i, _) => Void(() => ObjectCache.SetImage(k, i, CommandPackage.Folder + "icon", "", "", true)), (t, _) => Right<Image>(t).sprite is not null),
        new("SetImageProgress", _ => Add<Image>(), (k, i, _) => Void(() => ObjectCache.SetImageProgress(k, i, 0.25f)),
            (t, _) => Right<Image>(t).fillAmount == 0.25f),
        new("SetParent", t =>
            {
                // The new parent must be registered under SecondKey before the command runs,
                // because the command receives it as the pair (SecondKey, 0). Of the position 5,
                // -1, -1 only X is checked, together with the parent and the new name "moved".
                t.NewSecond("parent", Vector3.Zero);
                return New("target").Transform;
            }, (k, i, _) => Void(() => ObjectCache.SetParent(k, i, SecondKey, 0, false, 5, -1, -1, "moved")),
            (t, _) => t.Right.Transform.Parent == t.Second!.Transform && t.Right.SceneObject.Name == "moved" && t.Right.Transform.LocalPosition.X == 5)
        { BySceneObject = true },
        new("SetLocalPosition", _ => At(new Vector3(0, 0, 7)), (k, i, _) => Void(() => ObjectCache.SetLocalPosition(k, i, 1, 2, -1)),
            (t, _) => t.Right.Transform.LocalPosition == new Vector3(1, 2, 7)) { BySceneObject = true },
        new("SetPosition", _ => At(new Vector3(0, 0, 7)), (k, i, _) => Void(() => ObjectCache.SetPosition(k, i, 1, 2, -1)),
            (t, _) => t.Right.Transform.Position == new Vector3(1, 2, 7)) { BySceneObject = true },
        new("SyncPosition", t =>
            {
                // The source stands away from where the target is created, and the command gets
                // zero offsets, so the target has to end at exactly (3, 4, 5).
                t.NewSecond("source", new Vector3(3, 4, 5));
                return New("target").Transform;
            }, (k, i, _) => Void(() => ObjectCache.SyncPosition(k, i, SecondKey, 0, 0, 0)),
            (t, _) => t.Right.Transform.Position == new Vector3(3, 4, 5)) { BySceneObject = true },
        new("SetLocalEulerAngles", _ => New("target").Transform, (k, i, _) => Void(() => ObjectCache.SetLocalEulerAngles(k, i, 10, -1, 30)),
            (t, _) => Vector3.Distance(t.Right.Transform.LocalEulerAngles, new Vector3(10, 0, 30)) < 1e-3f) { BySceneObject = true },
        new("SetLocalScale", _ => New("target").Transform, (k, i, _) => Void(() => ObjectCache.SetLocalScale(k, i, 2, -1, 3)),
            (t, _) => t.Right.Transform.LocalScale == new Vector3(2, 1, 3)) { BySceneObject = true },
        new("SetColor", _ => Add<Image>(), (k, i, _) => Void(() => ObjectCache.SetColor(k, i, 0, 1, 0, 1)), (t, _) => Right<Image>(t).color == Green),
        new("SetLayer", _ =>
            {
                // Applied before the command so that the name "UI" can be resolved. The list
                // position is the layer number: "Default" is 0, four empty names take 1 to 4, and
                // "UI" is 5, the value the check compares with.
                LayerSettings.Apply("""{ "sortingLayers": ["Default"], "layers": ["Default", "", "", "", "", "UI"] }""");
                return New("target").Transform;
            }, (k, i, _) => Void(() => ObjectCache.SetLayer(k, i, "UI", false)), (t, _) => t.Right.SceneObject.Layer == 5) { BySceneObject = true },
        new("SetCanvasGroup", _ => Add<CanvasGroup>(), (k, i, _) => Void(() => ObjectCache.SetCanvasGroup(k, i, 0.5f, 0, -1, -1)),
            (t, _) => Right<CanvasGroup>(t) is { alpha: 0.5f, interactable: false, blocksRaycasts: true }),
        new("SetMultiColorItem", _ => ColorItem(New("target")), (k, i, _) => Void(() => ObjectCache.SetMultiColorItem(k, i, "green", 0)),
            (t, _) => t.Right.SceneObject.GetComponent<Image>()!.color == Green),
        new("SetMultiColorGroup", t =>
            {
                // The command addresses the group on the parent, while the colour changes on the
                // image of a child.
                var group = Add<MultiColorGroup>();
                // Second is assigned directly and not registered under SecondKey: it only carries
                // the child to the check, since Right holds the group.
                t.Second = ColorItem(New("item", group.SceneObject)).SceneObject;
                return group;
            }, (k, i, _) => Void(() => ObjectCache.SetMultiColorGroup(k, i, "", "green", 0)), (t, _) => t.Second!.GetComponent<Image>()!.color == Green),
        new("SetEffectGroup", _ => Add<UIEffectGroup>(), (k, i, _) => Void(() => ObjectCache.SetEffectGroup(k, i, 1, -1)),
            (t, _) => Right<UIEffectGroup>(t) is { enableGrey: true, enableGlow: false }),
        new("SwitchSprite", _ =>
            {
                // The image and the switcher share one object, because the check reaches the image
                // through the switcher's SceneObject. Two separate sprites are made so that
                // comparing with sprites[1] tells the chosen one from sprites[0].
                var obj = New("target");
                obj.AddComponent<Image>();
                var switcher = obj.AddComponent<UISpriteSwitcher>();
                switcher.sprites = [Sprite.Create(new Texture2D(2, 2)), Sprite.Create(new Texture2D(2, 2))];
                return switcher;
            }, (k, i, _) => Void(() => ObjectCache.SwitchSprite(k, i, 1)),
            (t, _) => t.Right.SceneObject.GetComponent<Image>()!.sprite == Right<UISpriteSwitcher>(t).sprites[1]),

        // Texts, inputs and controls.
        new("SetText(text)", _ => TextOf("before"), (k, i, _) => Void(() => ObjectCache.SetText(k, i, "after")), (t, _) => Right<Text>(t).text == "after"),
        new("GetText", _ => TextOf("before"), (k, i, _) => ObjectCache.GetText(k, i), (_, r) => r is "before") { Default = "" },
        new("SetText(number)", _ => TextOf("before"), (k, i, _) => Void(() => ObjectCache.SetText(k, i, 7, 0)), (t, _) => Right<Text>(t).text == "7"),
        new("SetInputFieldText", _ => Add<InputField>(), (k, i, _) => Void(() => ObjectCache.SetInputFieldText(k, i, "after")),
            (t, _) => Right<InputField>(t).text == "after"),
        new("GetInputFieldText", _ =>
            {
                // The field gets a text that differs from the row's Default, so a successful read
                // cannot be confused with the result for a missing target.
                var field = Add<InputField>();
                field.text = "before";
                return field;
            }, (k, i, _) => ObjectCache.GetInputFieldText(k, i), (_, r) => r is "before") { Default = "" },
        new("SetInputFieldContentType", _ => Add<InputField>(), (k, i, _) => Void(() => ObjectCache.SetInputFieldContentType(k, i, 2)),
            (t, _) => Right<InputField>(t).contentType == InputField.ContentType.IntegerNumber),
        new("ClickButton", t => Clicking(t, Add<Button>()), (k, i, _) => Void(() => ObjectCache.ClickButton(k, i)), (t, _) => t.Calls.Contains("clicked")),
        new("AddClickEvent", _ => Add<Button>(), (k, i, t) => ObjectCache.AddClickEvent(k, i, t.Record("added")),
            (t, r) => r is true && Clicked(t, "added")) { Default = false },
        new("RemoveClickEvent", t => Clicking(t, Add<Button>()), (k, i, _) => Void(() => ObjectCache.RemoveClickEvent(k, i, null)),
            (t, _) => !Clicked(t, "clicked")),
        new("SetSelectable", _ => Add<Button>(), (k, i, _) => Void(() => ObjectCache.SetSelectable(k, i, 0)), (t, _) => !Right<Button>(t).interactable),
        new("SetSizeFitterText", _ =>
            {
                // The fitter becomes the addressed component, but the text it writes belongs to
                // the Text beside it, so both must stay on the same object.
                var obj = TextOf("before").SceneObject;
                return obj.AddComponent<UITextSizeFitter>();
            }, (k, i, _) => Void(() => ObjectCache.SetSizeFitterText(k, i, "after")), (t, _) => t.Right.SceneObject.GetComponent<Text>()!.text == "after"),
        new("SetScrollBarSize", _ => Add<Scrollbar>(), (k, i, _) => Void(() => ObjectCache.SetScrollBarSize(k, i, 0.25f)),
            (t, _) => Right<Scrollbar>(t).size == 0.25f),

        // Pools.
        new("RefreshPoolContainer", t => WithPackage(t, Add<GameObjectPoolContainer>()),
            (k, i, _) => ObjectCache.RefreshPoolContainer(k, i, CommandPackage.Row, CommandPackage.Folder, 1, "row"), FirstPooled) { Default = 0 },
        new("RequestPoolContainer", t => OwnTemplate(t), (k, i, _) => ObjectCache.RequestPoolContainer(k, i), FirstPooled) { Default = 0 },
        new("RequestExtraPoolContainer", t => OwnTemplate(t), (k, i, _) => ObjectCache.RequestExtraPoolContainer(k, i), FirstPooled) { Default = 0 },
        new("ReleasePoolContainer", t => Filled(t), (k, i, _) => Void(() => ObjectCache.ReleasePoolContainer(k, i)),
            (t, _) => Right<GameObjectPoolContainer>(t).poolObjectList.Count == 0),
        new("GetPoolObjectInstanceID", t => Filled(t), (k, i, _) => ObjectCache.GetPoolObjectInstanceID(k, i, 0),
            (t, r) => r is int id && id != 0 && id == Right<GameObjectPoolContainer>(t).poolObjectList[0].SceneObject.InstanceId) { Default = 0 },

        // Tweens and skeletons.
        new("PlayTween", t => Tweener(t), (k, i, _) => Void(() => ObjectCache.PlayTween(k, i, "move", false, 0)), (t, _) => Move(t).tween.IsAlive()),
        new("StopTween", t =>
            {
                var player = Tweener(t);
                // Started directly, not through the command for playing, so this row depends on
                // StopTween alone. With the tween already under way, finding it null afterwards is
                // evidence of the stop.
                GOUtilsMain.PlayTween(player, "move", false, 0);
                return player;
            }, (k, i, _) => Void(() => ObjectCache.StopTween(k, i, "move")), (t, _) => Move(t).tween is null),
        new("SetTweenEvent", t => Tweener(t), (k, i, t) => Void(() => ObjectCache.SetTweenEvent(k, i, "move", null, t.Record("started"))),
            (t, _) =>
            {
                // The command only attaches the callback, so the check has to play the entry and
                // let three frames pass before looking for "started". This changes the target, so
                // the check is not a pure read.
                GOUtilsMain.PlayTween(Right<TweenPlayer>(t), "move", false, 0);
                t.Host.RunFrames(3);
                return t.Calls.Contains("started");
            }),
        new("TweenMoveTo", t =>
            {
                // The end point is passed as the pair (SecondKey, 0) and must be registered first.
                // The row is satisfied by a returned Tween and does not wait for the movement.
                t.NewSecond("end", new Vector3(3, 0, 0));
                return New("target").Transform;
            }, (k, i, _) => ObjectCache.TweenMoveTo(k, i, 0, 0, SecondKey, 0, 1, 0, "", false, null), (_, r) => r is Tween) { BySceneObject = true },
        new("SetSpineEvent", _ => Add<RecordingSpine>(), (k, i, t) => Void(() => ObjectCache.SetSpineEvent(k, i, name => t.Calls.Add("end " + name), null)),
            (t, _) =>
            {
                // The end of an action is raised by hand instead of playing a skeleton. The
                // installed callback puts "end " before the name it receives, so "idle" is
                // recorded as "end idle".
                Right<RecordingSpine>(t).OnActionEnd("idle");
                return t.Calls.Contains("end idle");
            }),
        new("StopSpine", _ => Add<RecordingSpine>(), (k, i, _) => Void(() => ObjectCache.StopSpine(k, i)),
            (t, _) => Right<RecordingSpine>(t).Calls.Contains("target:Stop:")),
        new("PlaySpine", _ => Add<RecordingSpine>(),
            (k, i, t) => Void(() => ObjectCache.PlaySpine(k, i, "", false, "idle", 0, done => t.Calls.Add("loaded " + done), false)),
            (t, _) => t.Calls.SequenceEqual(["loaded True"]))
        { WhenMissing = t => t.Calls.SequenceEqual(["loaded False"]) },
        new("SetSpineTimeScale", _ => Add<RecordingSpine>(), (k, i, _) => Void(() => ObjectCache.SetSpineTimeScale(k, i, 2)),
            (t, _) => Right<RecordingSpine>(t).Calls.Contains("target:SetTimeScale:2")),
        new("SetSpineScale", _ => Add<RecordingSpine>(), (k, i, _) => Void(() => ObjectCache.SetSpineScale(k, i, 2, false)),
            (t, _) => t.Right.Transform.LocalScale == new Vector3(2, 2, 1)),

        // Timers and queues.
        new("ExecQueueTask", _ => Add<GameQueueTask>(),
            (k, i, t) => ObjectCache.ExecQueueTask(k, i, () =>
            {
                // The row needs this record as well as the true result, so a queue that accepts
                // the task without running its step does not pass.
                t.Calls.Add("step");
                return -1;
            }, null, null, null, 0), (t, r) => r is true && t.Calls.Contains("step")) { Default = false },
        new("ClearQueueTask", _ => Queued(), (k, i, _) => Void(() => ObjectCache.ClearQueueTask(k, i)), (t, _) => !Right<GameQueueTask>(t).HasChain),
        new("SetQueueTaskState", _ => Queued(), (k, i, _) => Void(() => ObjectCache.SetQueueTaskState(k, i, 1)), (t, _) => !Right<GameQueueTask>(t).HasChain),
        new("TimerRunTask", _ => Add<UTimer>(), (k, i, _) => Void(() => ObjectCache.TimerRunTask(k, i, "tick", 100, 0, 0, null, null, null, null)),
            (t, _) => Right<UTimer>(t).GetTimerTask("tick") is not null),
        new("TimerStartTask", _ => Timing(stopped: true), (k, i, _) => Void(() => ObjectCache.TimerStartTask(k, i, "tick")), (t, _) => Ticking(t)),
        new("TimerStopTask", _ => Timing(stopped: false), (k, i, _) => Void(() => ObjectCache.TimerStopTask(k, i, "tick")), (t, _) => !Ticking(t)),
        new("TimerBegin", _ => Timing(stopped: true), (k, i, _) => Void(() => ObjectCache.TimerBegin(k, i)), (t, _) => Ticking(t)),
        new("TimerSetTaskEvent", _ => Timing(stopped: false),
            (k, i, t) => Void(() => ObjectCache.TimerSetTaskEvent(k, i, "tick", t.Record("task"), null, null, null)),
            (t, _) => Right<UTimer>(t).GetTimerTask("tick")!.taskEventCallBack is not null),

        // Value animators, marquees, slide lists and run widgets.
        new("TextValueTo", _ => Animator<UITextValueTo, Text>(),
            (k, i, _) => Void(() => ObjectCache.TextValueTo(k, i, 0, 10, 1, "#{0}", 0, null, false, null)),
            (t, _) => Right<UITextValueTo>(t) is { textFormat: "#{0}", isRunning: true }),
        new("StopTextValueTo", t => Running<UITextValueTo, Text>(t), (k, i, _) => Void(() => ObjectCache.StopTextValueTo(k, i, true)),
            (t, _) => t.Calls.Contains("end")),
        new("TextRun", _ =>
            {
                // The text is placed under a parent object of its own, and the runner goes on the
                // text's object. The check depends on that: it reads the new text from the Text
                // next to the runner.
                var text = TextOf("before", New("mask"));
                return text.SceneObject.AddComponent<UIRunText>();
            }, (k, i, _) => Void(() => ObjectCache.TextRun(k, i, "hello", 1, 50, 0, 0, null)),
            (t, _) => t.Right.SceneObject.GetComponent<Text>()!.text == "hello" && Right<UIRunText>(t).moveSpeed == 50),
        new("ScrollBarValueTo", _ => Animator<UIScrollbarValueTo, Scrollbar>(),
            (k, i, _) => Void(() => ObjectCache.ScrollBarValueTo(k, i, 0, 1, 1, null, false)), (t, _) => Right<UIScrollbarValueTo>(t).isRunning),
        new("StopScrollBarValueTo", t => Running<UIScrollbarValueTo, Scrollbar>(t), (k, i, _) => Void(() => ObjectCache.StopScrollBarValueTo(k, i, true)),
            (t, _) => t.Calls.Contains("end")),
        new("ImageValueTo", _ => Animator<UIImageValueTo, Image>(),
            (k, i, _) => Void(() => ObjectCache.ImageValueTo(k, i, 0, 1, 1, null, false, null)), (t, _) => Right<UIImageValueTo>(t).isRunning),
        new("StopImageValueTo", t => Running<UIImageValueTo, Image>(t), (k, i, _) => Void(() => ObjectCache.StopImageValueTo(k, i, true)),
            (t, _) => t.Calls.Contains("end")),
        new("MultiImageValueTo", _ => Add<UIMultiImageValueTo>(),
            (k, i, t) => Void(() => ObjectCache.MultiImageValueTo(k, i, 0, 0, 0.5f, 2, 0, t.Record("end"), false)),
            (t, _) => Right<UIMultiImageValueTo>(t).curValueIndex == 2 && t.Calls.Contains("end")),
        new("SetMultiImageSingleEndCallBack", _ => Add<UIMultiImageValueTo>(),
            (k, i, t) => Void(() => ObjectCache.SetMultiImageSingleEndCallBack(k, i, (_, stage) => t.Calls.Add("stage " + stage))),
            (t, _) =>
            {
                // The command only stores the callback, so the check runs the bar itself. The
                // callback records its second argument, and the 2 passed here must come back as
                // "stage 2".
                Right<UIMultiImageValueTo>(t).ExecValueTo(0, 0, 0, 2, 0);
                return t.Calls.Contains("stage 2");
            }),
        new("ResetMultiImageValueTo", t =>
            {
                var bar = Add<UIMultiImageValueTo>();
                // The host steps before the index is changed, so whatever the component does in
                // its first frame cannot overwrite the 5 set next.
                t.Host.Step();
                // A value other than 0 is needed, because the check expects 0 and would otherwise
                // pass without a reset.
                bar.curValueIndex = 5;
                return bar;
            }, (k, i, _) => Void(() => ObjectCache.ResetMultiImageValueTo(k, i)), (t, _) => Right<UIMultiImageValueTo>(t).curValueIndex == 0),
        new("SelectSliderItem", _ => SlideList(), (k, i, _) => Void(() => ObjectCache.SelectSliderItem(k, i, 4, false)),
            (t, _) => Right<UISlideList>(t).curSelectItemIndex == 4),
        new("RunEventsBegin", _ => RunEvents(), (k, i, _) => Void(() => ObjectCache.RunEventsBegin(k, i, 2)), (t, _) => Right<UIRunEvents>(t).isRunning),
        new("SetRunEventsCurrentIndex", _ => RunEvents(), (k, i, _) => Void(() => ObjectCache.SetRunEventsCurrentIndex(k, i, 3)),
            (t, _) => Right<UIRunEvents>(t).currentIndex == 3),

        // Layout, followers, rectangles, event hubs, action ways and pages.
        new("LayoutUIContentSize", _ =>
            {
                var fitter = Add<UIContentSizeFitter>();
                // The rectangle's height must equal this 30 after the command, so the number here
                // and the one in the check have to change together.
                fitter._baseSize = 30;
                return fitter;
            }, (k, i, _) => Void(() => ObjectCache.LayoutUIContentSize(k, i)), (t, _) => ((RectTransform)t.Right.Transform).rect.Height == 30),
        new("LayoutChildren", _ =>
            {
                var obj = New("target");
                // Two children are the fewest that show both effects of a count of 1: child 0
                // stays active and child 1 is switched off. Their order under the parent decides
                // which is which.
                New("a", obj);
                New("b", obj);
                return obj.Transform;
            }, (k, i, _) => Void(() => ObjectCache.LayoutChildren(k, i, 1)),
            (t, _) => t.Right.Transform.GetChild(0).SceneObject.ActiveSelf && !t.Right.Transform.GetChild(1).SceneObject.ActiveSelf)
        { BySceneObject = true },
        new("FollowTarget", t =>
            {
                // The leader is registered under SecondKey for the command's second pair. The
                // check compares the follower's target with this transform and does not look at
                // positions.
                t.NewSecond("leader", new Vector3(3, 4, 0));
                return Add<UIFollower>();
            }, (k, i, _) => Void(() => ObjectCache.FollowTarget(k, i, SecondKey, 0)), (t, _) => Right<UIFollower>(t).target == t.Second!.Transform),
        new("IsPositionInRect", _ => New("target").Transform, (k, i, _) => ObjectCache.IsPositionInRect(k, i, 10, 10, 0), (_, r) => r is true)
        { Default = false, BySceneObject = true },
        new("RebuildLayout", t => Column(t), (k, i, _) => Void(() => ObjectCache.RebuildLayout(k, i)),
            (t, _) => ((RectTransform)t.Second!.Transform).anchoredPosition.Y != 0)
        { OtherKind = right => right.SceneObject.GetComponent<VerticalLayoutGroup>()! },
        new("FireUIEvent", t =>
            {
                var hub = Add<UIEvent>();
                // The listener must be in place before the command fires "go", since the recorded
                // call is the only trace the row looks for.
                hub.AddEventListener("go", t.Record("go"), forceAdd: true);
                return hub;
            }, (k, i, _) => Void(() => ObjectCache.FireUIEvent(k, i, "go")), (t, _) => t.Calls.Contains("go")),
        new("SetCustomEvent", _ => Add<UIEvent>(), (k, i, t) => Void(() => ObjectCache.SetCustomEvent(k, i, name =>
            {
                t.Calls.Add("asked " + name);
                return true;
            })), (t, _) =>
            {
                // Installing the handler records nothing by itself. The check fires an event so
                // that the handler is asked, and "x" then shows up in Calls as "asked x".
                Right<UIEvent>(t).FireCustomEvent("x");
                return t.Calls.Contains("asked x");
            }),
        new("ResetCustomEvent", t =>
            {
                var hub = Add<UIEvent>();
                hub.SetCustomEvent(name =>
                {
                    t.Calls.Add("asked " + name);
                    return true;
                });
                // The first question is used up during preparation, before the command, so Calls
                // already holds one "asked x" when the reset arrives.
                hub.FireCustomEvent("x");
                return hub;
            }, (k, i, _) => Void(() => ObjectCache.ResetCustomEvent(k, i)), (t, _) =>
            {
                // Answered true once, the event is asked about again only after a reset.
                Right<UIEvent>(t).FireCustomEvent("x");
                // One record comes from the preparation and one from the call just above, which
                // makes 2 after a reset. Without a reset the second event is not asked about and
                // the count stays at 1.
                return t.Calls.Count(c => c == "asked x") == 2;
            }),
        new("SelectActionSelector", t =>
            {
                var selector = Add<ActionSelector>();
                selector.wayList.AddNewActionWay();
                // The selector is new, so the way just added is at index 0. Its name has to match
                // the "go" given to the command, and its start listener supplies the record that
                // the check reads.
                var way = selector.wayList.GetWay(0)!;
                way.name = "go";
                way.onStartPlay.AddListener(t.Record("played"));
                return selector;
            }, (k, i, _) => Void(() => ObjectCache.SelectActionSelector(k, i, "go")), (t, _) => t.Calls.Contains("played")),
        new("HidePage", t => ShownPage(t), (k, i, _) => Void(() => ObjectCache.HidePage(k, i, false)), (t, _) => !Right<UIPage>(t).isActive),
    }.ToDictionary(row => row.Name, StringComparer.Ordinal);

    /// <summary>
    /// Adapts a command without a result to the Run delegate, which must return an object. The null
    /// it returns equals the unset Default of such rows, so their checks judge by the target and
    /// ignore the result.
    /// </summary>
    private static object? Void(Action command)
    {
        command();
        return null;
    }

    /// <summary>
    /// The cast throws if a case set a component of another type, so a mismatch between a row's
    /// Prepare and its check surfaces as an exception and not as a failed check.
    /// </summary>
    private static T Right<T>(CommandTarget t) where T : Component => (T)t.Right;

    /// <summary>
    /// Passes the target through unchanged, so that a row can load the package within a single
    /// expression. C# evaluates the arguments first, so the component exists before the package is
    /// loaded.
    /// </summary>
    private static Component WithPackage(CommandTarget t, Component target)
    {
        // Reading the property is what builds and loads the package; the value itself is not
        // needed. The CommandTarget keeps it, so later reads in the same run reuse it, and
        // disposes it at the end.
        _ = t.Package;
        return target;
    }

    /// <summary>
    /// Places a root object for the two position rows. They start at Z 7 and pass 1, 2, -1, and the
    /// expected (1, 2, 7) shows that -1 leaves an axis as it was.
    /// </summary>
    private static Transform At(Vector3 position)
    {
        var transform = New("target").Transform;
        transform.Position = position;
        return transform;
    }

    /// <summary>
    /// Rows start from "before" so that a written "after" or "7" is a visible change and GetText
    /// has a known answer. Without a parent the object is created at the scene's root.
    /// </summary>
    private static Text TextOf(string text, SceneObject? parent = null)
    {
        var uiText = New("target", parent).AddComponent<Text>();
        uiText.text = text;
        return uiText;
    }

    /// <summary>
    /// Puts the image and its colour item on one object, since the checks read the image there. The
    /// single option must be called "green", the name both multi-colour rows pass to their command.
    /// </summary>
    private static MultiColorItem ColorItem(SceneObject obj)
    {
        obj.AddComponent<Image>();
        var item = obj.AddComponent<MultiColorItem>();
        item.itemName = "item";
        item.itemOptions.Add(new MultiColorOption { optionName = "green", optionColor = Green });
        return item;
    }

    /// <summary>
    /// Serves two opposite rows: ClickButton must make the listener record "clicked", and
    /// RemoveClickEvent must leave a button that no longer records it.
    /// </summary>
    private static Button Clicking(CommandTarget t, Button button)
    {
        button.onClick.AddListener(t.Record("clicked"));
        return button;
    }

    private static bool Clicked(CommandTarget t, string call)
    {
        // Earlier records are dropped so that only the click made on the next line counts.
        // Anything a check needs from Calls must therefore be read before this method is called.
        t.Calls.Clear();
        Right<Button>(t).onClick.Invoke();
        return t.Calls.Contains(call);
    }

    /// <summary>
    /// The template is named on the container because the two request commands take only the key
    /// and index. RefreshPoolContainer passes the same name and folder as arguments instead and so
    /// does without this helper.
    /// </summary>
    private static GameObjectPoolContainer OwnTemplate(CommandTarget t)
    {
        _ = t.Package;
        var container = Add<GameObjectPoolContainer>();
        container.prefabName = CommandPackage.Row;
        container.prefabFolder = CommandPackage.Folder;
        return container;
    }

    private static GameObjectPoolContainer Filled(CommandTarget t)
    {
        var container = OwnTemplate(t);
        // The request is awaited and settled here, so the pooled object is already listed when the
        // command runs. Releasing can then be seen as a count of 0, and index 0 can be read for
        // its id.
        t.Host.Await(container.Request1(), settle: true);
        return container;
    }

    /// <summary>
    /// Expects a finished int, so a result that is still a task fails and has to be awaited first.
    /// The test against 0 keeps the Default of the pool rows from passing, even if the container
    /// itself reported 0.
    /// </summary>
    private static bool FirstPooled(CommandTarget t, object? result) =>
        result is int id && id != 0 && id == Right<GameObjectPoolContainer>(t).GetPoolObjectInstanceID(0);

    // One linear entry "move" of one second.
    private static TweenPlayer Tweener(CommandTarget t)
    {
        // The qualified name is inserted where the document says {{v3}}. With the $$ prefix only
        // double braces interpolate, so the single braces of the JSON stay literal text.
        var v3 = TweenInternalUtil.QualifiedName(typeof(Vector3));
        var player = DocumentReader.ReadObject($$"""
            { "name": "target", "children": [ { "name": "box" } ], "components": [ { "type": "TweenPlayer", "_tweenPlayerList": [
              { "_name": "move", "_duration": 1, "_target": { "ref": "box" }, "_actions": [ { "_typename": "UAnimation.MoveTo, Framework", "_funcs": [
                { "_funcName": "From", "_params": [ { "_typename": "{{v3}}", "_json": "[0,0,0]" } ] },
                { "_funcName": "To", "_params": [ { "_typename": "{{v3}}", "_json": "[4,0,0]" } ] } ] } ] } ] } ] }
            """, "tweener.json").GetComponent<TweenPlayer>()!;
        // One step passes before the player is handed over, so commands meet a component that has
        // been through a frame and not one only just read.
        t.Host.Step();
        return player;
    }

    /// <summary>
    /// Looks the entry up by the name written in Tweener's document. The rows read its tween: alive
    /// after playing, null after stopping. If the name were missing, the check would fail with a
    /// null reference.
    /// </summary>
    private static TweenPlayerInternal Move(CommandTarget t) => Right<TweenPlayer>(t).GetTweenPlayerInternalByName("move")!;

    // A queue running a list that waits a second, with a second list behind it.
    private static GameQueueTask Queued()
    {
        var queue = Add<GameQueueTask>();
        // The host is not stepped in this method, so the first list is still waiting when the
        // queue is returned. HasChain turning false can then be put down to the command and not to
        // the queue running out.
        queue.ExecTask(() => 1f);
        queue.ExecTask(() => -1f);
        return queue;
    }

    /// <summary>
    /// Each timer row starts in the state opposite to the one it expects: stopped for
    /// TimerStartTask and TimerBegin, running for TimerStopTask. TimerSetTaskEvent only needs the
    /// task to exist.
    /// </summary>
    private static UTimer Timing(bool stopped)
    {
        var timer = Add<UTimer>();
        timer.RunTask("tick", 100);
        if (stopped)
            timer.StopAllTask();
        return timer;
    }

    /// <summary>
    /// Needs the task to be still registered: a stopped task gives false, but a removed one gives a
    /// null reference. The row for TimerStopTask thus also relies on stopping to keep "tick" in the
    /// timer.
    /// </summary>
    private static bool Ticking(CommandTarget t) => Right<UTimer>(t).GetTimerTask("tick")!.State == UTimer.TaskState.Running;

    /// <summary>
    /// Adds the component that displays the value before the animator that drives it, both on one
    /// object. The type pair must fit, such as UITextValueTo with Text, but these constraints do
    /// not enforce it; those of Running do.
    /// </summary>
    private static TAnimator Animator<TAnimator, TShown>() where TAnimator : Component where TShown : Component
    {
        var obj = New("target");
        obj.AddComponent<TShown>();
        return obj.AddComponent<TAnimator>();
    }

    private static Component Running<TAnimator, TShown>(CommandTarget t) where TAnimator : UIComponentValueTo<TShown> where TShown : Component
    {
        var animator = Animator<TAnimator, TShown>();
        // Started directly on the animator so that the stop rows do not depend on the start
        // commands. The "end" callback is how those rows see that the command finished the run.
        animator.ExecValueTo(0, 1, 1, 0, t.Record("end"));
        return animator;
    }

    // Five slots over ten items, the selection shown by slot 2.
    private static UISlideList SlideList()
    {
        var root = New("slides");
        var content = New("content", root);
        content.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        // Slots of 100 with a spacing of 10 repeat every 110 units, so the five span 5 * 100 + 4 *
        // 10 = 540. They are created before Init, which therefore finds the content complete.
        for (var i = 0; i < 5; i++)
            ((RectTransform)New("slot", content).Transform).sizeDelta = new Vector2(100, 100);
        var list = root.AddComponent<UISlideList>();
        list.content = (RectTransform)content.Transform;
        list.selectTemplateIndex = 2;
        list.Init(null, null, null, null, null);
        // Comes after Init, once the content and the template index are set. Ten items give
        // indexes 0 to 9, so the 4 chosen by SelectSliderItem is in range and differs from the 0
        // passed here.
        list.SetListItemCount(10, 0);
        return list;
    }

    private static UIRunEvents RunEvents()
    {
        var root = New("run");
        // The root stays inactive while the component and its four items are added, so by the time
        // it is activated the list is complete. Adding to an active root would let the component
        // start with an empty list.
        root.SetActive(false);
        var run = root.AddComponent<UIRunEvents>();
        // Four items give indexes 0 to 3, which covers the 2 and the 3 used by the two rows; a
        // shorter list would put the 3 out of range.
        for (var i = 0; i < 4; i++)
            run.eventItems.Add(New("light", root).AddComponent<UIEvent>());
        root.SetActive(true);
        return run;
    }

    // A column laid out once, whose child was then moved off its place; a rebuild puts it back below the padding.
    private static RectTransform Column(CommandTarget t)
    {
        var column = New("column");
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.padding.top = 20;
        t.Second = New("cell", column);
        // The first layout has to be over before the cell is moved. If it were still pending, it
        // could move the cell later and make the check pass without the command.
        t.Host.Step();
        ((RectTransform)t.Second.Transform).anchoredPosition = Vector2.Zero;
        // The rectangle itself is the target here, so the object's transform cannot stand for a
        // component of another kind. That is why this row names the layout group in OtherKind.
        return (RectTransform)column.Transform;
    }

    /// <summary>
    /// The page is shown through its scene, not just created, because the check reads isActive and
    /// a page that was never shown could pass as hidden.
    /// </summary>
    private static UIPage ShownPage(CommandTarget t)
    {
        var scene = Objects.Instantiate(ObjectTemplate.Parse("""
            { "name": "UIRoot", "components": [ { "type": "UIScene" } ], "children": [
              { "name": "P1", "components": [ { "type": "UIPage" } ] } ] }
            """, "UIRoot.prefab")).GetComponent<UIScene>()!;
        // The scene gets one step before it is asked for a page, and the showing is then awaited
        // to its end, so HidePage does not meet a page that is still opening.
        t.Host.Step();
        t.Host.Await(scene.ShowPageAsync("P1", UIPageShowType.Single));
        return scene.GetPage("P1")!;
    }
}
