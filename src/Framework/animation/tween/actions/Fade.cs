/*
 * Go shows the start alpha and Update interpolates from it to the end, both writing through
 * SetAlpha.
 */
using GameEngine.UI;

namespace UAnimation;

/// <summary>Fades the alpha of the object's UI graphic, keeping its red, green and blue.</summary>
public sealed class Fade : IAction
{
    private float _from;
    private float _to;
    private Graphic? _graphic;

    /// <summary>
    /// The lookup is repeated whenever the cached graphic is no longer alive.
    /// </summary>
    public Graphic? graphic => _graphic.IsAlive() ? _graphic : _graphic = tween.GetComponent<Graphic>();

    public void From(float from) => _from = from;

    public void To(float to) => _to = to;

    public override void Go() => SetAlpha(_from);

    public override void Update(float transTime, float realTime) => SetAlpha(Lerp(_from, _to, transTime));

    private void SetAlpha(float alpha)
    {
        var target = graphic;
        // Without a graphic, each call logs an error and returns, so the tween keeps running.
        if (target is null)
        {
            EngineLog.LogError("graphic is null:" + tween.Name);
            return;
        }
        var c = target.color;
        target.color = new Color(c.R, c.G, c.B, alpha);
    }
}
