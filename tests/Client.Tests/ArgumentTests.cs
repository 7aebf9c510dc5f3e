/*
 * Runs the client as a process with given arguments and checks exit code, standard output and
 * standard error together. Help has to exit with 0 and write only to output; a bad argument has to
 * exit with 2 and write only to error. HOME points to a temporary folder that is deleted with the
 * test object.
 */
using GameClient.Tests.support;
using TestSupport;

namespace GameClient.Tests;

/// <summary>The command line as a user meets it: help, and each bad argument named with what is wrong with it.</summary>
public sealed class ArgumentTests : IDisposable
{
    private const string Usage = "usage: GameClient [--headless] [--frames N] [--screenshot PATH] [--scene NAME] [--verbose] [--help]";

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The second case pairs an invalid frame count with -h: help has to win over the error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--frames", "x", "-h")]
    public void Help_prints_the_usage_and_every_option_and_exits_0_whatever_else_is_given(params string[] args)
    {
        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path }, args);

        Assert.Equal(0, exitCode);
        Assert.StartsWith(Usage, client.Output);
        // The two leading spaces and the trailing one match the option list only; the usage line
        // puts each option in brackets.
        foreach (var option in (string[])["--headless", "--frames N", "--screenshot PATH", "--scene NAME", "--verbose", "--help"])
            Assert.Contains("  " + option + " ", client.Output);
        Assert.Equal("", client.Error);
    }

    /// <summary>
    /// A missing value and a wrong one give different messages, and only the latter quotes the
    /// input. 99999999999 is all digits but exceeds an int, and an option name after --scene does
    /// not count as its value.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--frames"], "--frames needs a whole number from 0 up." },
        { ["--frames", "-1"], "--frames needs a whole number from 0 up, not '-1'." },
        { ["--frames", "ten", "--headless"], "--frames needs a whole number from 0 up, not 'ten'." },
        { ["--frames", "99999999999"], "--frames needs a whole number from 0 up, not '99999999999'." },
        { ["--screenshot"], "--screenshot needs the path of the PNG file to write." },
        { ["--scene", "--headless"], "--scene needs the name of a scene." },
        { ["--scene", ""], "--scene needs the name of a scene." },
        { ["--headless", "--fast"], "Unknown argument '--fast'." },
        { ["frames"], "Unknown argument 'frames'." },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_says_what_is_wrong_with_it_shows_the_usage_and_exits_2_before_anything_runs(string[] args, string message)
    {
        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path }, args);

        Assert.Equal(2, exitCode);
        // Comparing the whole list also fails on any extra line, such as a stack trace, and fixes
        // the order: message first, then usage.
        Assert.Equal([message, Usage], client.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", client.Output);
    }
}
