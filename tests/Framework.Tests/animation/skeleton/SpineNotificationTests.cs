/*
 * Checks how events from skeleton tracks reach listeners of a controller, using hand-made track
 * state instead of a loaded asset. The constructor registers designer reactions and code callbacks
 * that write to _heard, so one list shows both what arrived and in which order. A test assigns
 * _state to the spine, calls Subscribe, sets an animation and advances the tracks by hand.
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SpineNotificationTests : IDisposable
{
    /// <summary>
    /// Attack_3 raises hit at 0.25 s and ends at 0.5 s, while Attack has no event. One update of
    /// 0.6 s therefore passes both moments.
    /// </summary>
    private const string Rig = """
        {
          "bones": [ { "name": "root" } ],
          "events": { "hit": {}, "step": {} },
          "animations": {
            "Idle": { "duration": 1 },
            "Attack": { "duration": 0.5 },
            "Attack_3": { "duration": 0.5, "events": [ { "time": 0.25, "name": "hit" } ] }
          }
        }
        """;

    private readonly HeadlessHost _host = new();
    private readonly List<string> _heard = new();
    private readonly RecordingSpine _spine = new SceneObject("hero").AddComponent<RecordingSpine>();
    private readonly SkeletonTracks _state = new(SkeletonData.FromJson(Rig));

    public SpineNotificationTests()
    {
        _spine.aniCompleteEvents.Add(Reaction("Attack", "designer complete Attack"));
        // Listens under the raw name; its text would appear if the direction suffix were not
        // removed before reporting.
        _spine.aniCompleteEvents.Add(Reaction("Attack_3", "designer complete Attack_3"));
        _spine.aniPlayEvents.Add(Reaction("hit", "designer event hit"));
        _spine.onSpineActionEnd = name => _heard.Add("end " + name);
        _spine.onSpineEvent = name => _heard.Add("event " + name);
    }

    public void Dispose() => _host.Dispose();

    private SpineHelper.SpineEvent Reaction(string name, string text)
    {
        var reaction = new SpineHelper.SpineEvent { eventName = name };
        reaction.eventAction.AddListener(() => _heard.Add(text));
        return reaction;
    }

    [Fact]
    public void A_completion_of_Attack_3_started_as_Attack_reaches_the_designer_list_then_the_callback_as_Attack()
    {
        _spine.State = _state;
        _spine.Subscribe();
        _spine.UpdateDirection(3);
        // Resolving the name through the controller records that Attack_3 stands for Attack, which
        // the completion needs to report the game name.
        _state.SetAnimation(1, _spine.GetAniName("Attack"), false);

        _state.Update(0.6f);

        Assert.Equal(["designer event hit", "event hit", "designer complete Attack", "end Attack"], _heard);
    }

    [Fact]
    public void Subscribing_needs_valid_data_happens_once_and_rebuilds_the_name_map()
    {
        // Without valid track state the flag stays false, so a later call can still subscribe.
        _spine.Subscribe();
        Assert.False(_spine._isEventRegisted);

        _spine.State = _state;
        _spine._allAniNameMap["Stale"] = "";
        _spine.Subscribe();
        // A second subscription would double the entries in _heard below.
        _spine.Subscribe();
        Assert.Equal(["Idle", "Attack", "Attack_3"], _spine._allAniNameMap.Keys);

        _state.SetAnimation(0, "Attack", false);
        _state.Update(0.6f);
        Assert.Equal(["designer complete Attack", "end Attack"], _heard);
    }

    [Fact]
    public void A_destroyed_controller_hears_nothing_from_tracks_that_outlive_it()
    {
        _spine.State = _state;
        _spine.Subscribe();
        var group = new SceneObject("group").AddComponent<SpineGroup>();
        var hub = new SceneObject("hub").AddComponent<UIEvent>();
        group._aniCompleteEvents = hub;
        // Adds the group's hub as a third route, besides the designer list and the callbacks, that
        // must also fall silent.
        hub.AddEventListener("Attack", () => _heard.Add("hub Attack"), true);
        _spine.role = SpineHelper.SpineRole.PARENT;
        _spine.BindGroup(group);

        // Destroys the component alone; _state lives on and still raises its events when updated.
        Objects.DestroyImmediate(_spine);
        _state.SetAnimation(0, "Attack_3", false);
        _state.Update(0.6f);

        Assert.Empty(_heard);
    }
}
