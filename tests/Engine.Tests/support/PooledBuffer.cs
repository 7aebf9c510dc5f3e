using System.Buffers;

namespace GameEngine.Tests.support;

/// <summary>A buffer rented from the shared pool and returned on dispose.</summary>
internal sealed class PooledBuffer(int length) : IMemoryOwner<byte>
{
    private byte[]? _array = ArrayPool<byte>.Shared.Rent(length);

    public Memory<byte> Memory => _array ?? throw new ObjectDisposedException(nameof(PooledBuffer));

    public void Dispose()
    {
        if (_array is { } array)
            ArrayPool<byte>.Shared.Return(array);
        _array = null;
    }
}
