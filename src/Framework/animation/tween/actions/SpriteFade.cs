/*
 * Applies the starting alpha as soon as the action starts, then an interpolated alpha on each
 * update. Both paths go through SetAlpha, which logs an error and changes nothing when no renderer
 * is found.
 */
namespace UAnimation;

/// <summary>Fades the alpha of the object's sprite renderer, keeping its red, green and blue.</summary>
public sealed class SpriteFade : IAction
{
    private float _from;
    private float _to;
    private SpriteRenderer? _spriteRender;

    /// <summary>
    /// The found renderer is kept and looked up again only once it is no longer alive.
    /// </summary>
    public SpriteRenderer? spriteRender => _spriteRender.IsAlive() ? _spriteRender : _spriteRender = tween.GetComponent<SpriteRenderer>();

    public void From(float from) => _from = from;

    public void To(float to) => _to = to;

    public override void Go() => SetAlpha(_from);

    public override void Update(float transTime, float realTime) => SetAlpha(Lerp(_from, _to, transTime));

    private void SetAlpha(float alpha)
    {
        var target = spriteRender;
        if (target is null)
        {
            EngineLog.LogError("SpriteRender is null:" + tween.Name);
            return;
        }
        var c = target.color;
        target.color = new Color(c.R, c.G, c.B, alpha);
    }
}
