namespace Assets.Transport.Utility;

/// <summary>
/// A byte stream kept as a queue of fixed-size chunks: writes fill the last chunk, reads drain the first, and
/// emptied chunks are kept for reuse, so a steady stream allocates nothing. Receives land straight in
/// <see cref="Last"/> from <see cref="LastIndex"/>. Not thread-safe: one reader-writer at a time.
/// </summary>
public class CircularBuffer : Stream
{
    public readonly int ChunkSize = 8192;

    private readonly Queue<byte[]> bufferQueue = new();
    private readonly Queue<byte[]> bufferCache = new();

    public int LastIndex { get; set; }

    public int FirstIndex { get; set; }

    private byte[]? lastBuffer;

    public CircularBuffer() => AddLast();

    public override long Position { get; set; }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length
    {
        get
        {
            if (bufferQueue.Count == 0)
                return 0;
            var length = (long)(bufferQueue.Count - 1) * ChunkSize + LastIndex - FirstIndex;
            if (length < 0)
                Log.Error($"CircularBufferLengthBelowZero this.bufferQueue.Count[{bufferQueue.Count}], this.LastIndex[{LastIndex}], this.FirstIndex[{FirstIndex}]");
            return length;
        }
    }

    /// <summary>The oldest chunk (one is added when there are none).</summary>
    public byte[] First
    {
        get
        {
            if (bufferQueue.Count == 0)
                AddLast();
            return bufferQueue.Peek();
        }
    }

    /// <summary>The chunk being filled (one is added when there are none).</summary>
    public byte[] Last
    {
        get
        {
            if (bufferQueue.Count == 0)
                AddLast();
            return lastBuffer!;
        }
    }

    public void AddLast()
    {
        var chunk = bufferCache.Count > 0 ? bufferCache.Dequeue() : new byte[ChunkSize];
        bufferQueue.Enqueue(chunk);
        lastBuffer = chunk;
    }

    public void RemoveFirst() => bufferCache.Enqueue(bufferQueue.Dequeue());

    public override void Write(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, buffer.Length - offset);
        var written = 0;
        while (written < count)
        {
            if (LastIndex == ChunkSize)
            {
                AddLast();
                LastIndex = 0;
            }
            var n = Math.Min(count - written, ChunkSize - LastIndex);
            buffer.AsSpan(offset + written, n).CopyTo(Last.AsSpan(LastIndex));
            LastIndex += n;
            written += n;
        }
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length < offset + count)
            throw new InvalidOperationException($"bufferList length < coutn, buffer length: {buffer.Length} {offset} {count}");
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var wanted = (int)Math.Min(count, Length);
        var read = 0;
        while (read < wanted)
        {
            var n = TakeFromFirst(wanted - read, out var chunk, out var start);
            chunk.AsSpan(start, n).CopyTo(buffer.AsSpan(offset + read));
            read += n;
        }
        return read;
    }

    /// <summary>Appends every byte from the stream's position to its end.</summary>
    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        while (true)
        {
            if (LastIndex == ChunkSize)
            {
                AddLast();
                LastIndex = 0;
            }
            var n = stream.Read(Last, LastIndex, ChunkSize - LastIndex);
            if (n == 0)
                return;
            LastIndex += n;
        }
    }

    /// <summary>Writes exactly <paramref name="count"/> bytes from the front to the stream.</summary>
    public void Read(Stream stream, int count)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (Length < count)
            throw new InvalidOperationException($"bufferList length < count, {Length} {count}");
        var read = 0;
        while (read < count)
        {
            var n = TakeFromFirst(count - read, out var chunk, out var start);
            stream.Write(chunk, start, n);
            read += n;
        }
    }

    /// <summary>Writes the unread rest of the first chunk (at most <see cref="Length"/> bytes) to the stream.</summary>
    public async Task ReadAsync(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var count = (int)Math.Min(Length, ChunkSize - FirstIndex);
        await stream.WriteAsync(First.AsMemory(FirstIndex, count)).ConfigureAwait(false);
        FirstIndex += count;
        if (FirstIndex == ChunkSize)
            DropFirst();
    }

    /// <summary>Reads what the stream gives into the free rest of the last chunk; returns the count read.</summary>
    public async Task<int> WriteAsync(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var count = await stream.ReadAsync(Last.AsMemory(LastIndex, ChunkSize - LastIndex)).ConfigureAwait(false);
        LastIndex += count;
        if (LastIndex == ChunkSize)
        {
            AddLast();
            LastIndex = 0;
        }
        return count;
    }

    public override void Flush() => throw new NotImplementedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotImplementedException();

    public override void SetLength(long value) => throw new NotImplementedException();

    // A full last chunk read to its end leaves no chunk; the write position restarts so Length stays 0.
    private void DropFirst()
    {
        FirstIndex = 0;
        RemoveFirst();
        if (bufferQueue.Count == 0)
            LastIndex = 0;
    }

    // Takes up to `wanted` bytes from the first chunk; a chunk read to its end goes back to the cache.
    private int TakeFromFirst(int wanted, out byte[] chunk, out int start)
    {
        chunk = First;
        start = FirstIndex;
        var rest = ChunkSize - FirstIndex;
        if (rest <= wanted)
        {
            DropFirst();
            return rest;
        }
        FirstIndex += wanted;
        return wanted;
    }
}
