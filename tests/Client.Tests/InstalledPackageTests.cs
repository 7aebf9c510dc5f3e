using System.Runtime.Versioning;
using GameEngine;
using TestSupport;

namespace GameClient.Tests;

/// <summary>
/// Starts of the client on one data folder, each over a package whose pack table the test writes: the check before
/// the boot, then what the boot does with its answer (on a newer package it stores the version and the package's hashes).
/// </summary>
[Collection(EngineCollection.Name)]
[UnsupportedOSPlatform("windows")]
public sealed class InstalledPackageTests : IDisposable
{
    private const string Pack = "example";
    private const string HashKey = Pack + "_Hash";

    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    private string RecordPath => Path.Combine(_root.Path, "persistent", InstalledPackage.RecordFileName);

    /// <summary>The outcome of one start: whether the boot takes the package's packs, the warnings, and the stored pack hash.</summary>
    private sealed record Start(bool TakesPackagePacks, List<string> Warnings, string StoredHash);

    /// <summary>One start over a package of that version whose one pack has that hash; <paramref name="during"/> runs after the boot.</summary>
    private Start StartClient(string version, string packHash, Action? during = null)
    {
        using var host = new HeadlessHost(root: _root.Path);
        TypeRegistry.RegisterAssembly(typeof(GameBundleSetting).Assembly);
        var resources = Path.Combine(Application.packagePath, "Resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "bundleSetting.json"), $$"""
            { "type": "GameBundleSetting", "humanReadableVersion": "{{version}}",
              "bundles": [ { "bundleName": "{{Pack}}", "manifestName": "content", "hash": "{{packHash}}", "size": 10 } ] }
            """);
        var warnings = new List<string>();
        void OnMessage(string message, string stackTrace, LogType type)
        {
            if (type != LogType.Log)
                warnings.Add(message);
        }
        EngineLog.MessageReceived += OnMessage;
        try
        {
            InstalledPackage.TakeUp(Application.persistentDataPath);
            var setting = GameBundleSetting.INSTANCE!;
            var takesPackagePacks = setting.IsNewestVersion();
            if (takesPackagePacks)
            {
                GameResLoader.SetLastBundleHash(Pack, setting.GetBundleHash(Pack));
                setting.SaveVersion();
            }
            during?.Invoke();
            return new Start(takesPackagePacks, warnings, GameResLoader.GetLastBundleHash(Pack));
        }
        finally
        {
            EngineLog.MessageReceived -= OnMessage;
        }
    }

    private void AssertRecordIsPrivateAndWhole()
    {
        Assert.Matches("^[0-9a-f]{64}\n$", File.ReadAllText(RecordPath));
        Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(RecordPath));
        Assert.Equal([RecordPath], Directory.GetFiles(Path.GetDirectoryName(RecordPath)!, InstalledPackage.RecordFileName + "*"));
    }

    [Fact]
    public void A_first_start_records_the_package_silently_and_later_starts_of_it_keep_the_hashes_the_updatable_code_stored()
    {
        var first = StartClient("1.0.0.0", "aaaa");

        Assert.True(first.TakesPackagePacks);
        Assert.Empty(first.Warnings);
        AssertRecordIsPrivateAndWhole();

        // The updatable code downloads a newer copy of the pack; the next starts ask for that copy.
        var second = StartClient("1.0.0.0", "aaaa", during: () => GameResLoader.SetLastBundleHash(Pack, "downloaded"));
        var third = StartClient("1.0.0.0", "aaaa");

        Assert.False(second.TakesPackagePacks);
        Assert.Empty(second.Warnings);
        Assert.False(third.TakesPackagePacks);
        Assert.Empty(third.Warnings);
        Assert.Equal("downloaded", third.StoredHash);
    }

    public static TheoryData<string, string, string?> ChangedPackages => new()
    {
        // version, pack hash of the second package, what is done to the record before it starts: null leaves it
        { "1.0.0.0", "bbbb", null },
        { "0.9.0.0", "bbbb", null },
        { "1.0.0.0", "aaaa", "" },
        { "1.0.0.0", "aaaa", "not a digest\n" },
        { "1.0.0.0", "aaaa", new string('a', 300) },
        { "1.0.0.0", "aaaa", "delete" },
    };

    [Theory]
    [MemberData(nameof(ChangedPackages))]
    public void A_package_that_the_boot_would_not_count_as_newer_starts_as_a_new_install_when_it_is_not_the_recorded_one(
        string version, string hash, string? record)
    {
        StartClient("1.0.0.0", "aaaa");
        StartClient("1.0.0.0", "aaaa", during: () => GameResLoader.SetLastBundleHash(Pack, "downloaded"));
        if (record == "delete")
            File.Delete(RecordPath);
        else if (record is not null)
            File.WriteAllText(RecordPath, record);

        var changed = StartClient(version, hash);

        Assert.True(changed.TakesPackagePacks);
        Assert.Equal(hash, changed.StoredHash);
        var warning = Assert.Single(changed.Warnings);
        switch (record)
        {
            case null:
                Assert.Equal(InstalledPackage.ChangedWarning, warning);
                break;
            case "delete":
                Assert.Equal(InstalledPackage.UnrecordedWarning, warning);
                break;
            default:
                Assert.StartsWith($"The record of the installed package '{RecordPath}' cannot be read (", warning);
                Assert.EndsWith("): its packs are used as a new install's.", warning);
                break;
        }
        AssertRecordIsPrivateAndWhole();

        // Recorded now: the next start is a later start of this package.
        var next = StartClient(version, hash);
        Assert.False(next.TakesPackagePacks);
        Assert.Empty(next.Warnings);
    }

    [Fact]
    public void A_new_version_is_left_to_the_boot_without_a_warning()
    {
        StartClient("1.0.0.0", "aaaa");

        var newer = StartClient("1.0.0.1", "bbbb");

        Assert.True(newer.TakesPackagePacks);
        Assert.Empty(newer.Warnings);
        Assert.False(StartClient("1.0.0.1", "bbbb").TakesPackagePacks);
    }

    [Fact]
    public void A_record_that_can_be_neither_read_nor_written_does_not_stop_the_start_and_every_start_is_a_new_install()
    {
        StartClient("1.0.0.0", "aaaa");
        File.Delete(RecordPath);
        Directory.CreateDirectory(RecordPath);

        var first = StartClient("1.0.0.0", "aaaa");
        var second = StartClient("1.0.0.0", "aaaa");

        foreach (var start in new[] { first, second })
        {
            Assert.True(start.TakesPackagePacks);
            Assert.Equal(2, start.Warnings.Count);
            Assert.StartsWith($"The record of the installed package '{RecordPath}' cannot be read (", start.Warnings[0]);
            Assert.StartsWith($"Cannot record the installed package in '{RecordPath}' (", start.Warnings[1]);
        }
        Assert.True(Directory.Exists(RecordPath));
    }
}
