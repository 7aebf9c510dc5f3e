using System.Security.Cryptography;
using System.Text;
using GameEngine;

namespace GameClient;

/// <summary>
/// Starts a package whose packs changed under an unchanged pack-table version as a new install of that version.
/// The boot takes the package's own packs only when the package's version is newer than the one it stored; otherwise
/// it asks for the packs of the hashes it stored, and a package rebuilt after an edit (a developer's build) has none
/// of those. So the client keeps in the data folder the identity of the package it started last (a digest of its
/// pack table as installed) and, before the boot, drops the stored version when the package is another one that the
/// boot would not count as newer: the boot then takes its packs and stores them as on a new install. An unchanged
/// package is left alone, so the packs the updatable code downloaded since still win.
/// </summary>
public static class InstalledPackage
{
    /// <summary>The record's file in the data folder: the pack table's SHA-256 as lower-case hex and a line end.</summary>
    public const string RecordFileName = "installed-package";

    public const string ChangedWarning = "The installed package changed without a new version: its packs are used as a new install's.";

    public const string UnrecordedWarning = "The data folder has no record of the installed package: its packs are used as a new install's.";

    // A digest and its line end; anything longer is not a record.
    private const int RecordLimit = 256;

    /// <summary>
    /// Compares the installed package with the one recorded in <paramref name="dataFolder"/>, makes the boot read a
    /// changed one as new, and records it. Runs once the local store and the built-in resources can be reached and
    /// before the boot. A record that is missing or cannot be read counts as another package; a record that cannot be
    /// written is a warning: nothing here stops the start.
    /// </summary>
    public static void TakeUp(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var table = Resources.Load<TextAsset>(GameBundleSetting.ResourceName);
        if (table is null || LoadTable() is not { } setting)
            return;
        var identity = Convert.ToHexStringLower(SHA256.HashData(table.bytes));
        var path = Path.Combine(dataFolder, RecordFileName);
        var recorded = ReadRecord(path, out var problem);
        if (recorded == identity)
            return;
        if (!setting.IsNewestVersion())
        {
            // Dropped before the new record is written: a start ended in between still finds the package changed.
            GameLocalStorage.INSTANCE.GetStorage<SqliteStorage>()?.DeleteValue(GameBundleSetting.VersionKey);
            EngineLog.LogWarning(problem is not null
                ? $"The record of the installed package '{path}' cannot be read ({problem}): its packs are used as a new install's."
                : recorded is null ? UnrecordedWarning : ChangedWarning);
        }
        WriteRecord(path, identity);
    }

    /// <summary>The pack table; null when it is missing or damaged, which the boot reports when it reads it in turn.</summary>
    private static GameBundleSetting? LoadTable()
    {
        try
        {
            return GameBundleSetting.INSTANCE;
        }
        catch (DocumentException)
        {
            return null;
        }
    }

    /// <summary>The recorded digest; null when there is none, or with <paramref name="problem"/> when it cannot be read.</summary>
    private static string? ReadRecord(string path, out string? problem)
    {
        problem = null;
        byte[] content;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
                return null;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (file.Length > RecordLimit)
            {
                problem = $"it holds {file.Length} bytes, more than a record";
                return null;
            }
            content = new byte[file.Length];
            file.ReadExactly(content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        var text = Encoding.ASCII.GetString(content).TrimEnd('\n');
        if (text.Length != SHA256.HashSizeInBytes * 2 || !text.All(char.IsAsciiHexDigitLower))
        {
            problem = "it is not a package digest";
            return null;
        }
        return text;
    }

    private static void WriteRecord(string path, string identity)
    {
        try
        {
            OwnerOnlyFiles.WriteAllBytes(path, Encoding.ASCII.GetBytes(identity + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"Cannot record the installed package in '{path}' ({e.Message}): the next start uses its packs as a new install's again.");
        }
    }
}
