namespace TestSupport;

/// <summary>
/// The damaged input files that show decoder faults, copied into each test project's "fixtures/damaged", and a
/// bound for decoders that must end on them.
/// </summary>
public static class DamagedInput
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "damaged", name);

    public static byte[] Read(string name) => File.ReadAllBytes(PathOf(name));

    /// <summary>Runs <paramref name="work"/> on the pool; throws, failing the test rather than hanging it, if it has not ended within a generous bound.</summary>
    public static T EndsWithin<T>(Func<T> work, int seconds = 30)
    {
        var task = Task.Run(work);
        if (!task.Wait(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"The decoder had not ended after {seconds} s.");
        return task.Result;
    }
}
