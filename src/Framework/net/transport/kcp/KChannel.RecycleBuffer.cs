using System.Buffers;

namespace Assets.Transport.Kcp;

public partial class KChannel
{
    /// <summary>An array of at least the asked length from the shared pool; disposing returns it (once).</summary>
    public sealed class RecycleBuffer : IMemoryOwner<byte>
    {
        public RecycleBuffer(int length) => Buffer = ArrayPool<byte>.Shared.Rent(length);

        public byte[] Buffer { get; private set; }

        /// <summary>The whole rented array.</summary>
        public Memory<byte> Memory => Buffer;

        public void Dispose()
        {
            if (Buffer.Length > 0)
                ArrayPool<byte>.Shared.Return(Buffer);
            Buffer = [];
        }
    }
}
