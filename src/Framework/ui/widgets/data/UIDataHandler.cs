using System.Globalization;

namespace QuorvaneUI;

/// <summary>A per-object bag of values: two numbers and two texts set in the scene, and a map of keyed values set by code.</summary>
public sealed class UIDataHandler : Behaviour
{
    [Serialized] private int _uiIntData;
    [Serialized] private int _uiIntData1;
    [Serialized] private string _uiStringData = string.Empty;
    [Serialized] private string _uiStringData1 = string.Empty;
    private readonly Dictionary<string, object?> _uiDataMap = new();

    public int UIIntData
    {
        get => _uiIntData;
        set => _uiIntData = value;
    }

    public int UIIntData1
    {
        get => _uiIntData1;
        set => _uiIntData1 = value;
    }

    public string UIStringData
    {
        get => _uiStringData;
        set => _uiStringData = value;
    }

    public string UIStringData1
    {
        get => _uiStringData1;
        set => _uiStringData1 = value;
    }

    public void AddUIData(string key, int data) => _uiDataMap[key] = data;

    public void AddUIData(string key, string? data) => _uiDataMap[key] = data;

    public void SetUIData(string key, int data) => _uiDataMap[key] = data;

    public void SetUIData(string key, string? data) => _uiDataMap[key] = data;

    /// <summary>The key's value, or null when the key is absent.</summary>
    public object? GetUIData(string key) => _uiDataMap.GetValueOrDefault(key);

    /// <summary>The key's value read as a whole decimal number; 0 when the key is absent.</summary>
    /// <exception cref="FormatException">The value's text is not a whole decimal number.</exception>
    public int GetUIIntData(string key)
    {
        if (!_uiDataMap.TryGetValue(key, out var value))
            return 0;
        var text = TextOf(value);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            throw new FormatException($"The UI data '{key}' is not a whole number: '{text}'.");
        return number;
    }

    /// <summary>The key's value as text; empty when the key is absent.</summary>
    public string GetUIStrData(string key) => _uiDataMap.TryGetValue(key, out var value) ? TextOf(value) : string.Empty;

    /// <summary>Removes the key, or every key when <paramref name="key"/> is empty or missing.</summary>
    public void ClearUIData(string? key)
    {
        if (string.IsNullOrEmpty(key))
            _uiDataMap.Clear();
        else
            _uiDataMap.Remove(key);
    }

    private static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
}
