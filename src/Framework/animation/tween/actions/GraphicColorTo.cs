using GameEngine.UI;

namespace UAnimation;

/// <summary>Blends all four channels of the object's UI graphic from its colour at the start to an end colour.</summary>
public sealed class GraphicColorTo : IAction
{
    private Color _toColor = new(1f, 1f, 1f, 1f);
    private Color _fromColor;
    private Graphic? _graphic;

    public Graphic? graphic => _graphic.IsAlive() ? _graphic : _graphic = tween.GetComponent<Graphic>();

    public void To(Color color) => _toColor = color;

    public override void Go() => _fromColor = Required().color;

    public override void Update(float transTime, float realTime) => Required().color = Color.LerpUnclamped(_fromColor, _toColor, transTime);

    private Graphic Required() => graphic ?? throw new InvalidOperationException($"GraphicColorTo needs a UI graphic on \"{tween.Name}\".");
}
