using System.Globalization;
using System.Text;

/// <summary>Device and process utilities: identifiers, garbage collection, the low-memory callback, byte sizes, URL escaping.</summary>
public static partial class GameUtils
{
    private static Action<int, int>? _onLowMemoryCallBack;

    static GameUtils() => Engine.AddResetHandler(() => _onLowMemoryCallBack = null);

    /// <summary>A new random identifier: 32 lower-case hex digits.</summary>
    public static string GenerateGUID() => Guid.NewGuid().ToString("N");

    public static void SystemGC() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>
    /// Sets the callback of the engine's low-memory notice; it receives the managed heap in use and the reserved but
    /// unused memory, in bytes. The notice is subscribed whenever no callback was set at the time of the call.
    /// </summary>
    public static void RegisterLowMemory(Action<int, int>? onLowMemory)
    {
        if (_onLowMemoryCallBack is null)
            Application.lowMemory += OnLowMemory;
        _onLowMemoryCallBack = onLowMemory;
    }

    /// <summary>The stored "Language" when one is stored ("2" is Chinese), else the system language.</summary>
    public static bool IsCNVersion()
    {
        var language = GameLocalStorage.INSTANCE.GetValue("Language");
        if (!string.IsNullOrEmpty(language))
            return language == "2";
        return Application.systemLanguage is SystemLanguage.ChineseSimplified or SystemLanguage.Chinese;
    }

    public static string ByteFormat(long bytes)
    {
        if (bytes < 1024)
            return string.Format(CultureInfo.CurrentCulture, "{0} B", bytes);
        if (bytes < 1048576)
            return string.Format(CultureInfo.CurrentCulture, "{0} KB", bytes / 1024);
        if (bytes < 1073741824)
            return string.Format(CultureInfo.CurrentCulture, "{0:.00} MB", bytes / 1048576f);
        return string.Format(CultureInfo.CurrentCulture, "{0:.00} GB", bytes / 1073741824f);
    }

    public static int GetStrByteLength(string str) => Encoding.UTF8.GetByteCount(str ?? string.Empty);

    public static string UrlEncode(string url, bool toUpper = false) => GameSecurity.UrlEncode(url, toUpper);

    public static string UrlDecode(string url) => GameSecurity.UrlDecode(url);

    private static void OnLowMemory()
    {
        if (_onLowMemoryCallBack is not { } callBack)
            return;
        var totals = Application.GetMemoryTotals();
        callBack((int)totals.ManagedHeapBytes, (int)totals.ManagedReservedUnusedBytes);
    }
}
