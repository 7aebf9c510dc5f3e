/*
 * Runs TweenPlayer on cards loaded from JSON documents and checks what its entries do over
 * simulated frames. The helpers at the top build the document text: Call and Vector make
 * fragments, Pop is a complete entry made from them, and Template wraps entries into a card with a
 * box to move and a TweenRecorder. LoadPlayer turns that text into a live card, which Recorder and
 * Box then read. The tests cover playing, stopping, events, inherited data, loop binding, and type
 * names that must be refused.
 */
using System.Globalization;
using System.Numerics;
using Framework.Tests.support;

using UAnimation;

namespace Framework.Tests.animation.tween.player;

[Collection(EngineCollection.Name)]
public sealed class TweenPlayerTests : TweenPlayerTestBase
{
    /// <summary>
    /// Must stay above Pop: static fields are initialised in the order they are written, and Pop
    /// reads this one through Vector.
    /// </summary>
    private static readonly string V3 = TweenInternalUtil.QualifiedName(typeof(Vector3));

    /// <summary>
    /// The empty "ref" leads to the card that holds the player, where Template also puts the
    /// TweenRecorder. In these raw strings a single brace is JSON text and a double brace inserts a
    /// value.
    /// </summary>
    private static string Call(string mark) =>
        $$"""{ "PersistentCalls": [ { "Target": { "ref": "", "component": "TweenRecorder" }, "MethodName": "Mark", "Argument": "String", "StringArgument": "{{mark}}" } ] }""";

    /// <summary>
    /// The value goes inside a quoted JSON string, so the text passed in must not contain bare
    /// quotes.
    /// </summary>
    private static string Vector(string json) => $$"""[ { "_typename": "{{V3}}", "_json": "{{json}}" } ]""";

    private static string Template(string entries) => $$"""
        { "name": "card", "children": [ { "name": "box" } ], "components": [
          { "type": "TweenRecorder" },
          { "type": "TweenPlayer", "_tweenPlayerList": [ {{entries}} ] } ] }
        """;

    /// <summary>
    /// A one-second entry that scales the box from 0 to 2 and moves it to (1, 0, 0), with a timed
    /// event at 0.5 s. One action names the module Framework and the other Main; both have to
    /// resolve, since the forward test expects the scale and the move.
    /// </summary>
    private static readonly string Pop = $$"""
        { "_name": "pop", "_duration": 1, "_target": { "ref": "box" },
          "_actions": [
            { "_typename": "UAnimation.ScaleTo, Framework", "_funcs": [
              { "_funcName": "From", "_params": {{Vector("[0,0,0]")}} }, { "_funcName": "To", "_params": {{Vector("[2,2,2]")}} } ] },
            { "_typename": "UAnimation.MoveTo, Main", "_funcs": [ { "_funcName": "To", "_params": {{Vector("[1,0,0]")}} } ] } ],
          "_events": [ { "_time": 0.5, "_event": {{Call("half")}} } ],
          "_startEvent": {{Call("start")}}, "_completeEvent": {{Call("complete")}} }
        """;

    private SceneObject _card = null!;

    /// <summary>
    /// Call this before Recorder or Box, which read the card stored here. The one frame lets the
    /// loaded components start before the test acts.
    /// </summary>
    private TweenPlayer LoadPlayer(string entries)
    {
        _card = Load(Template(entries));
        Host.Step(Frame);
        return _card.GetComponent<TweenPlayer>()!;
    }

    private TweenRecorder Recorder => _card.GetComponent<TweenRecorder>()!;

    private Transform Box => _card.Transform.Find("box")!;

    [Fact]
    public void A_forward_play_fires_start_events_at_once_timed_events_on_time_and_complete_events_at_the_end()
    {
        var player = LoadPlayer(Pop);
        var callbacks = new List<string>();
        // The two callbacks reach the same entry in different ways, by name and by index.
        player.SetStartCallBack("pop", () => callbacks.Add("start"));
        player.SetCompleteCallBack(0, () => callbacks.Add("complete"));

        player.Play("pop");
        // No frame is stepped between Play and this check, so the start event must fire inside
        // Play.
        Assert.Equal(["start"], Recorder.Marks);
        Seconds(0.75f);
        Assert.Equal(["start", "half"], Recorder.Marks);
        // Two frames of slack are 0.03125 s, so the gap between the marks may be 0.46875 to
        // 0.53125 s.
        Assert.InRange(Recorder.Calls[1].Time - Recorder.Calls[0].Time, 0.5f - 2 * Frame, 0.5f + 2 * Frame);
        Seconds(0.5f);

        Assert.Equal(["start", "half", "complete"], Recorder.Marks);
        Assert.Equal(["start", "complete"], callbacks);
        Assert.Equal((new Vector3(2, 2, 2), new Vector3(1, 0, 0)), (Box.LocalScale, Box.LocalPosition));
    }

    [Fact]
    public void A_backward_play_starts_at_the_end_and_fires_no_start_or_complete_event_or_callback()
    {
        var player = LoadPlayer(Pop);
        var callbacks = 0;
        player.SetStartCallBack(0, () => callbacks++);
        player.SetCompleteCallBack(0, () => callbacks++);

        player.PlayInverse();
        // Read before a frame has run: playing backward puts the box at the end values at once.
        Assert.Equal(new Vector3(2, 2, 2), Box.LocalScale);
        Seconds(1.5f);

        Assert.DoesNotContain("start", Recorder.Marks);
        Assert.DoesNotContain("complete", Recorder.Marks);
        Assert.Equal(0, callbacks);
        Assert.Equal(Vector3.Zero, Box.LocalScale);
    }

    [Fact]
    public void A_new_time_scale_turns_a_backward_tween_forwards_and_zero_counts_as_one()
    {
        var player = LoadPlayer(Pop);
        var entry = player.GetTweenPlayerInternal(0)!;
        player.PlayInverse();
        Seconds(0.25f);
        // About 0.75, a quarter second back from the end at 1. Going forward for another quarter
        // second gives about 1, while a tween still running backward would be near 0.5 and miss
        // the range below.
        var turnedAt = entry.tween!.currentTime;

        player.SetTimeScale(0);
        Seconds(0.25f);

        Assert.InRange(entry.tween.currentTime, turnedAt + 0.2f, turnedAt + 0.3f);
        Assert.Equal(1f, entry.preferTimeScale);
        Assert.Equal(1f, entry.timeScale);
    }

    [Fact]
    public void Stop_destroys_the_tween_and_another_play_replaces_it()
    {
        var player = LoadPlayer(Pop);
        var entry = player.GetTweenPlayerInternalByName("pop")!;
        player.Play();
        var first = entry.tween;
        player.Play(0);
        // The frame leaves time for the replaced tween to be destroyed, so the test does not
        // demand that it is gone as soon as Play returns.
        Host.Step(Frame);
        Assert.False(first.IsAlive());

        player.Stop("pop");
        Host.Step(Frame);

        Assert.Null(entry.tween);
        Assert.Empty(Box.SceneObject.GetComponents<Tween>());
        // An unknown index and an unknown name are to be ignored; these two calls pass by not
        // throwing.
        player.Play(7);
        player.Stop("nothing");
        Assert.Null(player.GetTweenPlayerInternal(-1));
    }

    [Fact]
    public void Set_action_func_param_changes_the_first_matching_call_for_the_next_play()
    {
        var player = LoadPlayer(Pop);

        // No action has a function "Missing", so this call must change nothing.
        player.SetActionFuncParam("pop", "Scale", "Missing", new Vector3(9, 9, 9));
        // "To" is part of both ScaleTo and MoveTo, and both have a To call. The first in the list
        // takes the new value, so the scale ends at 3 while the position still ends at (1, 0, 0).
        player.SetActionFuncParam("pop", "To", "To", new Vector3(3, 3, 3));
        player.Play();
        Seconds(1.25f);

        Assert.Equal((new Vector3(3, 3, 3), new Vector3(1, 0, 0)), (Box.LocalScale, Box.LocalPosition));
    }

    [Fact]
    public void Auto_play_entries_play_before_the_first_frame_and_stop_when_the_player_is_disabled()
    {
        var player = LoadPlayer($$"""
            { "_name": "auto", "_autoPlay": true, "_destroyWhenDisable": true, "_duration": 4, "_target": { "ref": "box" },
              "_actions": [ { "_typename": "UAnimation.MoveTo, Framework", "_funcs": [ { "_funcName": "To", "_params": {{Vector("[4,0,0]")}} } ] } ] },
            { "_name": "kept", "_autoPlay": true, "_duration": 4, "_target": { "ref": "" } }
            """);
        var auto = player.GetTweenPlayerInternal(0)!;
        var kept = player.GetTweenPlayerInternal(1)!;
        Seconds(0.5f);
        // Four units in 4 s make one unit per second, so x is about 0.5; the range leaves room for
        // the frame that LoadPlayer stepped.
        Assert.InRange(Box.LocalPosition.X, 0.4f, 0.6f);

        player.Enabled = false;
        Host.Step(Frame);

        // The tween goes because the entry sets _destroyWhenDisable; "kept" does not set it, and
        // its tween outlives the disabling.
        Assert.Null(auto.tween);
        Assert.Empty(Box.SceneObject.GetComponents<Tween>());
        Assert.True(kept.tween.IsAlive());
    }

    [Fact]
    public void Inherited_data_gives_the_mode_and_missing_duration_adds_delays_multiplies_scales_and_loses_to_the_entrys_own_calls()
    {
        // Written before the load, because the entry refers to this resource by its path.
        WriteResource("tween/shared_move.json", $$"""
            { "type": "TweenDataObject", "tweenData": { "_duration": 2, "_delay": 0.5, "_mode": "PingPong", "_timeScale": 0.5,
              "_actions": [ { "_typename": "UAnimation.MoveTo, Framework", "_funcs": [ { "_funcName": "To", "_params": {{Vector("[3,0,0]")}} } ] } ],
              "_events": [ { "_time": 0.25, "_eventName": "ping" } ] } }
            """);
        var player = LoadPlayer($$"""
            { "_name": "shared", "_duration": 0, "_delay": 0.25, "_mode": "Once", "_timeScale": 4, "_target": { "ref": "box" },
              "_tweenInheritedData": { "asset": "Resources/tween/shared_move.json" },
              "_actions": [ { "_typename": "UAnimation.MoveTo, Framework", "_funcs": [ { "_funcName": "To", "_params": {{Vector("[5,0,0]")}} } ] } ] }
            """);
        var entry = player.GetTweenPlayerInternal(0)!;
        var pings = new List<float>();
        entry.AddEventListener("ping", sender => pings.Add(sender.time));

        Assert.True(entry.hasInheritedTweenData);
        // The shared data gives the mode, and also the duration, as the entry's own is 0. Delays
        // add up, 0.5 + 0.25 = 0.75, and time scales multiply, 0.5 * 4 = 2.
        Assert.Equal((TweenMode.PingPong, 2f, 0.75f, 2f), (entry.preferTweenMode, entry.preferDuration, entry.preferDelay, entry.preferTimeScale));
        player.Play();
        // With a delay of 0.75 s in real time, the event at tween time 0.25 comes 0.125 s later at
        // scale 2, so at about 0.875 s: after this wait and within the next one.
        Seconds(0.5f);
        Assert.Empty(pings);
        Seconds(0.5f);
        Assert.Equal([0.25f], pings);
        entry.time = 1;
        // Time 1 of 2 is half way to the entry's own target of 5, so 2.5. The inherited target of
        // 3 would give 1.5.
        Assert.Equal(2.5f, Box.LocalPosition.X, 3);

        // A name takes one listener; a second one for "ping" throws instead of replacing the
        // first.
        Assert.Throws<ArgumentException>(() => entry.AddEventListener("ping", _ => pings.Add(-1)));
        entry.RemoveInheritedData();
        // Without the shared data the entry reports its own raw values, including the duration of
        // 0.
        Assert.Equal((TweenMode.Once, 0f, 0.25f, 4f), (entry.preferTweenMode, entry.preferDuration, entry.preferDelay, entry.preferTimeScale));
    }

    [Fact]
    public void Bound_plays_follow_the_loop_and_a_completed_one_leaves_it()
    {
        var player = LoadPlayer(Pop);
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack((_, _) => 30);
        var entry = player.GetTweenPlayerInternal(0)!;
        // Bound before Play, so that the tween Play creates is driven by the loop.
        player.BindGameLoop(loop);

        player.Play();
        var bound = entry.tween!;
        // No host frame is stepped from here on, so the tween's progress comes from RunUpdate. The
        // second call brings it to 0.5 s, and the third takes it past its end at 1 s.
        loop.RunUpdate(0);
        loop.RunUpdate(0.5);
        Assert.Equal(0.5f, bound.currentTime, 4);
        Assert.True(bound.IsGameLoopBinded());
        loop.RunUpdate(1.5);
        Assert.Contains("complete", Recorder.Marks);
        Assert.True(bound.IsUnBinding(loop));

        // Releases the player as well, so that the next Play makes a tween on normal time with no
        // looper.
        player.TryUnBindGameLoop();
        player.Play();
        Assert.False(entry.tween!.IsGameLoopBinded());
        Assert.Null(entry.looper);
    }

    [Fact]
    public void Add_event_at_an_existing_time_joins_that_event()
    {
        var player = LoadPlayer(Pop);
        var entry = player.GetTweenPlayerInternal(0)!;
        var calls = new List<float>();

        entry.AddEvent(0.5f, () => calls.Add(0.5f));
        entry.AddEvent(0.75f, () => calls.Add(0.75f));
        player.Play();
        Seconds(1.25f);

        // Pop brings one event at 0.5. The added call at 0.5 joins it and the one at 0.75 makes a
        // new event, hence two and not three.
        Assert.Equal(2, entry.eventCount);
        Assert.Equal([0.5f, 0.75f], calls);
        Assert.Contains("half", Recorder.Marks);
    }

    /// <summary>
    /// The reference may name the object alone or the object with its component; the Transform
    /// parameter must get the same goal from both.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(", \"component\": \"Transform\"")]
    public void Reference_arguments_reach_the_object_in_the_document(string component)
    {
        var card = Load($$"""
            { "name": "card", "children": [ { "name": "box" }, { "name": "goal", "components": [ { "type": "Transform", "LocalPosition": [2, 3, 0] } ] } ],
              "components": [ { "type": "TweenPlayer", "_tweenPlayerList": [
                { "_name": "follow", "_duration": 0.5, "_target": { "ref": "box" }, "_actions": [ { "_typename": "UAnimation.MoveTo, Framework",
                  "_funcs": [ { "_funcName": "ToObject", "_params": [ { "_typename": "GameEngine.Transform, GameEngine", "_refValue": { "ref": "goal"{{component}} } } ] } ] } ] } ] } ] }
            """);
        Host.Step(Frame);

        card.GetComponent<TweenPlayer>()!.Play();
        Seconds(0.75f);

        Assert.Equal(new Vector3(2, 3, 0), card.Transform.Find("box")!.LocalPosition);
    }

    /// <summary>
    /// Three ways to be refused: a type the registry does not hold, an unknown module, and a type
    /// name with no module at all.
    /// </summary>
    public static TheoryData<string, Type> Refused => new()
    {
        { "System.IO.File, System.Private.CoreLib", typeof(DocumentException) },
        { "System.Numerics.Vector3, Nowhere", typeof(DocumentException) },
        { "System.Numerics.Vector3", typeof(DocumentException) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Parameter_types_outside_the_registry_or_without_a_known_module_fail_the_load(string typeName, Type error)
    {
        var entry = $$"""
            { "_name": "bad", "_target": { "ref": "box" }, "_actions": [ { "_typename": "UAnimation.MoveTo, Framework",
              "_funcs": [ { "_funcName": "To", "_params": [ { "_typename": "{{typeName}}", "_json": "[1,0,0]" } ] } ] } ] }
            """;

        // The refusal must come while the document is being read, before anything can be played.
        Assert.Throws(error, () => Load(Template(entry)));
        if (typeName.Contains("File"))
            Assert.Contains("Cant find type witht name = " + typeName, Log.Errors);
    }

    [Theory]
    [InlineData("UAnimation.Tween, Framework")]
    [InlineData("GameEngine.SceneObject, GameEngine")]
    [InlineData("")]
    public void Action_kinds_outside_the_registry_fail_the_play_and_leave_no_tween_remembered(string kind)
    {
        var player = LoadPlayer($$"""{ "_name": "bad", "_target": { "ref": "box" }, "_actions": [ { "_typename": "{{kind}}" } ] }""");

        // Unlike bad parameter types, a bad action kind gets through the load and fails at Play.
        // The entry must not keep the half-made tween, which the null check below verifies.
        Assert.Throws<InvalidOperationException>(() => player.GetTweenPlayerInternal(0)!.Play());

        Assert.Null(player.GetTweenPlayerInternal(0)!.tween);
    }

    [Fact]
    public void Primitive_values_are_read_and_written_in_the_invariant_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a read or write that followed the current culture
        // would mistake "0.5" or produce "0,1".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var player = LoadPlayer($$"""
                { "_name": "ease", "_target": { "ref": "box" }, "_actions": [ { "_typename": "UAnimation.MoveTo, Framework",
                  "_funcs": [ { "_funcName": "EaseOnly", "_params": [ { "_typename": "System.Single, System.Private.CoreLib", "_json": "0.5" } ] } ] } ] }
                """);
            var param = player.GetTweenPlayerInternal(0)!.GetAction(0).GetFunc("EaseOnly")!.GetParam(0);
            Assert.Equal(0.5f, param.value);

            param.value = 0.1f;
            var written = DocumentWriter.WriteObject(_card);

            Assert.Contains("\"_json\": \"0.1\"", written);
        }
        finally
        {
            // Restored even when an assertion throws, so that the German culture does not reach
            // code that runs later.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
