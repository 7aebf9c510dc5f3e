using System.Diagnostics;

namespace Framework.Benchmarks;

/// <summary>What the round-trip benchmarks share: the message bodies and a frame pump that runs on real time.</summary>
internal static class RoundTripLoad
{
    public const int Connections = 16;
    public const int InFlight = 64;
    public const int PipelinedPerConnection = InFlight * 16;
    public const int PipelinedRoundTrips = Connections * PipelinedPerConnection;
    public const int ClosedLoopRoundTrips = 2000;
    public const int CommandId = 1001;

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>A body of message-like bytes (32 symbols, so a 4 KB body gzips to about two thirds).</summary>
    public static byte[] Body(int size)
    {
        var random = new Random(size);
        var body = new byte[size];
        for (var i = 0; i < size; i++)
            body[i] = (byte)('A' + random.Next(32));
        return body;
    }

    /// <summary>Steps frames as fast as they run, each advancing the clocks by the real time it took, until the condition holds.</summary>
    public static void PumpUntil(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!done())
        {
            var now = clock.Elapsed;
            if (now > Timeout)
                throw new TimeoutException("The round trips did not finish.");
            host.Step((now - last).TotalSeconds);
            last = now;
        }
    }
}
