namespace GameEngine;

/// <summary>Shows dialogs for <see cref="NativeDialogs"/> and reports the pressed button's index, on any thread, once.</summary>
public interface INativeDialogBackend
{
    void Show(NativeDialog dialog, Action<int> answer);
}
