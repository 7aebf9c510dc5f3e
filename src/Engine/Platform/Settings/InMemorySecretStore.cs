/*
 * Keeps secrets in a dictionary with case-sensitive keys and the same null checks as the encrypted
 * store, but without a lock or a file.
 */
namespace GameEngine;

/// <summary>A secret store that only lives in memory: the stand-in tests install.</summary>
public sealed class InMemorySecretStore : ISecretStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view: later Put and Delete calls show through it.
    /// </summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : null;
    }

    public void Put(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }
}
