/*
 * Lends out socket operation records from a lock-free stack, allocating a new one only when the
 * stack is empty, and takes each back through Release for a later Acquire.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;

namespace Assets.Network;

/// <summary>
/// Idle socket operation records, each with its own buffer, reused across connections; up to 10000 are kept.
/// Safe on any thread.
/// </summary>
public sealed class SocketAsyncEventArgsPool : ISocketAsyncEventArgsPool
{
    private const int MaxIdle = 10000;

    private readonly int _messageBufferSize;
    private readonly ConcurrentStack<SocketAsyncEventArgs> _pool = new();

    public SocketAsyncEventArgsPool(int messageBufferSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(messageBufferSize);
        _messageBufferSize = messageBufferSize;
    }

    public SocketAsyncEventArgs Acquire()
    {
        if (_pool.TryPop(out var record))
        {
            // The last user may have narrowed the window for a partial transfer, so it is widened
            // to the whole buffer again.
            record.SetBuffer(0, record.Buffer!.Length);
            return record;
        }
        record = new SocketAsyncEventArgs();
        record.SetBuffer(new byte[_messageBufferSize], 0, _messageBufferSize);
        return record;
    }

    public void Release(SocketAsyncEventArgs record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Keeps an idle record from holding its last user's object alive.
        record.UserToken = null;
        // At the limit the record is disposed instead, so callers must not touch it after release.
        if (_pool.Count >= MaxIdle)
            record.Dispose();
        else
            _pool.Push(record);
    }
}
