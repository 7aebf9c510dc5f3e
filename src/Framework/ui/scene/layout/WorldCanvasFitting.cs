/*
 * Start fits the canvas once; after a change of screen size or of the reference fields,
 * AdaptCanvasSize must be called again. Canvases in other render modes are left untouched.
 */
using System.Numerics;
using GameEngine.UI;

/// <summary>Sizes a world-space canvas to the screen's aspect against a portrait reference.</summary>
public sealed class WorldCanvasFitting : Behaviour
{
    public bool isVerticalFitting;
    public float defaultWidth = 1080f;
    public float defaultHeight = 1920f;
    private Canvas? _canvas;
    private RectTransform? _canvasTransform;

    protected override void Start() => AdaptCanvasSize();

    public void AdaptCanvasSize()
    {
        _canvas ??= GetComponent<Canvas>();
        _canvasTransform ??= Transform as RectTransform;
        if (_canvas is null || _canvasTransform is null || _canvas.renderMode != RenderMode.WorldSpace)
            return;
        var factor = ScreenFit.Factor(isVerticalFitting, defaultWidth, defaultHeight);
        // One side stays at its reference and the other is scaled: with vertical fitting, a factor
        // of 1.2 gives 1296 by 1920.
        _canvasTransform.sizeDelta = isVerticalFitting
            ? new Vector2(defaultWidth * factor, defaultHeight)
            : new Vector2(defaultWidth, defaultHeight * factor);
    }
}
