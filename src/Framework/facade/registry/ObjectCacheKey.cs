using System.Globalization;

/// <summary>
/// An identifier of the object registry: a 32-bit integer or a text, or none. Keys compare by value within their
/// kind, so an integer never equals a text of the same digits. A value type compared without boxing, so that
/// registry lookups allocate nothing; integers and texts convert to it implicitly.
/// </summary>
public readonly struct ObjectCacheKey : IEquatable<ObjectCacheKey>
{
    private readonly string? _text;
    private readonly int _number;
    private readonly bool _isInteger;

    private ObjectCacheKey(int number)
    {
        _number = number;
        _isInteger = true;
    }

    private ObjectCacheKey(string text) => _text = text;

    /// <summary>No key at all: never stored and never found.</summary>
    public static ObjectCacheKey None => default;

    public bool IsInteger => _isInteger;

    public bool IsText => _text is not null;

    public bool IsNone => !_isInteger && _text is null;

    /// <summary>The integer of an integer key, 0 otherwise.</summary>
    public int Integer => _number;

    /// <summary>The text of a text key, null otherwise.</summary>
    public string? Text => _text;

    public static implicit operator ObjectCacheKey(int cacheId) => new(cacheId);

    /// <summary>A text key; a null text is no key.</summary>
    public static implicit operator ObjectCacheKey(string? cacheId) => cacheId is null ? default : new ObjectCacheKey(cacheId);

    /// <summary>The integer of an integer key; any other key is an <see cref="InvalidCastException"/>.</summary>
    public static explicit operator int(ObjectCacheKey key) =>
        key._isInteger ? key._number : throw new InvalidCastException(key.IsText
            ? $"The registry key \"{key._text}\" is a text, not an integer."
            : "No registry key was given where an integer key is needed.");

    public bool Equals(ObjectCacheKey other) =>
        _isInteger == other._isInteger && _number == other._number && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ObjectCacheKey other && Equals(other);

    public override int GetHashCode() => _text is null ? _number : _text.GetHashCode();

    public static bool operator ==(ObjectCacheKey left, ObjectCacheKey right) => left.Equals(right);

    public static bool operator !=(ObjectCacheKey left, ObjectCacheKey right) => !left.Equals(right);

    /// <summary>The integer in invariant digits, the text as it is, or the empty text for no key.</summary>
    public override string ToString() => _isInteger ? _number.ToString(CultureInfo.InvariantCulture) : _text ?? string.Empty;
}
