/*
 * Covers what is particular to the UI form: pausing a group, material switches, renderer queries,
 * clearing, starting animations and the static CheckSpine report. Spines are created under one
 * canvas and loaded with the hero by LoadedHero before a test acts on them. Material changes take
 * effect when the host steps a frame, so those tests step before they look at the canvas renderer.
 * CheckSpine needs no controller and answers with a text that is empty when nothing is missing.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SpineUIHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SkeletonPackage _package;
    private readonly Canvas _canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;

    public SpineUIHelperTests() => _package = new SkeletonPackage(_host);

    public void Dispose()
    {
        _host.Dispose();
        _package.Dispose();
    }

    private SpineUIHelper LoadedHero(string name = "hero", Action<SpineHelper>? configure = null)
    {
        // Parented to the canvas so that the UI renderer has one to draw into.
        var spine = (SpineUIHelper)SpineObjects.Add(world: false, name, configure, _canvas.Transform);
        Assert.Equal([true], SpineObjects.Load(_host, spine, SkeletonPackage.Hero));
        return spine;
    }

    [Fact]
    public void A_parent_pauses_its_active_children_and_resumes_them_at_its_stored_speed()
    {
        var parent = LoadedHero("boss", s => s.role = SpineHelper.SpineRole.PARENT);
        var child = LoadedHero("minion", s => s.role = SpineHelper.SpineRole.CHILD);
        var hidden = LoadedHero("hidden", s => s.role = SpineHelper.SpineRole.CHILD);
        var group = parent.SceneObject.AddComponent<SpineGroup>();
        parent.BindGroup(group);
        group.RegistChild(child);
        group.RegistChild(hidden);
        // An inactive child is passed over by the pause and keeps its speed of 1.
        hidden.SceneObject.SetActive(false);
        parent.SetTimeScale(1.5f);

        parent.Pause();
        Assert.Equal((0f, 0f, 1f), (parent.Animation!.timeScale, child.Animation!.timeScale, hidden.Animation!.timeScale));
        Assert.Equal(1.5f, parent._timeScale);

        // A second pause must not store the present 0 as the speed, or Resume would leave
        // everything standing still.
        parent.Pause();
        Assert.Equal(1.5f, parent._timeScale);

        parent.Resume();
        // The child ran at 1 before the pause but resumes at the parent's 1.5.
        Assert.Equal((1.5f, 1.5f), (parent.Animation.timeScale, child.Animation.timeScale));
    }

    [Fact]
    public void Grey_and_highlight_switch_the_renderer_and_rebuild_its_material_only_when_they_change()
    {
        var spine = LoadedHero();
        var counter = spine.SceneObject.AddComponent<MaterialCounter>();
        _host.Step();
        // Baseline taken after the first frame, so the rebuild caused by creation and loading is
        // not counted.
        var rebuilt = counter.Calls;

        spine.SetSpineHighLight(true);
        _host.Step();
        Assert.True(spine.Animation!.canvasRenderer.GetMaterial()!.IsKeywordEnabled("UI_GLOW"));
        Assert.Equal(rebuilt + 1, counter.Calls);

        // Setting the value it already has must not mark the material for a rebuild.
        spine.SetSpineHighLight(true);
        _host.Step();
        Assert.Equal(rebuilt + 1, counter.Calls);

        // Two changes before one step share a single rebuild, so the total rises from rebuilt + 1
        // to rebuilt + 2.
        spine.SetSpineGray(true);
        spine.SetSpineHighLight(false);
        _host.Step();
        var material = spine.Animation.canvasRenderer.GetMaterial()!;
        Assert.True(material.IsKeywordEnabled("UI_GREY"));
        Assert.False(material.IsKeywordEnabled("UI_GLOW"));
        Assert.Equal(rebuilt + 2, counter.Calls);
    }

    [Fact]
    public void Colour_interactable_and_the_queries_act_on_the_renderer_and_its_data()
    {
        var spine = LoadedHero();
        var renderer = spine.Animation!;

        spine.SetSpineColor(Color.Red);
        spine.SetSpineInteractable(false);
        Assert.Equal(Color.Red, renderer.color);
        Assert.False(renderer.raycastTarget);

        Assert.Equal(["Idle", "Run", "Run_2", "Attack", "Attack_3"], spine.GetAllAnimations());
        Assert.True(spine.HasAnimation("Run_2"));
        // Names are matched with regard to case.
        Assert.False(spine.HasAnimation("run_2"));
        // An unknown animation throws out of the UI form, whereas the world form catches and logs
        // it.
        Assert.Throws<ArgumentException>(() => spine.PlayLoop("Fly"));
    }

    [Fact]
    public void Clear_drops_the_loaded_data_and_a_path_load_uses_the_designer_name_when_empty()
    {
        var spine = LoadedHero();
        var asset = spine.Animation!.skeletonAsset!;

        spine.Clear();
        Assert.False(asset.IsLoaded);

        // Creation empties this field, so it is set here, after loading. The null path then falls
        // back to it, and the load finishes during the pumped frames.
        spine.spineName = SkeletonPackage.Hero;
        spine.SetSpinePath(null);
        Assert.True(_host.PumpUntil(() => spine.Animation.IsValid));
        Assert.Equal(SkeletonPackage.Hero, spine._curSpineName);
    }

    [Fact]
    public void A_starting_animation_is_handed_to_the_renderer_and_subscribing_takes_its_speed()
    {
        var spine = LoadedHero(configure: s =>
        {
            s.startingAnimation = "Run";
            ((SpineUIHelper)s).Animation!.timeScale = 0.5f;
        });

        // The loop flag was not set above, so true is its default. The renderer's own speed of 0.5
        // becomes the stored speed when the controller subscribes.
        Assert.Equal(("Run", true), (spine.Animation!.startingAnimation, spine.Animation.startingLoop));
        Assert.Equal("Run loop", SpineObjects.Tracks(spine));
        Assert.Equal(0.5f, spine._timeScale);
    }

    /// <summary>
    /// A null or empty list checks the skeleton alone. Missing names are joined with a space and a
    /// comma, so Idle,Jump,Run,Fly reports Jump ,Fly. A skeleton whose data cannot be built is
    /// reported as not found, just like an absent one.
    /// </summary>
    [Theory]
    [InlineData(SkeletonPackage.Hero, null, "")]
    [InlineData(SkeletonPackage.Hero, "", "")]
    [InlineData(SkeletonPackage.Hero, "Idle,Run_2", "")]
    [InlineData(SkeletonPackage.Hero, "Idle,Jump,Run,Fly", "Spine skeleton/hero/hero Animation Jump ,Fly Not Found")]
    [InlineData("skeleton/none", "Idle", "Spine [skeleton/none] Not Found")]
    [InlineData(SkeletonPackage.Broken, "Idle", "Spine [skeleton/broken/broken] Not Found")]
    [InlineData(SkeletonPackage.BuiltinHero, "Dance", "Spine builtin_hero Animation Dance Not Found")]
    public void CheckSpine_reports_a_missing_skeleton_and_the_missing_animation_names(string asset, string? names, string report)
    {
        SkeletonPackage.AddBuiltin();
        var list = names is null ? null : names.Length == 0 ? new List<string>() : names.Split(',').ToList();

        Assert.Equal(report, SpineUIHelper.CheckSpine(asset, list));
    }
}
