namespace UAnimation;

/// <summary>Zooms the object's camera: orthographic size = the size at registration / the interpolated factor.</summary>
public sealed class CameraSizeScaleTo : IAction
{
    private float _startScale;
    private float _targetScale;
    private float _originSize;
    private Camera? _camera;

    /// <summary>The camera of the tween's object; raises when it has none.</summary>
    public Camera camera => _camera.IsAlive() ? _camera
        : _camera = tween.GetComponent<Camera>() ?? throw new InvalidOperationException($"CameraSizeScaleTo needs a Camera on \"{tween.Name}\".");

    public CameraSizeScaleTo From(float fromScale)
    {
        _startScale = fromScale;
        return this;
    }

    public CameraSizeScaleTo To(float targetScale)
    {
        _targetScale = targetScale;
        return this;
    }

    public override void OnInit(Tween tween)
    {
        base.OnInit(tween);
        _originSize = camera.orthographicSize;
    }

    public override void Update(float transTime, float realTime)
    {
        var size = _originSize / Lerp(_startScale, _targetScale, transTime);
        // A factor of 0 would make the size infinite or NaN: the camera keeps its size for this update.
        if (float.IsFinite(size))
            camera.orthographicSize = size;
    }
}
