/*
 * Checks that SpineFadeTo finds the skeleton renderer on the tweened object and drives its
 * skeleton's alpha through real host frames, and that a tween without such a renderer runs to its
 * end with no error logged.
 */
using Framework.Tests.support;
using TestSupport;
using UAnimation;

namespace Framework.Tests.animation.tween.actions;

[Collection(EngineCollection.Name)]
public sealed class SpineFadeToTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_tween_fades_the_skeleton_alpha_of_the_world_renderer_and_does_nothing_without_one()
    {
        var renderer = new SceneObject("skeleton").AddComponent<WorldSkeletonRenderer>();
        renderer.skeletonAsset = SkeletonRig.Asset();
        var tween = Tween.Make(renderer.SceneObject).Duration(1f);
        var fade = tween.GetAction<SpineFadeTo>();
        fade.From(1f);
        fade.To(0.2f);

        Assert.Same(renderer, fade.animation);
        tween.Go();
        Assert.Equal(1f, renderer.Skeleton!.A);
        // 32 frames of 1/64 s are half of the one second duration: 1 - 0.8 * 0.5 = 0.6.
        _host.RunFrames(32, 1 / 64.0);
        Assert.Equal(0.6f, renderer.Skeleton.A, 2);
        // Brings the total to 72 frames, past the 64 needed, so the alpha must rest at its end
        // value.
        _host.RunFrames(40, 1 / 64.0);
        Assert.Equal(0.2f, renderer.Skeleton.A, 4);

        var bare = Tween.Make(new SceneObject("bare")).Duration(1f);
        bare.GetAction<SpineFadeTo>().To(0f);
        bare.Go();
        // 70 frames cover the whole second, including completion, so each stage is exercised
        // without a renderer.
        _host.RunFrames(70, 1 / 64.0);
        Assert.Empty(_log.Errors);
        Assert.True(TweenActionRegistry.IsActionKind(typeof(SpineFadeTo)));
    }
}
