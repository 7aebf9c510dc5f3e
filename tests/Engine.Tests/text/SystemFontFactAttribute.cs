using SkiaSharp;

namespace GameEngine.Tests.text;

/// <summary>A fact that is skipped, saying which, when the system font families it draws with are not installed.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute(params string[] families)
    {
        var missing = families.Where(f => !IsInstalled(f)).ToArray();
        if (missing.Length > 0)
            Skip = $"System fonts not installed: {string.Join(", ", missing)} (Debian: fonts-dejavu-core, fonts-wqy-microhei; run scripts/setup.sh).";
    }

    private static bool IsInstalled(string family)
    {
        using var typeface = SKFontManager.Default.MatchFamily(family);
        return typeface is not null && string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase);
    }
}
