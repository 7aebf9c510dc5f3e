using System.Collections.Concurrent;
using System.Globalization;
using Assets.Network;
using Assets.Network.Interface;

namespace Framework.Tests.support;

/// <summary>
/// Stands in for the older TCP stack's host: records every connection event as it comes, on whichever socket
/// thread, and counts the operation records its connections give back. Waits are bounded.
/// </summary>
public sealed class RecordingConnectionHost : IConnectionHost, ISocketAsyncEventArgsPool
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly SocketAsyncEventArgsPool _pool = new(8192);
    private int _released;

    public int SaeBufferSize => 8192;

    public ISocketAsyncEventArgsPool SaePool => this;

    public ConcurrentQueue<(IRequest Request, int ErrorCode)> Sends { get; } = new();

    public ConcurrentQueue<(IResponse Message, int Thread)> Messages { get; } = new();

    public ConcurrentQueue<Exception?> Disconnects { get; } = new();

    public ConcurrentQueue<Exception> Errors { get; } = new();

    /// <summary>Send reports ("send {code}") and the disconnect ("disconnected") in the order they came.</summary>
    public ConcurrentQueue<string> Timeline { get; } = new();

    /// <summary>Operation records given back to the pool.</summary>
    public int Released => Volatile.Read(ref _released);

    /// <summary>When set, runs on every send report once it is recorded, on the reporting thread.</summary>
    public Action<IRequest, int>? SendReported { get; set; }

    /// <summary>When set, every event is recorded and then this is thrown, as a failing handler would.</summary>
    public Exception? Failure { get; set; }

    public void OnSendCallback(IConnection connection, IRequest request, int errorCode)
    {
        Sends.Enqueue((request, errorCode));
        // A successful send is named by a constant, so recording it makes no text of its own in allocation tests.
        Timeline.Enqueue(errorCode == Constants.ErrorCode_Sucessful ? "send 0" : string.Create(CultureInfo.InvariantCulture, $"send {errorCode}"));
        SendReported?.Invoke(request, errorCode);
        ThrowIfFailing();
    }

    public void OnMessageReceived(IConnection connection, IResponse response)
    {
        Messages.Enqueue((response, Environment.CurrentManagedThreadId));
        ThrowIfFailing();
    }

    public void OnDisconnected(IConnection connection, Exception? reason)
    {
        Disconnects.Enqueue(reason);
        Timeline.Enqueue("disconnected");
        ThrowIfFailing();
    }

    public void OnConnectionError(IConnection connection, Exception error)
    {
        Errors.Enqueue(error);
        ThrowIfFailing();
    }

    private void ThrowIfFailing()
    {
        if (Failure is { } failure)
            throw failure;
    }

    public System.Net.Sockets.SocketAsyncEventArgs Acquire() => _pool.Acquire();

    public void Release(System.Net.Sockets.SocketAsyncEventArgs record)
    {
        Interlocked.Increment(ref _released);
        _pool.Release(record);
    }

    /// <summary>Waits until the condition holds; fails the test when it does not within the time-out.</summary>
    public static void WaitFor(Func<bool> condition, string what)
    {
        if (!SpinWait.SpinUntil(condition, Timeout))
            throw new TimeoutException($"Timed out waiting for {what}.");
    }
}
