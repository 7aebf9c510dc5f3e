using System.Runtime.InteropServices;

namespace GameEngine;

/// <summary>
/// Facts about the device. Values are read once and kept; the device identifier needs the application's
/// folders (see <see cref="Application.Configure"/>).
/// </summary>
public static class SystemInfo
{
    private const string DefaultGraphicsDeviceName = "Skia raster";

    private static string? _deviceUniqueIdentifier;
    private static string? _deviceModel;
    private static string? _operatingSystem;
    private static long _systemMemoryBytes = -1;
    private static string _graphicsDeviceName = DefaultGraphicsDeviceName;

    static SystemInfo() => Engine.AddResetHandler(ResetState);

    /// <summary>
    /// Stable for this machine and application: derived from the machine id, or a random id kept in the
    /// persistent data folder when the machine has none. 32 lower-case hexadecimal digits.
    /// </summary>
    public static string deviceUniqueIdentifier => _deviceUniqueIdentifier ??=
        DeviceIdentity.Resolve(DeviceIdentity.MachineIdPaths, Application.persistentDataPath, Application.identifier);

    /// <summary>
    /// The vendor and product name of the machine, or "PC" when the firmware does not say. A host (or a test)
    /// may set the model it stands for; a reset reads the machine again.
    /// </summary>
    public static string deviceModel
    {
        get => _deviceModel ??= ReadDeviceModel();
        set => _deviceModel = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The machine's host name.</summary>
    public static string deviceName => Environment.MachineName;

    /// <summary>The distribution's name with the kernel, for example "Debian GNU/Linux 13 (trixie) (Linux 6.12.0 ...)".</summary>
    public static string operatingSystem => _operatingSystem ??= ReadOperatingSystem();

    /// <summary>Physical memory in megabytes.</summary>
    public static int systemMemorySize => (int)(SystemMemoryBytes / (1024 * 1024));

    /// <summary>Physical memory in bytes, read once.</summary>
    internal static long SystemMemoryBytes
    {
        get
        {
            if (_systemMemoryBytes < 0)
                _systemMemoryBytes = ProcMemInfo.TotalBytes();
            return _systemMemoryBytes;
        }
    }

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>The renderer's device; the desktop host may name the window's graphics adapter.</summary>
    public static string graphicsDeviceName => _graphicsDeviceName;

    internal static void SetGraphicsDeviceName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _graphicsDeviceName = name;
    }

    /// <summary>Called when the application's folders change: the fallback id lives there.</summary>
    internal static void ForgetDeviceIdentifier() => _deviceUniqueIdentifier = null;

    private static string ReadDeviceModel()
    {
        var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
        var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        if (product is null)
            return "PC";
        return vendor is null || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
    }

    private static string ReadOperatingSystem()
    {
        var kernel = RuntimeInformation.OSDescription;
        string? pretty = null;
        try
        {
            if (File.Exists("/etc/os-release"))
            {
                foreach (var line in File.ReadLines("/etc/os-release"))
                {
                    if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                        pretty = line["PRETTY_NAME=".Length..].Trim('"');
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogException(e);
        }
        return string.IsNullOrEmpty(pretty) ? kernel : pretty + " (" + kernel + ")";
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            var text = File.ReadAllText(path).Trim();
            return text.Length == 0 ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogException(e);
            return null;
        }
    }

    /// <summary>Whether cameras can run image effects (true on both hosts); tests may switch it off.</summary>
    public static bool supportsImageEffects { get; set; } = true;

    private static void ResetState()
    {
        supportsImageEffects = true;
        _deviceUniqueIdentifier = null;
        _deviceModel = null;
        _operatingSystem = null;
        _systemMemoryBytes = -1;
        _graphicsDeviceName = DefaultGraphicsDeviceName;
    }
}
