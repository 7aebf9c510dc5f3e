using System.Globalization;

namespace TestSupport;

/// <summary>
/// test.sh runs the suite under several cultures, naming each in TEST_CULTURE (a culture name, or "invariant") and
/// setting the process locale to it. This proves the locale took effect on every kind of thread, with the culture's
/// real data rather than the invariant stand-in. xunit finds tests only in the test assembly itself, so each test
/// project compiles this file in.
/// </summary>
public sealed class CultureOfTheRunTests
{
    [Fact]
    public async Task The_process_formats_with_the_culture_the_run_names()
    {
        var named = Environment.GetEnvironmentVariable("TEST_CULTURE");
        if (string.IsNullOrEmpty(named))
            return;
        var expected = named == "invariant" ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(named);

        Assert.Equal(expected.Name, CultureInfo.CurrentCulture.Name);
        Assert.Equal(expected.Name, await Task.Run(() => CultureInfo.CurrentCulture.Name));
        string? onThread = null;
        var thread = new Thread(() => onThread = CultureInfo.CurrentCulture.Name);
        thread.Start();
        thread.Join();
        Assert.Equal(expected.Name, onThread);
        switch (named)
        {
            case "de-DE":
                Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
                break;
            case "tr-TR":
                Assert.Equal("İ", "i".ToUpper(CultureInfo.CurrentCulture));
                break;
            case "invariant":
                Assert.Equal("1.5", 1.5.ToString(CultureInfo.CurrentCulture));
                break;
        }
    }
}
