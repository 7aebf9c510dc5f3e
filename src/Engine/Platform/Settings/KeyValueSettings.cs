using System.Text;

namespace GameEngine;

/// <summary>
/// Typed key-value settings kept in "settings.json" in the persistent data folder. Loaded on first use after
/// <see cref="Application.Configure"/>; written by <see cref="Save"/> and, when something changed, when the
/// application pauses or quits. Writes replace the file atomically, so a crash keeps the old file whole; a
/// file that cannot be read is logged, moved aside (never deleted) and the settings start empty. A key holds
/// one type: reading it as another type answers the default. An engine reset drops unsaved changes, as a
/// killed process would. Thread-safe.
/// </summary>
public static class KeyValueSettings
{
    public const string FileName = "settings.json";

    private static readonly object Gate = new();
    private static Dictionary<string, SettingValue>? _values;
    private static string? _path;
    private static bool _changed;

    static KeyValueSettings() => Engine.AddResetHandler(Unload);

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
            return TryGet(key, SettingKind.Int, out var value) ? value.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
            return TryGet(key, SettingKind.Float, out var value) ? value.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return TryGet(key, SettingKind.String, out var value) ? value.String! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public static void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return Values().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Values().Remove(key))
                _changed = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            var values = Values();
            if (values.Count == 0)
                return;
            values.Clear();
            _changed = true;
        }
    }

    /// <summary>Writes the settings to the file now (atomically); throws when the file cannot be written.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            var values = Values();
            AtomicFile.WriteAllBytes(_path!, SettingsFile.Write(values));
            _changed = false;
        }
    }

    /// <summary>Saves when loaded and changed; a failure is logged (called on pause and quit).</summary>
    internal static void SaveIfChanged()
    {
        lock (Gate)
        {
            if (_values is null || !_changed)
                return;
            try
            {
                Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogException(e);
            }
        }
    }

    /// <summary>Forgets the loaded settings (unsaved changes included): the next use loads the file again.</summary>
    internal static void Unload()
    {
        lock (Gate)
        {
            _values = null;
            _path = null;
            _changed = false;
        }
    }

    private static void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Values()[key] = value;
            _changed = true;
        }
    }

    private static bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values().TryGetValue(key, out value) && value.Kind == kind;
    }

    private static Dictionary<string, SettingValue> Values()
    {
        if (_values is not null)
            return _values;
        var path = Path.Combine(Application.persistentDataPath, FileName);
        _values = Load(path);
        _path = path;
        _changed = false;
        return _values;
    }

    private static Dictionary<string, SettingValue> Load(string path)
    {
        if (!File.Exists(path))
            return new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        try
        {
            // A file an earlier version wrote readable by all becomes the player's alone before it is read.
            OwnerOnlyFiles.Tighten(path);
            return SettingsFile.Read(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // A file we cannot read is kept aside (never overwritten by the next save); the store starts empty.
            // Only the fault's kind and position are logged: SettingsFile's messages never quote the content.
            var aside = AtomicFile.SetAside(path);
            var fault = e is InvalidDataException ? e.Message : e.GetType().Name;
            EngineLog.LogError($"Settings file '{path}' cannot be read ({fault}); moved to '{aside ?? "nowhere: it could not be moved"}', settings start empty.");
            return new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        }
    }
}
