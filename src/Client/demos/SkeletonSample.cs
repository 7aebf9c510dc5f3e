using System.Numerics;
using GameEngine;
using GameEngine.UI;

namespace GameClient;

/// <summary>
/// Shows the sample hero from its pack twice: running in the world, seen by a camera of its own whose picture the
/// child "WorldView" shows, and idling on the canvas as the child "OnCanvas".
/// </summary>
public sealed class SkeletonSample : Behaviour
{
    private const string PackName = "skeleton_sample";
    private const string HeroPath = "Assets/Game/skeleton/hero/hero.asset";

    // Far from the main camera's view, which the canvas covers anyway.
    private static readonly Vector3 WorldPlace = new(100, 0, 0);

    // The hero stands on its origin; its feet show this far (in world units) above the view's bottom edge.
    private const float FeetClearance = 0.2f;

    private RenderTexture? _view;

    protected override void Awake()
    {
        var hero = LoadPack().LoadAsset<SkeletonAsset>(HeroPath)
            ?? throw new InvalidDataException($"The pack '{PackName}' has no skeleton at '{HeroPath}'.");

        Transform.Find("OnCanvas")!.SceneObject.GetComponent<UISkeletonRenderer>()!.skeletonAsset = hero;

        var viewImage = Transform.Find("WorldView")!.SceneObject.GetComponent<RawImage>()!;
        var size = viewImage.rectTransform.sizeDelta;
        _view = new RenderTexture((int)size.X, (int)size.Y) { Name = "Skeleton view" };
        viewImage.texture = _view;

        var camera = new SceneObject("SkeletonCamera").AddComponent<Camera>();
        // 100 view pixels per world unit: the hero (0.01 units per document pixel) shows at its authored size.
        camera.orthographicSize = size.Y / 200f;
        camera.Transform.Position = WorldPlace + new Vector3(0, camera.orthographicSize - FeetClearance, -10);
        camera.backgroundColor = new Color(0.15f, 0.2f, 0.3f, 1f);
        camera.targetTexture = _view;

        var world = new SceneObject("WorldSkeleton").AddComponent<WorldSkeletonRenderer>();
        world.Transform.Position = WorldPlace;
        world.skeletonAsset = hero;
        world.loop = true;
        world.AnimationName = "Run";
    }

    private static ResourcePack LoadPack()
    {
        foreach (var pack in ResourcePack.GetAllLoadedPacks())
        {
            if (pack.Name == PackName)
                return pack;
        }
        return ResourcePack.LoadFromFile(Path.Combine(Application.packagePath, PackName));
    }

    protected override void OnDestroy()
    {
        if (_view is not null)
            Objects.DestroyImmediate(_view);
    }
}
