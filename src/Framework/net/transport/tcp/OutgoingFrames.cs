using System.Buffers;
using System.Collections.Concurrent;

namespace Assets.Transport.Tcp;

/// <summary>
/// The bytes waiting to be written on one TCP channel. Frames sent on the main thread are written (or framed in
/// place, as a buffer writer) straight into one kept buffer, so a frame's worth of requests leaves in one socket
/// write with no array of its own; frames from other threads wait in a queue and join that buffer when the main
/// thread takes it. The buffer keeps its size between writes, up to <see cref="KeptCapacity"/>.
/// </summary>
internal sealed class OutgoingFrames : IBufferWriter<byte>
{
    public const int KeptCapacity = 1 << 20;

    private const int InitialCapacity = 16 * 1024;

    private readonly ConcurrentQueue<byte[]> fromOtherThreads = new();
    private byte[] pending = [];
    private int pendingLength;

    /// <summary>Queues a whole frame: appended at once on the main thread, queued from any other.</summary>
    public void Add(byte[] frame)
    {
        if (MainThread.IsCurrent)
            Append(frame);
        else
            fromOtherThreads.Enqueue(frame);
    }

    /// <summary>A frame from another thread, or the main thread's waiting bytes as one array; the asynchronous send path's taker.</summary>
    public bool TryTakeOne(out byte[] frame)
    {
        if (MainThread.IsCurrent && pendingLength > 0)
        {
            // The array goes out through an operation that outlives this call, so it is a copy of its own.
            fromOtherThreads.Enqueue(pending.AsSpan(0, pendingLength).ToArray());
            pendingLength = 0;
        }
        return fromOtherThreads.TryDequeue(out frame!);
    }

    /// <summary>Everything waiting, in one span of the kept buffer, which stays valid until the next call on the main thread.</summary>
    public ArraySegment<byte> TakeAll()
    {
        while (fromOtherThreads.TryDequeue(out var frame))
            Append(frame);
        var taken = new ArraySegment<byte>(pending, 0, pendingLength);
        pendingLength = 0;
        return taken;
    }

    /// <summary>Lets a buffer that one burst grew past <see cref="KeptCapacity"/> go, once its bytes are written.</summary>
    public void Trim()
    {
        if (pendingLength == 0 && pending.Length > KeptCapacity)
            pending = [];
    }

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > pending.Length - pendingLength)
            throw new InvalidOperationException("Advanced past the space the buffer gave.");
        pendingLength += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return pending.AsMemory(pendingLength);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return pending.AsSpan(pendingLength);
    }

    private void Append(ReadOnlySpan<byte> frame)
    {
        frame.CopyTo(GetSpan(frame.Length));
        pendingLength += frame.Length;
    }

    private void Reserve(int sizeHint)
    {
        var needed = pendingLength + Math.Max(sizeHint, 1);
        if (needed <= pending.Length)
            return;
        var grown = new byte[Math.Max(needed, Math.Max(InitialCapacity, pending.Length * 2))];
        pending.AsSpan(0, pendingLength).CopyTo(grown);
        pending = grown;
    }
}
