namespace GameEngine;

/// <summary>
/// The application's protected store for secrets (login codes, tokens). By default an
/// <see cref="EncryptedFileSecretStore"/> in the persistent data folder, opened on first use; tests may
/// install another backend. A reset forgets the backend (the next use opens the default again).
/// </summary>
public static class SecretStore
{
    private static readonly object Gate = new();
    private static ISecretStore? _backend;

    static SecretStore() => Engine.AddResetHandler(() =>
    {
        lock (Gate)
            _backend = null;
    });

    public static ISecretStore Backend
    {
        get
        {
            lock (Gate)
                return _backend ??= new EncryptedFileSecretStore(Application.persistentDataPath);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate)
                _backend = value;
        }
    }

    public static string? Get(string key) => Backend.Get(key);

    public static void Put(string key, string value) => Backend.Put(key, value);

    public static void Delete(string key) => Backend.Delete(key);
}
