using GameEngine.UI;

namespace Framework.Tests.support;

/// <summary>Controllers beside their renderers, set up as a designer would before the object wakes.</summary>
public static class SpineObjects
{
    /// <summary>A world controller over a <see cref="WorldSkeletonRenderer"/>, or a UI one over a <see cref="UISkeletonRenderer"/>.</summary>
    public static SpineHelper Add(bool world, string name = "hero", Action<SpineHelper>? configure = null, Transform? parent = null)
    {
        var obj = world
            ? new SceneObject(name, typeof(WorldSkeletonRenderer))
            : new SceneObject(name, typeof(RectTransform), typeof(UISkeletonRenderer));
        obj.SetActive(false);
        if (parent is not null)
            obj.Transform.SetParent(parent, false);
        SpineHelper spine = world ? obj.AddComponent<SpineRenderHelper>() : obj.AddComponent<SpineUIHelper>();
        configure?.Invoke(spine);
        obj.SetActive(true);
        return spine;
    }

    /// <summary>Starts a load by name and pumps until its callback answers; the answers so far.</summary>
    public static List<bool> Load(HeadlessHost host, SpineHelper spine, string name, bool async = false, bool checkSameSpine = false)
    {
        var answers = new List<bool>();
        if (async)
            spine.SetSkeletonAssetAsync(name, answers.Add, checkSameSpine);
        else
            spine.SetSkeletonAsset(name, answers.Add, checkSameSpine);
        Assert.True(host.PumpUntil(() => answers.Count > 0));
        return answers;
    }

    public static ISkeletonComponent Renderer(SpineHelper spine) =>
        spine is SpineRenderHelper world ? world.Animation! : ((SpineUIHelper)spine).Animation!;

    public static SkeletonTracks State(SpineHelper spine) => Renderer(spine).State!;

    public static float RendererTimeScale(SpineHelper spine) =>
        spine is SpineRenderHelper world ? world.Animation!.timeScale : ((SpineUIHelper)spine).Animation!.timeScale;

    /// <summary>Each track's current entry as "animation" or "animation loop", "-" for an empty track.</summary>
    public static string Tracks(SpineHelper spine)
    {
        var state = State(spine);
        var tracks = new List<string>();
        for (var i = 0; i < state.TrackCount; i++)
            tracks.Add(state.GetCurrent(i) is { } entry ? entry.Animation.Name + (entry.Loop ? " loop" : "") : "-");
        return string.Join(", ", tracks);
    }
}
