namespace GameEngine;

/// <summary>
/// Native message boxes. The answer arrives once per dialog, on the main thread, when the frame loop next
/// runs main-thread continuations — never inside <see cref="Show"/> — whatever thread the backend answers on.
/// </summary>
public static class NativeDialogs
{
    static NativeDialogs() => Engine.AddResetHandler(() => Backend = new HeadlessDialogBackend());

    public static INativeDialogBackend Backend
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = new HeadlessDialogBackend();

    /// <summary>Shows the dialog; <paramref name="closed"/> receives the index of the pressed button.</summary>
    public static void Show(NativeDialog dialog, Action<int>? closed = null)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        var answered = 0;
        var inFlight = WorkInFlight.Begin("dialog", dialog.Title);
        try
        {
            Backend.Show(dialog, Answer);
        }
        catch
        {
            WorkInFlight.End(inFlight);
            throw;
        }

        void Answer(int index)
        {
            if (Interlocked.Exchange(ref answered, 1) != 0)
                return;
            if (index < 0 || index >= dialog.Buttons.Count)
            {
                EngineLog.LogError($"Dialog \"{dialog.Title}\" was answered with button {index}, which it does not have; taking the default.");
                index = dialog.DefaultButton;
            }
            if (closed is not null)
                EngineSynchronizationContext.Instance.Post(static state =>
                {
                    var (callback, button) = ((Action<int>, int))state!;
                    callback(button);
                }, (closed, index));
            WorkInFlight.End(inFlight);
        }
    }

    /// <summary>Shows a dialog with a positive and, when given, a negative button (index 0 and 1).</summary>
    public static void Show(string title, string message, string positiveButton, string? negativeButton = null, Action<int>? closed = null)
    {
        var buttons = negativeButton is null ? new[] { positiveButton } : new[] { positiveButton, negativeButton };
        Show(new NativeDialog(title, message, buttons), closed);
    }
}
