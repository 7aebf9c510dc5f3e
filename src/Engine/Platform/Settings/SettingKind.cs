namespace GameEngine;

/// <summary>The type a setting was stored with.</summary>
internal enum SettingKind
{
    Int,
    Float,
    String,
}
