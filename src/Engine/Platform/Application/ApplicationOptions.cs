using System.Globalization;
using System.Reflection;

namespace GameEngine;

/// <summary>
/// What a host tells <see cref="Application"/> at start-up: the three folders and the application's identity.
/// <see cref="UnderRoot"/> puts every folder below one root (tests, headless runs); <see cref="ForCurrentUser"/>
/// gives the installed client's per-user folders.
/// </summary>
public sealed class ApplicationOptions
{
    public const string DefaultIdentifier = "com.quorvane.residentclient";
    public const string DefaultProductName = "ResidentClient";

    /// <summary>Writable folder that survives restarts (settings, downloaded packs, caches of record).</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>The installed package's read-only content folder.</summary>
    public required string PackagePath { get; init; }

    /// <summary>Writable folder the application may lose at any time (downloaded images, screenshots).</summary>
    public required string TemporaryCachePath { get; init; }

    public string Identifier { get; init; } = DefaultIdentifier;

    public string ProductName { get; init; } = DefaultProductName;

    /// <summary>The application's version; defaults to the entry assembly's informational version.</summary>
    public string Version { get; init; } = EntryVersion();

    public RuntimePlatform Platform { get; init; } = CurrentPlatform();

    /// <summary>The user-interface language; defaults to the current UI culture's.</summary>
    public SystemLanguage SystemLanguage { get; init; } = SystemLanguages.FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>Folders "persistent", "package" and "cache" below <paramref name="root"/>.</summary>
    public static ApplicationOptions UnderRoot(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        var full = Path.GetFullPath(root);
        return new ApplicationOptions
        {
            PersistentDataPath = Path.Combine(full, "persistent"),
            PackagePath = Path.Combine(full, "package"),
            TemporaryCachePath = Path.Combine(full, "cache"),
        };
    }

    /// <summary>
    /// The installed client's folders on desktop Linux: persistent data in <c>$XDG_DATA_HOME/&lt;identifier&gt;</c>
    /// (default <c>$HOME/.local/share</c>), the cache in <c>$XDG_CACHE_HOME/&lt;identifier&gt;</c> (default
    /// <c>$HOME/.cache</c>), and the package folder <c>content/</c> next to the executable. Every folder is
    /// absolute: when a folder has neither an absolute XDG value nor an absolute <c>HOME</c> to go below,
    /// this throws rather than put the data wherever the process happens to run.
    /// </summary>
    public static ApplicationOptions ForCurrentUser(string identifier = DefaultIdentifier)
    {
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        if (identifier.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || identifier is "." or "..")
            throw new ArgumentException($"Identifier '{identifier}' cannot name a folder.", nameof(identifier));
        var home = Environment.GetEnvironmentVariable("HOME");
        return new ApplicationOptions
        {
            PersistentDataPath = Path.Combine(XdgFolder("XDG_DATA_HOME", home, ".local/share"), identifier),
            PackagePath = Path.Combine(AppContext.BaseDirectory, "content"),
            TemporaryCachePath = Path.Combine(XdgFolder("XDG_CACHE_HOME", home, ".cache"), identifier),
            Identifier = identifier,
        };
    }

    private static string XdgFolder(string variable, string? home, string fallback)
    {
        // The XDG rules ignore relative values.
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
            return value;
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new InvalidOperationException($"No home folder: HOME is unset or not an absolute path, and {variable} names no absolute folder.");
        return Path.Combine(home, fallback);
    }

    private static string EntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Drop the source-revision suffix the SDK appends ("1.0.0+abc123").
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString() ?? "1.0.0";
    }

    private static RuntimePlatform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
            return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS())
            return RuntimePlatform.OSXPlayer;
        if (OperatingSystem.IsAndroid())
            return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS())
            return RuntimePlatform.IPhonePlayer;
        return RuntimePlatform.LinuxPlayer;
    }
}
