namespace GameEngine.UI;

/// <summary>
/// One open drawn dialog: answers once, by a button or, while it is the top-most open dialog, by Enter or Escape
/// (its default button), then destroys its canvas.
/// </summary>
internal sealed class DrawnDialogPanel : Behaviour
{
    private static readonly List<DrawnDialogPanel> Open = new();
    private static int _keyAnsweredFrame = -1;

    private NativeDialog? _dialog;
    private Action<int>? _answer;

    static DrawnDialogPanel() => Engine.AddResetHandler(() =>
    {
        Open.Clear();
        _keyAnsweredFrame = -1;
    });

    internal static int OpenCount => Open.Count;

    internal void Bind(NativeDialog dialog, Action<int> answer)
    {
        _dialog = dialog;
        _answer = answer;
        Open.Add(this);
    }

    internal void Answer(int index)
    {
        if (_answer is not { } answer)
            return;
        _answer = null;
        Open.Remove(this);
        Objects.Destroy(SceneObject);
        answer(index);
    }

    protected override void Update()
    {
        if (_dialog is null || Open.Count == 0 || !ReferenceEquals(Open[^1], this))
            return;
        // One key press answers one dialog: the one below, on top now, waits for the next press.
        if (_keyAnsweredFrame == Time.frameCount || !(Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape)))
            return;
        _keyAnsweredFrame = Time.frameCount;
        Answer(_dialog.DefaultButton);
    }

    protected override void OnDestroy()
    {
        // A dialog destroyed with its scene (or by a reset) stops taking keys; it gives no answer.
        Open.Remove(this);
    }
}
