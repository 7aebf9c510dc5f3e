namespace GameEngine;

/// <summary>The key layout a soft keyboard opens with.</summary>
public enum TouchScreenKeyboardType
{
    Default = 0,
    NumberPad = 1,
    EmailAddress = 2,
}
