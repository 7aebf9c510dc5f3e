/*
 * Checks a dialog's parts once, in the constructor, so backends can index the buttons with the
 * default without checking again.
 */
namespace GameEngine;

/// <summary>A message box: title, message and its buttons in order; <see cref="DefaultButton"/> answers Enter or Escape.</summary>
public sealed record NativeDialog
{
    public NativeDialog(string title, string message, IReadOnlyList<string> buttons, int defaultButton = 0)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count == 0)
            throw new ArgumentException("A dialog needs at least one button.", nameof(buttons));
        ArgumentOutOfRangeException.ThrowIfNegative(defaultButton);
        // With two buttons, 0 and 1 pass and 2 throws.
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(defaultButton, buttons.Count);
        Title = title;
        Message = message;
        // The copy keeps the checked range true if the caller later changes its list.
        Buttons = buttons.ToArray();
        DefaultButton = defaultButton;
    }

    public string Title { get; }

    public string Message { get; }

    /// <summary>
    /// Record equality compares this array by reference, so separately built dialogs are unequal
    /// even with identical texts.
    /// </summary>
    public IReadOnlyList<string> Buttons { get; }

    public int DefaultButton { get; }
}
