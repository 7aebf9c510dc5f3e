using System.Buffers;
using BenchmarkDotNet.Attributes;

namespace GameEngine.Benchmarks.Net;

/// <summary>
/// 10,000 messages of 1,000 bytes from one KCP conversation to another over an in-memory link without loss, beside
/// the floor of copying the same bytes through the same link without the protocol (into a datagram, then out into
/// a message buffer). Figures are per message. Target: within 3× of the floor, and no arrays allocated per message.
/// </summary>
[MemoryDiagnoser]
public class KcpTransferBenchmarks
{
    private const int Messages = 10_000;
    private const int MessageSize = 1_000;
    // Messages sent between clock steps: half the 64-segment window, so the sender never waits on it.
    private const int Burst = 32;

    private readonly byte[] _message = new byte[MessageSize];
    private Link _toB = null!;
    private Link _toA = null!;
    private KcpConversation _a = null!;
    private KcpConversation _b = null!;
    private uint _now;
    private long _received;

    [GlobalSetup]
    public void Setup()
    {
        new Random(1).NextBytes(_message);
        _toB = new Link();
        _toA = new Link();
        _a = Tuned(_toB);
        _b = Tuned(_toA);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _a.Dispose();
        _b.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages, Description = "floor: the bytes copied through the link")]
    public long CopyThroughLink()
    {
        for (var i = 0; i < Messages; i++)
        {
            var datagram = _toB.RentBuffer(MessageSize);
            _message.CopyTo(datagram.Memory.Span);
            _toB.Output(datagram, MessageSize);
            _toB.Deliver(static (bytes, self) =>
            {
                using var message = self._toA.RentBuffer(bytes.Length);
                bytes.CopyTo(message.Memory.Span);
                self._received += bytes.Length;
            }, this);
        }
        return _received;
    }

    [Benchmark(OperationsPerInvoke = Messages, Description = "KCP: send, flush, input, receive")]
    public long ThroughKcp()
    {
        var target = _received + (long)Messages * MessageSize;
        for (var i = 0; i < Messages; i++)
        {
            _a.Send(_message);
            if (i % Burst == Burst - 1)
                Step();
        }
        while (_received < target)
            Step();
        return _received;
    }

    private void Step()
    {
        _now += 20;
        _a.Update(_now);
        _toB.Deliver(static (bytes, self) => self._b.Input(bytes), this);
        while (true)
        {
            var (buffer, size) = _b.TryRecv();
            if (buffer == null)
                break;
            _received += size;
            buffer.Dispose();
        }
        _b.Update(_now);
        _toA.Deliver(static (bytes, self) => self._a.Input(bytes), this);
    }

    private static KcpConversation Tuned(IKcpCallback link)
    {
        var kcp = new KcpConversation(1001, link);
        kcp.SetNoDelay(true, 20, 2, true);
        kcp.MinRto = 30;
        kcp.SetWindowSize(64, 64);
        kcp.SetMtu(1024);
        return kcp;
    }

    /// <summary>One direction of the link: datagrams queued as emitted, delivered in order; buffer owners are reused.</summary>
    private sealed class Link : IKcpCallback
    {
        private readonly Queue<(Owner Buffer, int Count)> _queue = new();
        private readonly Stack<Owner> _free = new();

        public void Output(IMemoryOwner<byte> buffer, int count) => _queue.Enqueue(((Owner)buffer, count));

        public IMemoryOwner<byte> RentBuffer(int length)
        {
            var owner = _free.TryPop(out var reused) ? reused : new Owner(this);
            owner.Rent(length);
            return owner;
        }

        public void Deliver(ReadOnlySpanAction<byte, KcpTransferBenchmarks> receive, KcpTransferBenchmarks state)
        {
            while (_queue.TryDequeue(out var datagram))
            {
                receive(datagram.Buffer.Memory.Span[..datagram.Count], state);
                datagram.Buffer.Dispose();
            }
        }

        private sealed class Owner(Link link) : IMemoryOwner<byte>
        {
            private byte[] _array = [];

            public Memory<byte> Memory => _array;

            public void Rent(int length) => _array = ArrayPool<byte>.Shared.Rent(length);

            public void Dispose()
            {
                ArrayPool<byte>.Shared.Return(_array);
                _array = [];
                link._free.Push(this);
            }
        }
    }
}
