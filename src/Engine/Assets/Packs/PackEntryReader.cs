using System.Buffers;
using System.IO.Compression;

namespace GameEngine;

/// <summary>
/// Reads zip entries without allocating from their recorded sizes: a recorded size past the entry's cap is refused
/// at once, content arrives in bounded chunks into a buffer that grows only as it does, and content longer or
/// shorter than recorded is an <see cref="InvalidDataException"/>.
/// </summary>
internal static class PackEntryReader
{
    private const int FirstChunk = 1024 * 1024;

    /// <summary>The entry's content, exactly sized; or, when <paramref name="pooled"/>, a shared-pool array holding it in its first <paramref name="length"/> bytes.</summary>
    public static byte[] ReadAll(ZipArchiveEntry entry, bool pooled, out int length) => ReadAll(entry, pooled, Array.MaxLength, out length);

    /// <summary>As <see cref="ReadAll(ZipArchiveEntry, bool, out int)"/>, refusing an entry that records more than <paramref name="most"/> bytes.</summary>
    public static byte[] ReadAll(ZipArchiveEntry entry, bool pooled, int most, out int length)
    {
        var expected = (int)CheckRecordedSize(entry, most);
        var buffer = Allocate(Math.Min(expected, FirstChunk), pooled);
        var filled = 0;
        try
        {
            using var content = entry.Open();
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled == expected)
                    {
                        if (content.ReadByte() >= 0)
                            throw Longer(entry);
                        break;
                    }
                    buffer = Grow(buffer, filled, (int)Math.Min(filled * 2L, expected), pooled);
                }
                var read = content.Read(buffer, filled, buffer.Length - filled);
                if (read == 0)
                    break;
                filled += read;
            }
            if (filled != expected)
                throw Shorter(entry, filled);
            length = filled;
            return buffer;
        }
        catch when (pooled)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    /// <summary>A stream of the entry's content that fails as soon as it runs past, or ends short of, the recorded length.</summary>
    public static Stream OpenChecked(ZipArchiveEntry entry)
    {
        CheckRecordedSize(entry, long.MaxValue);
        return new CheckedEntryStream(entry, entry.Open());
    }

    private static long CheckRecordedSize(ZipArchiveEntry entry, long most)
    {
        var cap = Math.Min(PackReadLimits.EntryCap(entry.CompressedLength), most);
        if (entry.Length > cap)
            throw new InvalidDataException($"The entry '{entry.FullName}' records {entry.Length} bytes, past the {cap} its {entry.CompressedLength} compressed bytes and the pack limits allow.");
        return entry.Length;
    }

    private static byte[] Allocate(int size, bool pooled) => pooled ? ArrayPool<byte>.Shared.Rent(size) : new byte[size];

    private static byte[] Grow(byte[] buffer, int filled, int size, bool pooled)
    {
        var larger = Allocate(size, pooled);
        buffer.AsSpan(0, filled).CopyTo(larger);
        if (pooled)
            ArrayPool<byte>.Shared.Return(buffer);
        return larger;
    }

    private static InvalidDataException Longer(ZipArchiveEntry entry) =>
        new($"The entry '{entry.FullName}' is longer than its recorded {entry.Length} bytes.");

    private static InvalidDataException Shorter(ZipArchiveEntry entry, long read) =>
        new($"The entry '{entry.FullName}' ends after {read} of its recorded {entry.Length} bytes.");

    private sealed class CheckedEntryStream(ZipArchiveEntry entry, Stream inner) : Stream
    {
        private long _read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var read = inner.Read(buffer);
            _read += read;
            if (_read > entry.Length)
                throw Longer(entry);
            if (read == 0 && buffer.Length > 0 && _read != entry.Length)
                throw Shorter(entry, _read);
            return read;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
