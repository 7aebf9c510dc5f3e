using System.Numerics;
using GameEngine;
using GameEngine.UI;

namespace GameClient;

/// <summary>
/// Drives the sample hero of <see cref="SkeletonSample"/> through the skeleton controllers, on the canvas and in
/// the world alike: every two seconds it turns the hero (the "Run" loop switches to "Run_2" and back), every
/// other turn it plays the one-shot "Attack" and returns to the loop when that ends, and it greys the hero for
/// a while every fourth turn.
/// </summary>
public sealed class SkeletonControllerSample : Behaviour
{
    private const float StepSeconds = 2;
    private readonly List<SpineHelper> _spines = new();
    private float _nextStep = StepSeconds;
    private int _step;

    protected override void Start()
    {
        if (Transform.Find("OnCanvas")?.SceneObject is { } canvasHero && canvasHero.GetComponent<UISkeletonRenderer>() is not null)
            Drive(canvasHero.AddComponent<SpineUIHelper>());
        if (Objects.FindFirstObjectByType<WorldSkeletonRenderer>() is { } world)
            Drive(world.SceneObject.AddComponent<SpineRenderHelper>());
    }

    private void Drive(SpineHelper spine)
    {
        // Direction 1 faces left (90° to 270°), direction 2 right.
        spine.aniDiretionAngles.Add(new Vector3(90, 270, 180));
        spine.aniDiretionAngles.Add(new Vector3(270, 90, 0));
        spine.onSpineActionEnd = name =>
        {
            if (name == "Attack")
                spine.PlayLoop("Run");
        };
        spine.PlayLoop("Run");
        _spines.Add(spine);
    }

    protected override void Update()
    {
        if (Time.time < _nextStep)
            return;
        _nextStep += StepSeconds;
        _step++;
        foreach (var spine in _spines)
        {
            spine.UpdateDirectionByAngle(_step % 2 == 1 ? 0 : 180);
            if (_step % 2 == 0)
                spine.Play("Attack");
            if (_step % 4 == 3)
                spine.SetSpineGray(true);
            else if (_step % 4 == 0)
                spine.SetSpineGray(false);
        }
    }
}
