namespace GameEngine;

/// <summary>
/// The headless (and default desktop) dialog backend: logs each dialog, keeps it in <see cref="Shown"/>, and
/// answers with the next scripted answer (see <see cref="EnqueueAnswer"/>), or else the default button.
/// </summary>
public sealed class HeadlessDialogBackend : INativeDialogBackend
{
    private readonly List<NativeDialog> _shown = new();
    private readonly Queue<int> _answers = new();

    public IReadOnlyList<NativeDialog> Shown => _shown;

    /// <summary>Makes a later dialog answer with the button at <paramref name="buttonIndex"/>, in order.</summary>
    public void EnqueueAnswer(int buttonIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buttonIndex);
        _answers.Enqueue(buttonIndex);
    }

    public void Show(NativeDialog dialog, Action<int> answer)
    {
        _shown.Add(dialog);
        EngineLog.Log($"Dialog \"{dialog.Title}\": {dialog.Message} [{string.Join(" | ", dialog.Buttons)}]");
        var index = _answers.TryDequeue(out var scripted) ? scripted : dialog.DefaultButton;
        if (index >= dialog.Buttons.Count)
            throw new InvalidOperationException($"Scripted answer {index} is not a button of dialog \"{dialog.Title}\" ({dialog.Buttons.Count} buttons).");
        answer(index);
    }
}
