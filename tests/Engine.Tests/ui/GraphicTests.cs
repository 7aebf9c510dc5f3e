/*
 * Checks the shared behaviour of UI graphics: mesh and material modifiers, colour fades, raycast
 * filtering, the switch to a RectTransform and copying. Most tests build a small canvas in a
 * headless host, step it so that pending rebuilds run, and then inspect the canvas renderer or a
 * rendered pixel. The nested modifier classes write to a log list, which shows the order of the
 * calls and whether a rebuild took place at all.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui;

[Collection(EngineCollection.Name)]
public sealed class GraphicTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With anchors and pivot at zero, position is the image's lower-left corner measured from the
    /// parent's, and sizeDelta is its actual size.
    /// </summary>
    private static Image ImageOn(SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject("image", typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent.Transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return obj.AddComponent<Image>();
    }

    /// <summary>
    /// Overwrites the colour of the whole mesh, so when several are attached the last one to run
    /// decides what is drawn.
    /// </summary>
    private sealed class Recolour : Behaviour, IMeshModifier
    {
        public byte Value;
        /// <summary>
        /// Has to be assigned before the first Step, since ModifyMesh writes to it without a null
        /// check.
        /// </summary>
        public List<string> Log = null!;

        public void ModifyMesh(VertexHelper verts)
        {
            Log.Add("mesh" + Value);
            var v = default(UIVertex);
            for (var i = 0; i < verts.currentVertCount; i++)
            {
                // The vertex is read in full before being written back, so position and UV are
                // kept and only the colour changes.
                verts.PopulateUIVertex(ref v, i);
                v.color = new Color32(Value, Value, Value, 255);
                verts.SetUIVertex(v, i);
            }
        }
    }

    private sealed class Greyer : Behaviour, IMaterialModifier
    {
        public Material GetModifiedMaterial(Material baseMaterial)
        {
            // Works on a copy because the base material may be shared with other graphics, which
            // would otherwise get the keyword too.
            var m = new Material(baseMaterial);
            m.EnableKeyword("UI_GREY");
            return m;
        }
    }

    [Fact]
    public void Mesh_modifiers_run_in_component_order_and_material_modifiers_replace_the_material()
    {
        _host.EnableRendering(100, 100);
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var image = ImageOn(canvas, Vector2.Zero, new Vector2(100, 100));
        var log = new List<string>();
        image.SceneObject.AddComponent<Recolour>().Value = 10;
        image.SceneObject.AddComponent<Recolour>().Value = 200;
        foreach (var r in image.SceneObject.GetComponents<Recolour>())
            r.Log = log;
        image.SceneObject.AddComponent<Greyer>();
        // Marks mesh and material for rebuilding now that the modifiers and their log are in
        // place; the next Step then runs each mesh modifier once.
        image.SetAllDirty();
        _host.Step();

        Assert.Equal(["mesh10", "mesh200"], log);
        Assert.True(image.canvasRenderer.GetMaterial()!.IsKeywordEnabled("UI_GREY"));
        // 200 comes from the second modifier, which overwrote the 10 of the first.
        Assert.Equal(new Color32(200, 200, 200, 255), _host.RenderedFrame().GetPixel32(50, 50));
    }

    private sealed class HookedImage : Image
    {
        public List<string> Log = new();
        public string Keyword = "UI_GREY";

        /// <summary>
        /// Adds the current Keyword to a copy of the base result, so changing the field shows up
        /// only when this method runs again.
        /// </summary>
        public override Material GetModifiedMaterial(Material baseMaterial)
        {
            Log.Add("hook");
            var m = new Material(base.GetModifiedMaterial(baseMaterial));
            m.EnableKeyword(Keyword);
            return m;
        }
    }

    private sealed class LoggingModifier : Behaviour, IMaterialModifier
    {
        public List<string> Log = null!;

        public Material GetModifiedMaterial(Material baseMaterial)
        {
            // Logs the keywords of the material it receives, which proves that the hook's result
            // was passed on and not merely that the hook ran earlier.
            Log.Add("modifier:" + string.Join(",", baseMaterial.shaderKeywords));
            return baseMaterial;
        }
    }

    [Fact]
    public void The_graphic_hook_runs_before_the_modifiers_and_recalculating_masking_runs_both_again()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var obj = new SceneObject("hooked", typeof(RectTransform));
        obj.Transform.SetParent(canvas.Transform, false);
        var image = obj.AddComponent<HookedImage>();
        // Hook and modifier share one list, so their entries appear in the order of the calls.
        obj.AddComponent<LoggingModifier>().Log = image.Log;
        _host.Step();

        Assert.Equal(["hook", "modifier:UI_GREY"], image.Log);
        Assert.True(image.canvasRenderer.GetMaterial()!.IsKeywordEnabled("UI_GREY"));

        image.Log.Clear();
        image.Keyword = "UI_GLOW";
        // Changing a plain field marks nothing dirty, so this frame must leave the material alone
        // and the log empty.
        _host.Step();
        Assert.Empty(image.Log);

        // Requests a new material pass, in which the hook and the modifier both see the new
        // keyword.
        image.RecalculateMasking();
        _host.Step();
        Assert.Equal(["hook", "modifier:UI_GLOW"], image.Log);
        Assert.True(image.canvasRenderer.GetMaterial()!.IsKeywordEnabled("UI_GLOW"));
        // Without a mask or an override, an image hands back the very instance it was given, not a
        // copy.
        Assert.Same(Graphic.defaultGraphicMaterial, new SceneObject("plain", typeof(RectTransform)).AddComponent<Image>().GetModifiedMaterial(Graphic.defaultGraphicMaterial));
    }

    [Fact]
    public void Cross_fade_tints_the_drawn_graphic_over_time_without_rebuilding_its_mesh()
    {
        _host.EnableRendering(100, 100);
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var image = ImageOn(canvas, Vector2.Zero, new Vector2(100, 100));
        _host.Step();
        // Taken after the first build as the baseline for showing that the fades leave the mesh
        // alone.
        var builds = image.canvasRenderer.meshUpdateCount;

        image.CrossFadeColor(new Color(1, 0, 0, 1), 0.5f, ignoreTimeScale: true, useAlpha: true);
        // Ten frames of 0.05 s add up to the fade's 0.5 s, so the target colour must be reached
        // exactly.
        _host.RunFrames(10, 0.05);
        Assert.Equal(new Color(1, 0, 0, 1), image.canvasRenderer.GetColor());
        Assert.Equal(new Color32(255, 0, 0, 255), _host.RenderedFrame().GetPixel32(50, 50));

        // A duration of zero takes effect by the next frame. The transparent image then leaves the
        // black background visible.
        image.CrossFadeAlpha(0f, 0f, ignoreTimeScale: true);
        _host.Step();
        Assert.Equal(new Color32(0, 0, 0, 255), _host.RenderedFrame().GetPixel32(50, 50));
        // The tint is held by the canvas renderer and not written into the vertex colours, so no
        // new mesh is needed.
        Assert.Equal(builds, image.canvasRenderer.meshUpdateCount);
    }

    [Fact]
    public void Raycast_is_refused_by_masks_outside_their_rect_and_by_groups_that_do_not_block()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var clip = ImageOn(canvas, new Vector2(0, 0), new Vector2(50, 50));
        clip.SceneObject.AddComponent<RectMask2D>();
        // The image is larger than its 50 by 50 mask: (25, 25) is inside both, while (100, 100) is
        // inside the image but clipped away.
        var inside = ImageOn(clip.SceneObject, Vector2.Zero, new Vector2(200, 200));
        _host.Step();

        Assert.True(inside.Raycast(new Vector2(25, 25), null));
        Assert.False(inside.Raycast(new Vector2(100, 100), null));

        var group = canvas.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        // The same point hit a moment ago; the group on the canvas now turns it away for
        // everything beneath it.
        Assert.False(inside.Raycast(new Vector2(25, 25), null));
        var inner = clip.SceneObject.AddComponent<CanvasGroup>();
        // Cuts the inner group off from the canvas group, so neither its raycast setting nor its
        // alpha applies further down.
        inner.ignoreParentGroups = true;
        Assert.True(inside.Raycast(new Vector2(25, 25), null));
        Assert.Equal(1f, CanvasGroup.GetEffectiveAlpha(inside.Transform));
        group.alpha = 0.5f;
        inner.ignoreParentGroups = false;
        // With parents counted again the alphas multiply: 0.5 from the canvas group times 1 from
        // the inner one.
        Assert.Equal(0.5f, CanvasGroup.GetEffectiveAlpha(inside.Transform));
    }

    [Fact]
    public void Adding_a_graphic_to_a_plain_object_gives_it_a_rect_transform_in_the_same_place()
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("plain");
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(3, 4, 5);
        var image = obj.AddComponent<Image>();

        // The transform is read again from the object because adding the image replaced it; the
        // parent and local position must carry over.
        var rt = Assert.IsType<RectTransform>(obj.Transform);
        Assert.Same(parent.Transform, rt.Parent);
        Assert.Equal(new Vector3(3, 4, 5), rt.LocalPosition);
        // The anchored position takes x and y; z remains only in LocalPosition.
        Assert.Equal(new Vector2(3, 4), rt.anchoredPosition);
        Assert.Same(rt, image.rectTransform);
    }

    [Fact]
    public void Copies_keep_the_designer_settings_of_images_canvases_and_groups()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        canvas.GetComponent<Canvas>()!.sortingOrder = 7;
        canvas.AddComponent<CanvasGroup>().alpha = 0.25f;
        var image = ImageOn(canvas, new Vector2(5, 6), new Vector2(30, 40));
        image.sprite = Sprite.Create(new Texture2D(8, 8));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial90;
        // The origin is stored as an int, whose meaning depends on the fill method, hence the cast
        // from the enum for 90 degree fills.
        image.fillOrigin = (int)Image.Origin90.TopRight;
        image.fillAmount = 0.3f;
        image.color = Color.Red;
        image.raycastTarget = false;

        var copy = Objects.Instantiate(canvas);
        var copiedImage = copy.GetComponentInChildren<Image>()!;

        Assert.Equal(7, copy.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(0.25f, copy.GetComponent<CanvasGroup>()!.alpha);
        // The copy refers to the same sprite: instantiating duplicates objects and components but
        // shares the assets they use.
        Assert.Same(image.sprite, copiedImage.sprite);
        Assert.Equal(Image.FillMethod.Radial90, copiedImage.fillMethod);
        Assert.Equal((int)Image.Origin90.TopRight, copiedImage.fillOrigin);
        Assert.Equal(0.3f, copiedImage.fillAmount);
        Assert.Equal(Color.Red, copiedImage.color);
        Assert.False(copiedImage.raycastTarget);
        Assert.Equal(new Vector2(30, 40), copiedImage.rectTransform.sizeDelta);
    }
}
