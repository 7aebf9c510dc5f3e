/*
 * Checks how GOUtilsMain makes instances from prefab templates, both directly and through a
 * callback. The constructor sets up a host, a RegistryPackage that supplies the paths, and a
 * parent moved off the origin; the tests load through those paths and look at what ends up under
 * the parent. The callback form delivers its result while the host is pumped, so those tests pump
 * before they assert. Failures give null and leave the parent without children.
 */
using System.Numerics;
using Framework.Tests.support;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainPrefabsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RegistryPackage _package;
    private readonly Transform _parent;

    public GOUtilsMainPrefabsTests()
    {
        // The package is built on the host, so the host has to exist first.
        _package = new RegistryPackage(_host);
        _parent = new SceneObject("parent").Transform;
        // The offset of 5 separates the two placement modes: an instance kept at world x = 0 gets
        // local x = 0 - 5 = -5, while one that keeps its local position stays at 0.
        _parent.Position = new Vector3(5, 0, 0);
    }

    public void Dispose()
    {
        _host.Dispose();
        _package.Dispose();
    }

    [Theory]
    [InlineData(true, -5f)]
    [InlineData(false, 0f)]
    public void InitializePrefab_makes_an_instance_under_the_parent(bool worldPositionStays, float localX)
    {
        var instance = GOUtilsMain.InitializePrefab(RegistryPackage.TemplatePath, _parent, worldPositionStays)!;

        Assert.Equal("RegistrySample", instance.Name);
        Assert.Same(_parent, instance.Transform.Parent);
        Assert.Equal(localX, instance.Transform.LocalPosition.X);
        Assert.NotNull(instance.Transform.Find("EnableObj/Title"));
    }

    [Fact]
    public void InitializePrefab_without_a_parent_makes_a_root_and_of_anything_but_a_template_nothing()
    {
        using var log = new LogCapture();

        Assert.Null(GOUtilsMain.InitializePrefab(RegistryPackage.TemplatePath, null, false)!.Transform.Parent);
        Assert.Null(GOUtilsMain.InitializePrefab(RegistryPackage.NamesPath, _parent, false));
        Assert.Null(GOUtilsMain.InitializePrefab("", _parent, false));
        Assert.Null(GOUtilsMain.InitializePrefab(null, _parent, false));
        // An empty or null path and an asset that is no template fail silently. This has to be
        // asserted before the absent path below, which does log.
        Assert.Empty(log.Entries);

        Assert.Null(GOUtilsMain.InitializePrefab("registry/absent.prefab", _parent, false));
        Assert.Equal(["[Default][Load Res Failed [Assets/Game/registry/absent.prefab]]"], log.Messages);
        Assert.Equal(0, _parent.ChildCount);
    }

    [Theory]
    [InlineData(RegistryPackage.TemplatePath, "RegistrySample")]
    [InlineData(RegistryPackage.NamesPath, null)]
    [InlineData("registry/absent.prefab", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void InitializePrefabAsync_calls_back_once_in_every_outcome(string? path, string? expected)
    {
        var results = new List<SceneObject?>();

        GOUtilsMain.InitializePrefabAsync(path, _parent, false, results.Add);
        Assert.True(_host.PumpUntil(() => results.Count > 0));
        // The condition is never true, so pumping goes on to its limit and a second callback would
        // have time to arrive and break the Single check.
        _host.PumpUntil(() => false, 5);

        Assert.Equal(expected, Assert.Single(results)?.Name);
        Assert.Equal(expected is null ? 0 : 1, _parent.ChildCount);
        // A null callback must be accepted too. This comes after the child count is checked,
        // because loading the template again can add another instance.
        GOUtilsMain.InitializePrefabAsync(path, _parent, false, null);
        _host.PumpUntil(() => false, 5);
    }

    [Fact]
    public void A_template_that_fails_to_build_is_logged_and_gives_none_in_both_forms()
    {
        var results = new List<SceneObject?>();
        using var log = new LogCapture();

        Assert.Null(GOUtilsMain.InitializePrefab(RegistryPackage.BrokenPath, _parent, false));
        GOUtilsMain.InitializePrefabAsync(RegistryPackage.BrokenPath, _parent, false, results.Add);
        Assert.True(_host.PumpUntil(() => results.Count > 0));

        Assert.Null(Assert.Single(results));
        // Each form logs the build failure once, which makes two exceptions; the callback still
        // arrives, with null.
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Exception && e.Message.Contains("NoSuchComponent")));
        Assert.Equal(0, _parent.ChildCount);
    }
}
