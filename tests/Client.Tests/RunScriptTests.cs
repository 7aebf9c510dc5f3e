using System.Diagnostics;
using TestSupport;

namespace GameClient.Tests;

/// <summary>
/// The change check of <c>run.sh</c>, in a temporary copy of the repository's layout with stand-ins for the set-up
/// script and for <c>dotnet</c>: the stand-in build writes what a real one writes (the client under bin/, files under
/// obj/ beside each project, so their parent folders' times move) and each call is recorded.
/// </summary>
public sealed class RunScriptTests : IDisposable
{
    private readonly TempFolder _tree = new();

    public RunScriptTests()
    {
        File.Copy(Path.Combine(RepositoryRoot.Path, "run.sh"), Path.Combine(_tree.Path, "run.sh"));
        Write("scripts/setup.sh", "echo setup >> calls\n");
        Write("stub/dotnet", """
            #!/bin/sh
            if [ "$1" = build ]; then
              echo build >> calls
              mkdir -p src/Client/bin/Release/net10.0/linux-x64 src/Engine/obj/Release
              touch src/Client/bin/Release/net10.0/linux-x64/GameClient.dll src/Engine/obj/Release/Engine.dll
            else
              echo run >> calls
            fi
            """);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(_tree.Path, "stub/dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var input in (string[])["src/Engine/Engine.cs", "src/Client/Client.csproj", "content/scenes/scenes.json", "samples/HotfixLoader/Loader.cs",
            "tools/PackBuilder/Program.cs", "Directory.Build.props", "Directory.Packages.props", "analyzers.globalconfig"])
            Write(input, "// " + input + "\n");
    }

    public void Dispose() => _tree.Dispose();

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_tree.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Runs the script headless and returns the calls it made.</summary>
    private string[] Run()
    {
        var calls = Path.Combine(_tree.Path, "calls");
        File.Delete(calls);
        var start = new ProcessStartInfo("bash") { WorkingDirectory = _tree.Path, UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add("run.sh");
        start.ArgumentList.Add("--headless");
        start.Environment["PATH"] = Path.Combine(_tree.Path, "stub") + ":" + Environment.GetEnvironmentVariable("PATH");
        using var script = Process.Start(start)!;
        var errors = script.StandardError.ReadToEnd();
        script.WaitForExit();
        Assert.True(script.ExitCode == 0, errors);
        return File.ReadAllLines(calls);
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "a folder made beside the sources", false },
        { "a source edited", true },
        { "a source touched", true },
        { "a source deleted", true },
        { "a content file added", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_start_builds_only_after_an_input_file_was_added_removed_or_changed(string change, bool builds)
    {
        Assert.Equal(["setup", "build", "run"], Run());
        // A real build makes bin/ and obj/ folders: their parents' times are newer than the build's start.
        Assert.Equal(["run"], Run());

        var source = Path.Combine(_tree.Path, "src/Engine/Engine.cs");
        switch (change)
        {
            case "a folder made beside the sources":
                Directory.CreateDirectory(Path.Combine(_tree.Path, "src/Engine/Empty"));
                break;
            case "a source edited":
                File.AppendAllText(source, "// more\n");
                break;
            case "a source touched":
                File.SetLastWriteTimeUtc(source, File.GetLastWriteTimeUtc(source).AddSeconds(1));
                break;
            case "a source deleted":
                File.Delete(source);
                break;
            case "a content file added":
                Write("content/scenes/Extra.scene.json", "{}");
                break;
        }

        Assert.Equal(builds ? ["setup", "build", "run"] : ["run"], Run());
        Assert.Equal(["run"], Run());
    }
}
