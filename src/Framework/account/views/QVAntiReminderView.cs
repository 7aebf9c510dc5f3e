namespace QV.AccountSystem;

/// <summary>The real-name reminder, "AntiReminderView", shown before the registration form when the configuration asks for it.</summary>
public sealed class QVAntiReminderView : View
{
}
