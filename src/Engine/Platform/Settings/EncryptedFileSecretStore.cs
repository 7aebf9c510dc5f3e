/*
 * Serves secrets from a dictionary that the first Get, Put or Delete fills from disk. Values finds
 * the key through ReadKey, then reads the store through Load and Decode; a Put or Delete that
 * changes something hands the whole dictionary to Write, which encrypts it and replaces the
 * complete file. _values and _key are shared state that the private methods use without locking,
 * so those must be called with _gate held. Values must run before Write, because it settles
 * whether a usable key exists.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// Secrets in one file, "secrets.dat", encrypted with AES-GCM under a random 256-bit key kept in
/// "secrets.key" (created owner-only, 0600). Both files are replaced atomically. A store that cannot be read
/// or decrypted (damaged, foreign, or its key lost) is logged without its contents, moved aside and started
/// empty, like an unreadable settings file. Every change is written at once. Thread-safe.
/// </summary>
public sealed class EncryptedFileSecretStore : ISecretStore
{
    public const string FileName = "secrets.dat";
    public const string KeyFileName = "secrets.key";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Leads the file and is also given to AES-GCM as associated data, so the tag covers it. The
    /// layout is magic (4 bytes), nonce (12), tag (16), then the ciphertext.
    /// </summary>
    private static readonly byte[] Magic = "SEC1"u8.ToArray();

    private readonly object _gate = new();
    private readonly string _path;
    private readonly string _keyPath;
    /// <summary>
    /// Null until the first use loads it; afterwards the same dictionary is changed in place.
    /// </summary>
    private Dictionary<string, string>? _values;
    /// <summary>
    /// Still null after loading when there was no usable key; Write then creates one.
    /// </summary>
    private byte[]? _key;

    public EncryptedFileSecretStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _path = Path.Combine(folder, FileName);
        _keyPath = Path.Combine(folder, KeyFileName);
    }

    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return Values().TryGetValue(key, out var value) ? value : null;
    }

    public void Put(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            var values = Values();
            // Storing an equal value again returns before the file is rewritten.
            if (values.TryGetValue(key, out var old) && old == value)
                return;
            values[key] = value;
            Write(values);
        }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Values has filled _values by the time Remove answers, so it is not null here. An
            // unknown key causes no write.
            if (Values().Remove(key))
                Write(_values!);
        }
    }

    private Dictionary<string, string> Values()
    {
        if (_values is not null)
            return _values;
        _key = ReadKey();
        // Runs after ReadKey, which may itself have set a bad key aside. Without its key the store
        // cannot be decrypted, so it is moved away before a later Write would replace it.
        if (_key is null && File.Exists(_path))
            EngineLog.LogError($"Secret store '{_path}' has no key; moved to '{AtomicFile.SetAside(_path) ?? "nowhere"}', secrets start empty.");
        _values = _key is null ? new(StringComparer.Ordinal) : Load(_key);
        return _values;
    }

    /// <summary>The stored key, or null when there is none yet (or it was unusable and set aside).</summary>
    private byte[]? ReadKey()
    {
        if (!File.Exists(_keyPath))
            return null;
        try
        {
            var key = File.ReadAllBytes(_keyPath);
            if (key.Length == KeySize)
                return key;
            EngineLog.LogError($"Secret key file '{_keyPath}' has {key.Length} bytes instead of {KeySize}; moved to '{AtomicFile.SetAside(_keyPath) ?? "nowhere"}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Secret key file '{_keyPath}' cannot be read ({e.GetType().Name}); moved to '{AtomicFile.SetAside(_keyPath) ?? "nowhere"}'.");
        }
        // Every failure ends as null, which Values treats like a missing key.
        return null;
    }

    private Dictionary<string, string> Load(byte[] key)
    {
        if (!File.Exists(_path))
            return new(StringComparer.Ordinal);
        try
        {
            return Decode(File.ReadAllBytes(_path), key);
        }
        catch (Exception e) when (e is CryptographicException or JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // The message names only the failure's kind: a decryption error must not echo any content.
            EngineLog.LogError($"Secret store '{_path}' cannot be read ({e.GetType().Name}); moved to '{AtomicFile.SetAside(_path) ?? "nowhere"}', secrets start empty.");
            return new(StringComparer.Ordinal);
        }
    }

    private static Dictionary<string, string> Decode(byte[] file, byte[] key)
    {
        // The length is checked first so that the slices below stay in range: 4 + 12 + 16 = 32
        // bytes is the least that passes.
        if (file.Length < Magic.Length + NonceSize + TagSize || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException("not a secret store");
        var nonce = file.AsSpan(Magic.Length, NonceSize);
        var tag = file.AsSpan(Magic.Length + NonceSize, TagSize);
        var cipher = file.AsSpan(Magic.Length + NonceSize + TagSize);
        var plain = new byte[cipher.Length];
        // Decrypt throws a CryptographicException when the tag does not match, as with another key
        // or altered bytes; Load catches it.
        using (var aes = new AesGcm(key, TagSize))
            aes.Decrypt(nonce, cipher, tag, plain, Magic);
        try
        {
            // The JSON literal null deserializes to null, which counts as an unreadable store.
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(plain)
                ?? throw new InvalidDataException("no secrets object");
            // Copied so that the comparer is ordinal, as in a store that starts empty.
            return new Dictionary<string, string>(values, StringComparer.Ordinal);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private void Write(Dictionary<string, string> values)
    {
        // The key reaches the disk before the data: a crash in between leaves a key without a
        // store, which loads as empty, while the reverse order would leave a store nobody can
        // decrypt. _key is set only after its file is written, so a failed write is tried again
        // next time.
        if (_key is null)
        {
            var key = RandomNumberGenerator.GetBytes(KeySize);
            AtomicFile.WriteAllBytes(_keyPath, key, OwnerOnly);
            _key = key;
        }
        var plain = JsonSerializer.SerializeToUtf8Bytes(values);
        // GCM ciphertext is as long as the plaintext, so an empty dictionary, "{}", gives 32 + 2 =
        // 34 bytes.
        var file = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
        Magic.CopyTo(file, 0);
        var nonce = file.AsSpan(Magic.Length, NonceSize);
        // Fills the nonce in place inside the file. It must be new for each write, because the key
        // is reused and GCM loses its protection when a nonce repeats under one key.
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(_key, TagSize))
            aes.Encrypt(nonce, plain, file.AsSpan(Magic.Length + NonceSize + TagSize), file.AsSpan(Magic.Length + NonceSize, TagSize), Magic);
        CryptographicOperations.ZeroMemory(plain);
        AtomicFile.WriteAllBytes(_path, file, OwnerOnly);
    }
}
