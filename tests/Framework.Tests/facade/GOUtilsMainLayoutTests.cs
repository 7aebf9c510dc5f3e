/*
 * Checks that the layout helpers of GOUtilsMain have resized and placed things by the time they
 * return. The tests step no frame between a helper call and its assertions, so a helper that only
 * marked the layout for a later pass would fail the size checks. Group builds the shared scene for
 * the axis tests: it lays out two active children, then hands back a third, inactive one that the
 * test switches on just before the call. The remaining tests cover a rect without a group, the
 * single size fields of a LayoutElement, UIContentSizeFitter, and targets that are null, destroyed
 * or lack the component.
 */
using System.Numerics;
using Framework.Tests.ui.scene.layout;
using GameEngine.UI;

namespace Framework.Tests.facade;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps tests that
/// drive the engine from interleaving.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with its own
    /// canvas and Dispose ends it.
    /// </summary>
    private readonly PointerCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A 300×300 group of the axis with padding 10 on both ends and spacing 5, and three children of
    /// (min, preferred) sizes along the axis (20, 30), (20, 40) and (10, 50); the last is inactive and laid out once
    /// without it. Preferred with all three: 20 + 120 + 10 = 150; minimum: 20 + 50 + 10 = 80.
    /// </summary>
    private RectTransform Group(bool isVertical, ContentSizeFitter.FitMode? fitterMode, out RectTransform late)
    {
        var groupType = isVertical ? typeof(VerticalLayoutGroup) : typeof(HorizontalLayoutGroup);
        // The fitter is left out when no mode is given, so those cases show that the helper adds
        // one itself.
        var types = fitterMode is null ? new[] { groupType } : new[] { groupType, typeof(ContentSizeFitter) };
        var group = PointerCanvas.AddRect("group", _ui.Canvas.Transform, 0, 0, 300, 300, types);
        var line = (HorizontalOrVerticalLayoutGroup)group.SceneObject.GetComponent(groupType)!;
        // The padding goes on the tested axis only; the cross axis gets none.
        line.padding = isVertical ? new RectOffset(0, 0, 10, 10) : new RectOffset(10, 10, 0, 0);
        line.spacing = 5;
        // With forced expansion, spare room in the 300 would be shared out among the children, and
        // their sizes would no longer follow from their own min and preferred values.
        line.childForceExpandWidth = false;
        line.childForceExpandHeight = false;
        if (fitterMode is { } mode)
        {
            var fitter = group.SceneObject.GetComponent<ContentSizeFitter>()!;
            // Only the tested axis is fitted, so the other keeps its 300 and can be checked as
            // untouched.
            if (isVertical)
                fitter.verticalFit = mode;
            else
                fitter.horizontalFit = mode;
        }
        Child(group, "a", isVertical, 20, 30);
        Child(group, "b", isVertical, 20, 40);
        late = Child(group, "late", isVertical, 10, 50);
        // The child must be inactive before the step, so that the settled layout knows only two
        // children: a PreferredSize fitter gives 10 + 30 + 5 + 40 + 10 = 95, a MinSize fitter 10 +
        // 20 + 5 + 20 + 10 = 65. A stale result then differs from the three-child 150 and 80.
        late.SceneObject.SetActive(false);
        _ui.Host.Step();
        return group;
    }

    /// <summary>
    /// The 10×10 start size matches none of the preferred sizes, so a child of size 50 must have
    /// been sized by the group.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, bool isVertical, float min, float preferred)
    {
        var rect = PointerCanvas.AddRect(name, parent, 0, 0, 10, 10, typeof(LayoutElement));
        var element = rect.SceneObject.GetComponent<LayoutElement>()!;
        if (isVertical)
            (element.minHeight, element.preferredHeight) = (min, preferred);
        else
            (element.minWidth, element.preferredWidth) = (min, preferred);
        return rect;
    }

    private static float Along(RectTransform rect, bool isVertical) => isVertical ? rect.rect.Height : rect.rect.Width;

    /// <summary>
    /// A fitMode of -1 keeps the fitter's mode but still fits again, so MinSize moves from 65 to
    /// 80. 0 sets Unconstrained, 1 MinSize, and the other values tried (2, 7, -5) give
    /// PreferredSize. Unconstrained leaves the size as it stands: 300 for a fresh fitter, but 95
    /// where a PreferredSize fitter had already shrunk the group around two children.
    /// </summary>
    [Theory]
    // axis, fitter before the call (none: added), fit mode → size along the axis, the fitter's mode after
    [InlineData(true, ContentSizeFitter.FitMode.MinSize, -1, 80, ContentSizeFitter.FitMode.MinSize)]
    [InlineData(true, null, -1, 300, ContentSizeFitter.FitMode.Unconstrained)]
    [InlineData(true, null, 0, 300, ContentSizeFitter.FitMode.Unconstrained)]
    [InlineData(true, ContentSizeFitter.FitMode.PreferredSize, 0, 95, ContentSizeFitter.FitMode.Unconstrained)]
    [InlineData(true, null, 1, 80, ContentSizeFitter.FitMode.MinSize)]
    [InlineData(true, null, 2, 150, ContentSizeFitter.FitMode.PreferredSize)]
    [InlineData(true, ContentSizeFitter.FitMode.MinSize, 7, 150, ContentSizeFitter.FitMode.PreferredSize)]
    [InlineData(true, null, -5, 150, ContentSizeFitter.FitMode.PreferredSize)]
    [InlineData(false, ContentSizeFitter.FitMode.MinSize, -1, 80, ContentSizeFitter.FitMode.MinSize)]
    [InlineData(false, null, 0, 300, ContentSizeFitter.FitMode.Unconstrained)]
    [InlineData(false, null, 1, 80, ContentSizeFitter.FitMode.MinSize)]
    [InlineData(false, null, 2, 150, ContentSizeFitter.FitMode.PreferredSize)]
    [InlineData(false, ContentSizeFitter.FitMode.MinSize, 7, 150, ContentSizeFitter.FitMode.PreferredSize)]
    [InlineData(false, null, -5, 150, ContentSizeFitter.FitMode.PreferredSize)]
    public void LayoutContentSize_fits_the_axis_to_the_children_the_group_just_arranged(bool isVertical, ContentSizeFitter.FitMode? before,
        int fitMode, float expectedSize, ContentSizeFitter.FitMode expectedMode)
    {
        var group = Group(isVertical, before, out var late);
        late.SceneObject.SetActive(true);

        GOUtilsMain.LayoutContentSize(group.SceneObject, isVertical, fitMode);

        // Single also proves that an existing fitter is reused instead of a second one being
        // added.
        var fitter = Assert.Single(group.SceneObject.GetComponents<ContentSizeFitter>());
        Assert.Equal(expectedMode, isVertical ? fitter.verticalFit : fitter.horizontalFit);
        Assert.Equal(expectedSize, Along(group, isVertical), 3);
        Assert.Equal(300, Along(group, !isVertical), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LayoutContentSize_places_a_child_activated_just_before_along_the_axis(bool isVertical)
    {
        var group = Group(isVertical, null, out var late);
        late.SceneObject.SetActive(true);

        GOUtilsMain.LayoutContentSize(group.SceneObject, isVertical, 2);

        // Behind padding 10, two children of preferred size 30 and 40 and two spacings of 5: at 90 from the start edge.
        var start = isVertical ? -late.anchoredPosition.Y - late.rect.Height : late.anchoredPosition.X;
        Assert.Equal(90, start, 3);
        Assert.Equal(50, Along(late, isVertical), 3);
    }

    [Fact]
    public void LayoutContentSize_without_a_group_only_fits()
    {
        // The rect carries its own LayoutElement, so the fitter has a minimum of 20 to read
        // although there is no group and no child.
        var rect = PointerCanvas.AddRect("plain", _ui.Canvas.Transform, 0, 0, 300, 300, typeof(LayoutElement));
        rect.SceneObject.GetComponent<LayoutElement>()!.minHeight = 20;

        GOUtilsMain.LayoutContentSize(rect.SceneObject, isVertical: true, 1);

        Assert.Equal(ContentSizeFitter.FitMode.MinSize, rect.SceneObject.GetComponent<ContentSizeFitter>()!.verticalFit);
        Assert.Equal(20, rect.rect.Height, 3);
    }

    /// <summary>
    /// Kinds 1 to 6 map to min width, min height, preferred width, preferred height, flexible width
    /// and flexible height. The neighbours 0 and 7 must change nothing; -1 is what a field holds
    /// while it is unset.
    /// </summary>
    [Theory]
    [InlineData(1, "42 -1 -1 -1 -1 -1")]
    [InlineData(2, "-1 42 -1 -1 -1 -1")]
    [InlineData(3, "-1 -1 42 -1 -1 -1")]
    [InlineData(4, "-1 -1 -1 42 -1 -1")]
    [InlineData(5, "-1 -1 -1 -1 42 -1")]
    [InlineData(6, "-1 -1 -1 -1 -1 42")]
    [InlineData(0, "-1 -1 -1 -1 -1 -1")]
    [InlineData(7, "-1 -1 -1 -1 -1 -1")]
    public void LayoutElementSize_sets_the_size_of_its_kind(int type, string expected)
    {
        var element = new SceneObject("cell", typeof(RectTransform)).AddComponent<LayoutElement>();

        GOUtilsMain.LayoutElementSize(element.SceneObject, type, 42);

        float[] sizes = [element.minWidth, element.minHeight, element.preferredWidth, element.preferredHeight, element.flexibleWidth, element.flexibleHeight];
        // The invariant culture keeps the minus sign and digits the same on any machine, since the
        // comparison is by text.
        Assert.Equal(expected, string.Join(" ", sizes.Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void LayoutUIContentSize_applies_the_fitters_size()
    {
        var rect = LayoutFixture.Rect("panel", 100, 10, _ui.Canvas.Transform);
        var first = LayoutFixture.Rect("first", 100, 30, rect);
        var second = LayoutFixture.Rect("second", 100, 40, rect);
        LayoutFixture.AddConfigured<UIContentSizeFitter>(rect.SceneObject, f =>
        {
            // The expected height is the base plus the heights of the listed children: 5 + 30 + 40
            // = 75, up from 10.
            f._baseSize = 5;
            f._sizeChildList.Add(first.SceneObject);
            f._sizeChildList.Add(second.SceneObject);
        });

        GOUtilsMain.LayoutUIContentSize(rect.SceneObject);

        Assert.Equal(75, rect.rect.Height, 3);
    }

    [Fact]
    public void Layout_operations_without_their_components_add_nothing()
    {
        // LayoutContentSize is not called on this object, because that helper adds a fitter where
        // none exists and the count below would then be two.
        var bare = new SceneObject("bare", typeof(RectTransform));
        var gone = new SceneObject("gone", typeof(RectTransform));
        // The variable still holds a reference after this, so the case differs from passing null.
        Objects.DestroyImmediate(gone);

        GOUtilsMain.LayoutUIContentSize(bare);
        GOUtilsMain.LayoutElementSize(bare, 1, 42);
        GOUtilsMain.LayoutContentSize(gone, true, 2);
        GOUtilsMain.LayoutContentSize(null, true, 2);
        GOUtilsMain.LayoutUIContentSize(null);
        GOUtilsMain.LayoutElementSize(null, 1, 42);

        // The one component left is the RectTransform itself, so neither a LayoutElement nor a
        // fitter was added.
        Assert.Single(bare.GetComponents<Component>());
        Assert.Equal(new Vector2(100, 100), ((RectTransform)bare.Transform).sizeDelta);
    }
}
