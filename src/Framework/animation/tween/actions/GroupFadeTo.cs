using GameEngine.UI;

namespace UAnimation;

/// <summary>Fades the object's canvas group; <see cref="From"/> shows the start alpha at once.</summary>
public sealed class GroupFadeTo : IAction
{
    private float _to;
    private float _from = 1f;
    private CanvasGroup? _group;

    /// <summary>The object's canvas group, added when it has none.</summary>
    public CanvasGroup group => _group.IsAlive() ? _group : _group = tween.GetComponent<CanvasGroup>() ?? tween.SceneObject.AddComponent<CanvasGroup>();

    public GroupFadeTo From(float from)
    {
        group.alpha = from;
        _from = from;
        return this;
    }

    public GroupFadeTo To(float to)
    {
        _to = to;
        return this;
    }

    public override void Update(float transTime, float realTime) => group.alpha = Lerp(_from, _to, transTime);
}
