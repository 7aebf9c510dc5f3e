/*
 * Checks how an action selector picks a way by name, index or default and plays its actions, each
 * with the parameter at its own position. Selectors are read from a JSON document whose action
 * references are answered by an in-memory resolver, so no asset files are needed. The recording
 * actions append to one shared list, which the tests compare as a single string to check order,
 * parameters and target together. Other tests build ways and way lists directly in code.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.scene;

[Collection(EngineCollection.Name)]
public sealed class ActionSelectorTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _played = new();
    private readonly ActionResolver _resolver = new();

    /// <summary>
    /// The host field is initialised before this body runs, so the engine exists when the component
    /// type and the resolver are registered. Both must be in place before Load reads its document,
    /// which refers to them by name and path.
    /// </summary>
    public ActionSelectorTests()
    {
        TypeRegistry.Register<ActionSelector>();
        _resolver.Add("actions/jump", new RecordingAction("jump", _played));
        _resolver.Add("actions/show", new RecordingAction("show", _played));
        _resolver.Add("actions/back", new RecordingAction("back", _played));
        AssetResolvers.Add(_resolver);
    }

    public void Dispose() => _host.Dispose();

    private sealed class RecordingAction(string label, List<string> played) : BaseAction
    {
        public override void Play(SceneObject target, string param) => played.Add($"{label}({param})@{target.Name}");
    }

    private sealed class ActionResolver : IAssetResolver
    {
        private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);

        public void Add(string path, Asset asset) => _assets[path] = asset;

        /// <summary>
        /// Paths match case-sensitively, and an asset that is not of the requested type counts as
        /// not found.
        /// </summary>
        public Asset? Resolve(string path, Type type) => _assets.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null;
    }

    // A designer-made selector: "open" jumps and shows a page, "back" goes back and is the default.
    private ActionSelector Load(string firstParam = "")
    {
        // Actions and parameters pair up by index: in "back" the null action holds slot 0, so "2"
        // at index 1 belongs to actions/back. The text of firstParam is inserted unescaped and
        // must be valid inside a JSON string.
        var json = $$"""
            { "name": "selector", "components": [ { "type": "ActionSelector", "defaultActionIndex": 1, "_wayList": { "_actionWays": [
                { "name": "open", "param": "SceneB", "_actions": [ { "asset": "actions/jump" }, { "asset": "actions/show" } ],
                  "_paramList": [ "{{firstParam}}", "PageA" ] },
                { "name": "back", "_actions": [ null, { "asset": "actions/back" } ], "_paramList": [ "", "2" ] } ] } } ] }
            """;
        return DocumentReader.ReadObject(json, "selector.json").GetComponent<ActionSelector>()!;
    }

    private string Played => string.Join(" ", _played);

    [Theory]
    [InlineData("", "jump(SceneB)@selector show(PageA)@selector")]
    [InlineData("SceneC", "jump(SceneC)@selector show(PageA)@selector")]
    public void Selecting_a_way_by_name_plays_its_actions_in_order_with_the_way_s_param_standing_in_for_an_empty_first_entry(string firstParam, string expected)
    {
        var selector = Load(firstParam);
        var started = 0;
        // Captures how many actions had been recorded when the event fired. The expected 2 means
        // that the listener runs after both actions of "open" have been played, despite the
        // event's name.
        selector.wayList.FindWayByName("open")!.onStartPlay.AddListener(() => started = _played.Count);

        selector.Select("open");

        Assert.Equal(expected, Played);
        Assert.Equal(2, started);
    }

    [Fact]
    public void SelectDefault_runs_onStartSelect_first_then_the_default_way_skipping_missing_actions()
    {
        var selector = Load();
        // Writes to the same list as the actions, so the expected string also proves that the
        // callback comes first.
        selector.onStartSelect = () => _played.Add("start");

        selector.SelectDefault();

        Assert.Equal("start back(2)@selector", Played);
        Assert.Equal("back", selector.defaultActionName);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData(null)]
    public void An_unknown_way_name_selects_nothing(string? name)
    {
        var selector = Load();

        selector.Select(name);
        // The selector has ways 0 and 1, so 2 is just past the end and -1 just before the start;
        // neither may throw or play anything.
        selector.Select(2);
        selector.Select(-1);
        GOUtilsMain.SelectActionSelector(selector.SceneObject, name);

        Assert.Equal("", Played);
    }

    [Fact]
    public void Setting_an_unknown_default_name_keeps_the_default_and_warns_once()
    {
        using var log = new LogCapture();
        var selector = Load();

        // The document's default is index 1, so moving to "open" at index 0 first shows that a
        // valid name takes effect and that the failed one afterwards does not fall back to the
        // loaded value.
        selector.defaultActionName = "open";
        selector.defaultActionName = "missing";
        _host.Step();

        Assert.Equal(0, selector.defaultActionIndex);
        Assert.Equal("open", selector.defaultActionName);
        Assert.Single(log.Entries, e => e.Message == "Can not find action named:missing" && e.Type == LogType.Warning);
    }

    [Fact]
    public void The_facade_plays_the_named_way_and_ignores_missing_objects_and_objects_without_a_selector()
    {
        var selector = Load();

        GOUtilsMain.SelectActionSelector(selector.SceneObject, "back");
        // Neither this call nor the next may throw or add an entry, which leaves the first call's
        // entry alone in the list.
        GOUtilsMain.SelectActionSelector(null, "back");
        GOUtilsMain.SelectActionSelector(new SceneObject("plain"), "back");

        Assert.Equal("back(2)@selector", Played);
    }

    [Fact]
    public void Actions_added_by_code_after_the_first_get_an_empty_parameter()
    {
        // The way's own param fills in for the first action's empty parameter only: "a" receives
        // "first", while "b" receives an empty string.
        var way = new ActionWay { param = "first" };
        way.AddAction(new RecordingAction("a", _played));
        way.AddAction(new RecordingAction("b", _played));

        way.Play(new SceneObject("target"));

        Assert.Equal(2, way.Count);
        Assert.Equal("a(first)@target b()@target", Played);
    }

    [Fact]
    public void The_retired_assembly_actions_only_log_their_error()
    {
        using var log = new LogCapture();

        new UIAssemblyShowAction().Play(new SceneObject("target"), "Page");
        new UIAssemblyHideAction().Play(new SceneObject("target"), "Page");
        _host.Step();

        Assert.Equal(2, log.Errors.Count(m => m.Contains("not support anymore", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_way_list_finds_adds_and_removes_ways()
    {
        var list = new ActionWayList();
        list.AddNewActionWay();
        list.AddNewActionWay();
        list.GetWay(1)!.name = "second";

        Assert.Equal(1, list.IndexOf("second"));
        Assert.Null(list.GetWay(2));
        // With two ways, index 5 is out of range and must be ignored. Removing index 0 then drops
        // the unnamed way and moves "second" from index 1 to 0.
        list.RemoveAt(5);
        list.RemoveAt(0);

        Assert.Equal(1, list.Count);
        Assert.Same(list.GetWay(0), list.FindWayByName("second"));
    }
}
