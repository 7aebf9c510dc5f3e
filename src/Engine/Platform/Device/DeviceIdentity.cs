using System.Security.Cryptography;
using System.Text;

namespace GameEngine;

/// <summary>
/// Works out the device's stable identifier: the machine id keyed with the application identifier (so
/// applications cannot correlate their ids and the raw machine id never leaves the machine), or, without a
/// machine id, a random id kept in the persistent data folder.
/// </summary>
internal static class DeviceIdentity
{
    public const string StoredIdFileName = "device-id";

    public static readonly string[] MachineIdPaths = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public static string Resolve(IReadOnlyList<string> machineIdPaths, string persistentDataPath, string applicationIdentifier)
    {
        var machineId = ReadMachineId(machineIdPaths);
        if (machineId is not null)
        {
            var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(applicationIdentifier), Encoding.UTF8.GetBytes(machineId));
            return Convert.ToHexStringLower(mac.AsSpan(0, 16));
        }
        return StoredId(persistentDataPath);
    }

    private static string? ReadMachineId(IReadOnlyList<string> paths)
    {
        foreach (var path in paths)
        {
            try
            {
                if (!File.Exists(path))
                    continue;
                var text = File.ReadAllText(path).Trim();
                if (text.Length > 0)
                    return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogException(e);
            }
        }
        return null;
    }

    private static string StoredId(string persistentDataPath)
    {
        var path = Path.Combine(persistentDataPath, StoredIdFileName);
        if (File.Exists(path))
        {
            OwnerOnlyFiles.Tighten(path);
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length == 32 && IsLowerHex(stored))
                return stored;
            EngineLog.LogWarning($"Device id file '{path}' is not a device id; a new one replaces it.");
        }
        var id = Guid.NewGuid().ToString("N");
        AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(id));
        return id;
    }

    private static bool IsLowerHex(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }
}
