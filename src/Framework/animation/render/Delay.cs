/// <summary>
/// Makes its object appear <see cref="delayTime"/> seconds (scaled) after each activation, then fires its event:
/// an activation hides the object again and a delayed call brings it back.
/// </summary>
public sealed class Delay : Behaviour
{
    private const string DelayFuncName = nameof(DelayFunc);

    [Serialized] private EngineEvent _delayEvent = new();

    [Serialized] public float delayTime = 1f;

    /// <summary>A delayed re-activation is pending.</summary>
    public bool isDelayCallBack;

    public EngineEvent delayEvent => _delayEvent;

    protected override void OnEnable()
    {
        if (isDelayCallBack)
            return;
        isDelayCallBack = true;
        SceneObject.SetActive(false);
        InvokeDelayed(DelayFuncName, delayTime);
    }

    private void DelayFunc()
    {
        SceneObject.SetActive(true);
        isDelayCallBack = false;
        _delayEvent.Invoke();
    }
}
