/*
 * Checks how SpineBones finds anchor transforms under a root, looks them up by name or BoneType
 * and falls back to its own transform for an unknown name. Tests build a small hierarchy under the
 * hero, with a distinct x offset per anchor, then add the component and query it. The set of
 * anchors is gathered by a scan, so later changes to the hierarchy need InitBones.
 */
namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SpineBonesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _hero = new("hero");

    public void Dispose() => _host.Dispose();

    private Transform AddChild(Transform parent, string name, float x)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent);
        child.LocalPosition = new System.Numerics.Vector3(x, 0, 0);
        return child;
    }

    [Fact]
    public void Anchors_under_bones_are_found_by_name_and_type_and_an_unknown_name_gives_the_own_transform()
    {
        var bones = AddChild(_hero.Transform, "bones", 100);
        var head = AddChild(bones, "head", 5);
        AddChild(bones, "missile", 7);

        var anchors = _hero.AddComponent<SpineBones>();

        Assert.Same(head, anchors.GetBoneTransform(SpineBones.BoneType.HEAD));
        // The position is in world space: 100 from "bones" plus 7 from "missile".
        Assert.Equal(107, anchors.GetBonePosition("missile").X);
        Assert.Same(_hero.Transform, anchors.GetBoneTransform(SpineBones.BoneType.CENTER));
        Assert.Equal(0, anchors.GetBonePosition("tail").X);
    }

    [Fact]
    public void A_designer_root_replaces_the_bones_child_and_a_rescan_sees_new_anchors()
    {
        AddChild(AddChild(_hero.Transform, "bones", 0), "body", 1);
        var rig = AddChild(_hero.Transform, "rig", 50);
        // The object is inactive while _bonesRoot is assigned, so the scan at activation already
        // uses the rig.
        _hero.SetActive(false);
        var anchors = _hero.AddComponent<SpineBones>();
        anchors._bonesRoot = rig;
        _hero.SetActive(true);

        // "body" exists under "bones" but not yet under the rig, so the lookup falls back to the
        // hero.
        Assert.Same(_hero.Transform, anchors.GetBoneTransform("body"));
        var body = AddChild(rig, "body", 2);
        anchors.InitBones();
        Assert.Same(body, anchors.GetBoneTransform(SpineBones.BoneType.BODY));
    }

    [Fact]
    public void A_second_anchor_with_a_mapped_name_ends_the_scan_with_an_error_and_the_first_stays()
    {
        var bones = AddChild(_hero.Transform, "bones", 0);
        var first = AddChild(bones, "head", 1);
        AddChild(bones, "head", 2);
        // Placed after the duplicate so that its absence from the lookups shows that the scan
        // ended there.
        AddChild(bones, "body", 3);
        var anchors = _hero.AddComponent<SpineBones>();

        var error = Assert.Throws<InvalidOperationException>(anchors.InitBones);

        Assert.Contains("head", error.Message);
        // Anchors gathered before the error stay usable.
        Assert.Same(first, anchors.GetBoneTransform("head"));
        Assert.Same(_hero.Transform, anchors.GetBoneTransform("body"));
    }
}
