using System.Numerics;
using GameEngine.UI;
using UAnimation;

namespace QuorvaneUI;

/// <summary>
/// Shrinks its target (and the followers with it) while pressed and scales it back on release, both by tween,
/// relative to the target's scale when the component was created. A press on a non-interactable control is ignored.
/// </summary>
public sealed class TweenScaleButton : Behaviour
{
    [Serialized] public SceneObject? target;
    [Serialized] public Vector2 scaleDown = new(0.9f, 0.9f);
    [Serialized] public Vector2 scaleUp = Vector2.One;
    [Serialized] public float duration = 0.1f;
    [Serialized] public EaseFuncSelector easeDown = new();
    [Serialized] public EaseFuncSelector easeUp = new();
    [Serialized] public List<SceneObject> scaleFollowers = new();

    private Selectable? _cmpSelectable;
    private bool _isSelectable = true;
    private Tween? _downTween;
    private Tween? _upTween;
    private Vector2 _originScale = Vector2.One;
    private Vector3 _scaleDown;
    private Vector3 _scaleUp;
    private UIPressEvent? _eventTrigger;

    protected override void Awake()
    {
        if (!target.IsAlive())
            target = SceneObject;
        var scale = target.Transform.LocalScale;
        _originScale = new Vector2(scale.X, scale.Y);
        _scaleDown.Z = _scaleUp.Z = scale.Z;
        _eventTrigger = PressListening.Listen(SceneObject, OnPressDown, OnPressUp);
    }

    protected override void OnDestroy() => PressListening.StopListening(_eventTrigger, OnPressDown, OnPressUp);

    protected override void OnDisable()
    {
        if (!_downTween.IsAlive() && !_upTween.IsAlive())
            return;
        StopTween(_downTween);
        StopTween(_upTween);
        var released = new Vector3(_originScale * scaleUp, _scaleUp.Z);
        if (target.IsAlive())
            target.Transform.LocalScale = released;
        for (var i = 0; i < scaleFollowers.Count; i++)
        {
            if (scaleFollowers[i].IsAlive())
                scaleFollowers[i].Transform.LocalScale = released;
        }
    }

    private void OnPressDown()
    {
        if (!target.IsAlive())
            return;
        _cmpSelectable = target.GetComponent<Selectable>();
        _isSelectable = !_cmpSelectable.IsAlive() || _cmpSelectable.interactable;
        if (!_isSelectable)
            return;
        _scaleDown = new Vector3(_originScale * scaleDown, _scaleDown.Z);
        _downTween = ScaleTween(_scaleDown, easeDown);
    }

    private void OnPressUp()
    {
        if (!_isSelectable || !target.IsAlive())
            return;
        _scaleUp = new Vector3(_originScale * scaleUp, _scaleUp.Z);
        _upTween = ScaleTween(_scaleUp, easeUp);
    }

    private Tween ScaleTween(Vector3 scale, EaseFuncSelector ease) =>
        Tween.Make(target!, scaleFollowers).ScaleTo(scale).Ease(ease.func).Duration(duration).Go();

    private static void StopTween(Tween? tween)
    {
        if (!tween.IsAlive())
            return;
        // Destruction waits for the end of the frame; stopping it now keeps it from scaling again before that.
        tween.isRunning = false;
        tween.Destroy();
    }
}
