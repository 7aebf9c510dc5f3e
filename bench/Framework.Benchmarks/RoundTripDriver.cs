namespace Framework.Benchmarks;

/// <summary>One session's load in a round-trip benchmark: each answer, on the main thread, sends the next request until the quota is sent.</summary>
internal abstract class RoundTripDriver(byte[] body)
{
    private int _toSend;
    private int _toAnswer;

    protected byte[] Body { get; } = body;

    public bool Done => _toAnswer == 0;

    public void Begin(int roundTrips, int inFlight)
    {
        _toAnswer = roundTrips;
        _toSend = roundTrips;
        for (var i = 0; i < inFlight; i++)
            SendNext();
    }

    /// <summary>Sends one request through the session.</summary>
    protected abstract void Send();

    protected void OnAnswered(int id, byte[] data, long responseTime)
    {
        if (data.Length != Body.Length)
            throw new InvalidOperationException($"Request {id} came back with {data.Length} bytes instead of {Body.Length}.");
        _toAnswer--;
        if (_toSend > 0)
            SendNext();
    }

    protected static void OnFailed(int id, int code, long responseTime) =>
        throw new InvalidOperationException($"Request {id} failed with {code}.");

    private void SendNext()
    {
        _toSend--;
        Send();
    }
}
