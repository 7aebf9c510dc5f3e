/// <summary>Fits the orthographic size of the camera on its object to the screen's aspect against a portrait reference.</summary>
public sealed class OrthoCameraFitting : Behaviour
{
    public bool isVerticalFitting;
    public float defaultSize = 960f;
    public float defaultWidth = 1080f;
    public float defaultHeight = 1920f;
    private Camera? _orthoCamera;

    protected override void Start() => AdaptCameraSize();

    public void AdaptCameraSize()
    {
        _orthoCamera ??= GetComponent<Camera>();
        if (_orthoCamera is null)
            return;
        _orthoCamera.orthographicSize = ScreenFit.Factor(isVerticalFitting, defaultWidth, defaultHeight) * defaultSize;
    }
}
