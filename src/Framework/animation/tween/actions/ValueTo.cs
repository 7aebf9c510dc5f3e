namespace UAnimation;

/// <summary>Reports an interpolated number to a callback on every update.</summary>
public sealed class ValueTo : IAction
{
    private float _from;
    private float _to = 1f;
    private Action<float>? _onValueUpdate;

    public void Setup(float from, float to, Action<float>? onValueUpdate)
    {
        _from = from;
        _to = to;
        _onValueUpdate = onValueUpdate;
    }

    public override void Update(float transTime, float realTime) => _onValueUpdate?.Invoke(Lerp(_from, _to, transTime));
}
