/*
 * Covers Objects.Instantiate for live objects, components and parsed templates. The tests build a
 * small tree, copy it, and check which references point into the copy, which values are shared,
 * where the copy is placed and when its components wake. Holder carries values and references,
 * Waker records what it saw in Awake, Logged writes its lifecycle calls to a shared list, and
 * CopiesOnFill starts a second copy in the middle of the first. The constructor registers the
 * component types, which the templates refer to by name.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.serialization;

[Collection(EngineCollection.Name)]
public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public InstantiateTests()
    {
        TypeRegistry.Register<Holder>();
        TypeRegistry.Register<Waker>();
        TypeRegistry.Register<Logged>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void References_inside_the_copied_tree_are_remapped_and_outside_ones_kept()
    {
        var outside = new SceneObject("outside", typeof(Holder));
        var root = new SceneObject("root", typeof(Holder));
        var child = new SceneObject("child", typeof(Holder));
        child.Transform.SetParent(root.Transform, false);
        var h = root.GetComponent<Holder>()!;
        h.Target = child;
        h.Peer = outside.GetComponent<Holder>();
        h.Anchor = child.Transform;
        // One owner lies inside the copied tree and one outside, so a single list shows both
        // rules: the first must become the child's copy, the second must stay as it is.
        h.Entries = [new Slot { Owner = child.GetComponent<Holder>() }, new Slot { Owner = outside.GetComponent<Holder>() }];
        h.Numbers = [1, 2];
        h.Clicked.PersistentCalls.Add(new PersistentCall { Target = child.GetComponent<Holder>(), MethodName = nameof(Holder.Take) });
        h.Clicked.PersistentCalls.Add(new PersistentCall { Target = outside.GetComponent<Holder>(), MethodName = nameof(Holder.Take) });
        // A listener added at run time is not part of the saved state, so the copy must start with
        // a ListenerCount of 0 while it keeps both persistent calls.
        h.Clicked.AddListener(_ => { });

        var copy = Objects.Instantiate(root);
        var c = copy.GetComponent<Holder>()!;
        var childCopy = copy.Transform.GetChild(0).SceneObject;

        Assert.NotSame(root, copy);
        Assert.Same(childCopy, c.Target);
        Assert.Same(childCopy.Transform, c.Anchor);
        Assert.Same(outside.GetComponent<Holder>(), c.Peer);
        Assert.Same(childCopy.GetComponent<Holder>(), c.Entries[0].Owner);
        Assert.Same(outside.GetComponent<Holder>(), c.Entries[1].Owner);
        Assert.NotSame(h.Entries, c.Entries);
        Assert.NotSame(h.Numbers, c.Numbers);
        Assert.NotSame(h.Clicked, c.Clicked);
        Assert.Equal(0, c.Clicked.ListenerCount);
        // Invoking the copy must reach the child's copy and the shared outside object. The
        // original child receives nothing, which proves that the call target was remapped too.
        c.Clicked.Invoke(1);
        Assert.Equal(["take 1"], childCopy.GetComponent<Holder>()!.Received);
        Assert.Equal(["take 1"], outside.GetComponent<Holder>()!.Received);
        Assert.Empty(child.GetComponent<Holder>()!.Received);
        // Guards the source: remapping must be applied to the copy's fields and not to those of
        // the original.
        Assert.Same(child, h.Target);
    }

    [Fact]
    public void Copies_wake_after_their_values_are_set_and_generic_overload_returns_the_copy_component()
    {
        var root = new SceneObject("root");
        // Made inactive before Waker is added, so that Awake doesn't run on the original before
        // Value and Other are set.
        root.SetActive(false);
        var waker = root.AddComponent<Waker>();
        var other = new SceneObject("other", typeof(Waker));
        other.Transform.SetParent(root.Transform, false);
        waker.Value = 8;
        waker.Other = other.GetComponent<Waker>();

        // Passing a component copies its whole object, children included, and returns the matching
        // component of the copy.
        var inactiveCopy = Objects.Instantiate(waker);
        Assert.False(inactiveCopy.SceneObject.ActiveSelf);
        // The copy takes over the inactive state, so Awake has not run and nothing has been
        // recorded.
        Assert.Equal(string.Empty, inactiveCopy.SeenInAwake);

        root.SetActive(true);
        var copy = Objects.Instantiate(waker);
        Assert.NotSame(waker, copy);
        Assert.Same(copy.SceneObject.Transform.GetChild(0).GetComponent<Waker>(), copy.Other);
        // Value 8 and a set Other were both visible when the copy woke, which it did within the
        // Instantiate call, as no frame is stepped here.
        Assert.Equal("8:True:1", copy.SeenInAwake);
    }

    [Fact]
    public void Copy_goes_under_the_parent_keeping_local_or_world_placement()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var original = new SceneObject("original");
        original.Transform.LocalPosition = new Vector3(1, 2, 3);

        // By default the local position is kept, so under a parent at x = 10 this copy stands at x
        // = 11 in the world. With worldPositionStays it remains at (1, 2, 3), which makes its
        // local x -9.
        var local = Objects.Instantiate(original, parent.Transform);
        var world = Objects.Instantiate(original, parent.Transform, worldPositionStays: true);

        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
        Assert.Equal(parent.Scene, local.Scene);
    }

    [Fact]
    public void Template_instantiates_a_fresh_tree_each_time()
    {
        var template = ObjectTemplate.Parse("""
            { "name": "dialog",
              "components": [ { "type": "Waker", "Value": 2, "Other": { "ref": "ok", "component": "Waker" } } ],
              "children": [ { "name": "ok", "components": [ { "type": "Waker" } ] } ] }
            """, "dialog.json");
        var parent = new SceneObject("canvas");

        // The type argument selects the component to return from the new tree; here it is the
        // Waker on the template's root.
        var a = Objects.Instantiate<Waker>(template, parent.Transform);
        var b = Objects.Instantiate<Waker>(template);

        Assert.Same(parent.Transform, a.Transform.Parent);
        // Each instance must refer to its own "ok" child. If the template resolved the reference
        // once and reused it, a and b would share a target.
        Assert.Same(a.Transform.GetChild(0).GetComponent<Waker>(), a.Other);
        Assert.Same(b.Transform.GetChild(0).GetComponent<Waker>(), b.Other);
        Assert.Equal("2:True:1", b.SeenInAwake);
    }

    /// <summary>
    /// Anchored values are kept and the local position is worked out again for each parent. Both
    /// anchors are at the parent's lower left corner, which is (-400, -300) from the centre of the
    /// 800 by 600 canvas; adding (60, 30) gives (-340, -270). In the 200 by 200 panel the corner is
    /// (-100, -100), which gives (-40, -70).
    /// </summary>
    [Fact]
    public void Rect_placement_of_templates_and_copies_reads_against_the_new_parent()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform));
        ((RectTransform)canvas.Transform).sizeDelta = new Vector2(800, 600);
        var panel = new SceneObject("panel", typeof(RectTransform));
        ((RectTransform)panel.Transform).sizeDelta = new Vector2(200, 200);
        var template = ObjectTemplate.Parse("""
            { "name": "button", "components": [ { "type": "RectTransform",
                "anchorMin": [0, 0], "anchorMax": [0, 0], "sizeDelta": [100, 40], "anchoredPosition": [60, 30] } ] }
            """, "button.json");

        var button = (RectTransform)Objects.Instantiate(template, canvas.Transform).Transform;
        // Copies the placed button and not the template, so a local position carried over from the
        // canvas would show up as (-340, -270).
        var copy = (RectTransform)Objects.Instantiate(button.SceneObject, panel.Transform).Transform;

        Assert.Equal((new Vector2(60, 30), new Vector2(100, 40)), (button.anchoredPosition, button.sizeDelta));
        Assert.Equal(new Vector3(-340, -270, 0), button.LocalPosition);
        Assert.Equal((new Vector2(60, 30), new Vector2(100, 40)), (copy.anchoredPosition, copy.sizeDelta));
        Assert.Equal(new Vector3(-40, -70, 0), copy.LocalPosition);
    }

    [Fact]
    public void Values_of_every_kind_are_copied_and_the_copies_are_independent()
    {
        var original = new SceneObject("original", typeof(Holder));
        original.Transform.LocalPosition = new Vector3(1, 2, 3);
        original.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        original.Transform.LocalScale = new Vector3(2, 2, 2);
        var h = original.GetComponent<Holder>()!;
        (h.Count, h.Big, h.Huge, h.Speed, h.Precise, h.Flag, h.Letter, h.Title, h.Mood) = (7, -8L, 9UL, 1.5f, 2.25, true, 'z', "title", Mood.Angry);
        (h.Size, h.Offset, h.Extra, h.Turn) = (new Vector2(1, 2), new Vector3(3, 4, 5), new Vector4(6, 7, 8, 9), Quaternion.CreateFromYawPitchRoll(0, 1, 0));
        (h.Tint, h.Tint32, h.Area, h.Limits, h.Secret) = (new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color32(1, 2, 3, 4), new Rect(1, 2, 3, 4), new Limits { Min = -1, Max = 5 }, 42);

        var copy = Objects.Instantiate(original);
        var c = copy.GetComponent<Holder>()!;
        // Changed after the copy was made: the copy must still report a Count of 7 and a
        // Limits.Max of 5, so neither the plain value nor the record is shared.
        h.Count = 0;
        h.Limits.Max = 0;

        Assert.Equal((7, -8L, 9UL, 1.5f, 2.25, true, 'z', "title", Mood.Angry), (c.Count, c.Big, c.Huge, c.Speed, c.Precise, c.Flag, c.Letter, c.Title, c.Mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(3, 4, 5), new Vector4(6, 7, 8, 9), Quaternion.CreateFromYawPitchRoll(0, 1, 0)), (c.Size, c.Offset, c.Extra, c.Turn));
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color32(1, 2, 3, 4), new Rect(1, 2, 3, 4), -1, 5, 42), (c.Tint, c.Tint32, c.Area, c.Limits.Min, c.Limits.Max, c.Secret));
        // Neither object has a parent, so equal matrices mean that position, rotation and scale
        // were all copied.
        Assert.Equal(original.Transform.LocalToWorldMatrix, copy.Transform.LocalToWorldMatrix);
    }

    [Fact]
    public void A_copy_made_while_another_is_being_filled_keeps_both_maps_apart()
    {
        var inner = new SceneObject("inner", typeof(Holder));
        // Points at itself, so the nested copy has a reference of its own to remap while the outer
        // copy is unfinished.
        inner.GetComponent<Holder>()!.Target = inner;
        var root = new SceneObject("root");
        root.AddComponent<CopiesOnFill>().Template = inner;
        var child = new SceneObject("child", typeof(Holder));
        child.Transform.SetParent(root.Transform, false);
        // The child refers back to root, and its values are filled after the nested copy has run.
        // If that copy replaced or cleared the outer map, this reference would no longer lead to
        // the outer copy.
        child.GetComponent<Holder>()!.Target = root;

        var copy = Objects.Instantiate(root);

        // The inner copy is made while the root's copy is filled, before the child's values are set.
        var made = copy.GetComponent<CopiesOnFill>()!.Made!;
        Assert.NotSame(inner, made);
        // The inner copy's self-reference has to lead to the inner copy, and the child's reference
        // to the outer one, so each map served its own tree.
        Assert.Same(made, made.GetComponent<Holder>()!.Target);
        Assert.Same(copy, copy.Transform.GetChild(0).GetComponent<Holder>()!.Target);
    }

    /// <summary>
    /// The expected log is the same for each kind of parent; an inactive parent only delays it
    /// until that parent is activated.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("active")]
    [InlineData("inactive")]
    public void A_copy_wakes_in_hierarchy_order_once_it_is_active_and_leaves_inactive_children_asleep(string parentKind)
    {
        var log = new List<string>();
        var root = new SceneObject("root");
        // Inactive from the start, so nothing wakes while the tree is being built and Logged.Add
        // can set each Id in time.
        root.SetActive(false);
        Logged.Add(root, "A", log);
        var asleep = new SceneObject("asleep");
        asleep.Transform.SetParent(root.Transform, false);
        // Switched off on its own account, so waking the root must skip both B and the
        // grandchild's C, although the grandchild itself is active.
        asleep.SetActive(false);
        Logged.Add(asleep, "B", log);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(asleep.Transform, false);
        Logged.Add(grandchild, "C", log);
        var awake = new SceneObject("awake");
        awake.Transform.SetParent(root.Transform, false);
        Logged.Add(awake, "D", log);
        Logged.Add(awake, "E", log);
        var parent = parentKind == "none" ? null : new SceneObject("parent");
        parent?.SetActive(parentKind == "active");

        var copy = Objects.Instantiate(root, parent?.Transform);
        // The copy is inactive like its source, so neither tree has logged anything yet.
        Assert.Empty(log);
        // Wakes the original and then drops its entries, leaving the log to the copy alone.
        root.SetActive(true);
        log.Clear();
        // The copy is already inactive, so this must have no effect; an OnDisable or an early wake
        // here would be wrong.
        copy.SetActive(false);
        copy.SetActive(true);
        if (parentKind == "inactive")
        {
            Assert.Empty(log);
            parent!.SetActive(true);
        }

        // Each component gets Awake and OnEnable as a pair before the next one starts, parents
        // before children and, on one object, in the order added: D before E.
        Assert.Equal(["A.Awake", "A.OnEnable", "D.Awake", "D.OnEnable", "E.Awake", "E.OnEnable"], log);
        log.Clear();
        _host.Step();
        // The original woke in the same frame; both start before their first update.
        Assert.Equal(["A.Start", "D.Start", "E.Start", "A.Start", "D.Start", "E.Start"], log);
        log.Clear();
        // Activating the copy's own "asleep" child wakes B first and then C below it, with no step
        // needed.
        copy.Transform.GetChild(0).SceneObject.SetActive(true);
        Assert.Equal(["B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable"], log);
        // Sibling order must match the source even though the two children woke at different
        // times.
        Assert.Equal(["asleep", "awake"], [copy.Transform.GetChild(0).Name, copy.Transform.GetChild(1).Name]);
        Assert.All([copy, copy.Transform.GetChild(0).SceneObject, copy.Transform.GetChild(0).GetChild(0).SceneObject], o => Assert.Equal(copy.Scene, o.Scene));
    }

    private sealed class Logged : Behaviour
    {
        // Tests of the engine collection run one at a time, and a copied list would log apart.
        private static List<string> s_log = new();

        public string Id = "";

        /// <summary>
        /// The object must be inactive in the hierarchy when this is called. AddComponent on an
        /// active object would run Awake at once, before Id is set, and log ".Awake" without its
        /// letter.
        /// </summary>
        public static void Add(SceneObject obj, string id, List<string> log)
        {
            s_log = log;
            obj.AddComponent<Logged>().Id = id;
        }

        protected override void Awake() => s_log.Add(Id + ".Awake");
        protected override void OnEnable() => s_log.Add(Id + ".OnEnable");
        protected override void Start() => s_log.Add(Id + ".Start");
    }

    /// <summary>
    /// Makes a copy from inside OnAfterDeserialize, which Instantiate calls while it is still
    /// filling the outer tree. Made is NonSerialized, so the value found on the copy comes from its
    /// own callback and was not carried over from the source.
    /// </summary>
    private sealed class CopiesOnFill : Behaviour, ISerializationCallbacks
    {
        public SceneObject? Template;
        [NonSerialized] public SceneObject? Made;

        public void OnBeforeSerialize()
        {
        }

        public void OnAfterDeserialize()
        {
            // Template lies outside the tree being copied, so it still refers to the original
            // inner object here. With no Template there is nothing to copy and Made stays null.
            if (Template is not null)
                Made = Objects.Instantiate(Template);
        }
    }
}
