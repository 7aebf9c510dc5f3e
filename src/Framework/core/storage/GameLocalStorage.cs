using System.Diagnostics.CodeAnalysis;
using System.Globalization;

/// <summary>
/// The application-wide string key-value store, a component on the kept scene object "GameLocalStorage".
/// It opens "gamedata.db" in the application's persistent data folder when created and closes it when destroyed.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A component ends with its destroy: OnDestroy releases the store's database connection.")]
public sealed class GameLocalStorage : Behaviour
{
    private static readonly SceneSingleton<GameLocalStorage> Singleton =
        new("GameLocalStorage", SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads);

    private IGameLocalStorage? storage;

    public static GameLocalStorage INSTANCE => Singleton.Instance;

    public static bool IsActive() => Singleton.Current is not null;

    /// <summary>Destroys the store's object at the end of the frame.</summary>
    public static void Destroy() => Singleton.DestroyInstance(immediately: false);

    protected override void Awake()
    {
        Singleton.Adopt(this);
        storage = new SqliteStorage();
    }

    protected override void OnDestroy()
    {
        storage?.Dispose();
        storage = null;
        Singleton.Release(this);
    }

    public string GetValue(string key) => GetValue(key, "");

    public string GetValue(string key, string defaultValue) => storage?.GetValue(key, defaultValue) ?? defaultValue;

    public void SetValue(string key, string value) => storage?.SetValue(key, value);

    public void SetValue(int userId, string key, string value) => SetValue(UserKey(userId, key), value);

    public string GetValue(int userId, string key) => GetValue(userId, key, "");

    public string GetValue(int userId, string key, string defaultValue) => GetValue(UserKey(userId, key), defaultValue);

    /// <summary>The backend as <typeparamref name="T"/>; null without one, an invalid cast for another type.</summary>
    public T? GetStorage<T>() where T : class, IGameLocalStorage => storage is null ? null : (T)storage;

    private static string UserKey(int userId, string key) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", userId, key);
}
