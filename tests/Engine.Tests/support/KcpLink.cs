using System.Buffers;

namespace GameEngine.Tests.support;

/// <summary>
/// Two KCP instances with the channel's tuning, joined in memory on a virtual millisecond clock. Each step moves the
/// clock, updates both ends and delivers what they emitted, through a seeded fault plan (loss, duplication, a datagram
/// held back behind later ones) and the test's own <see cref="Drop"/> rule. Every emitted datagram is recorded.
/// </summary>
internal sealed class KcpLink : IDisposable
{
    private readonly Random _random;
    private readonly double _loss, _duplicate, _reorder;
    private readonly List<(bool FromA, byte[] Bytes)> _inFlight = new();
    private readonly List<(bool FromA, byte[] Bytes)> _heldBack = new();

    public KcpLink(uint conv = 1001, uint start = 0, int seed = 1, double loss = 0, double duplicate = 0, double reorder = 0)
    {
        _random = new Random(seed);
        (_loss, _duplicate, _reorder) = (loss, duplicate, reorder);
        Now = start;
        A = Tuned(conv, new End(this, fromA: true));
        B = Tuned(conv, new End(this, fromA: false));
    }

    public KcpConversation A { get; }

    public KcpConversation B { get; }

    public uint Now { get; private set; }

    /// <summary>Every datagram emitted, in order: who sent it, when, and its bytes.</summary>
    public List<(bool FromA, uint Time, byte[] Bytes)> Sent { get; } = new();

    /// <summary>Decides before the fault plan whether a datagram is lost (sender is A, bytes).</summary>
    public Func<bool, byte[], bool>? Drop { get; set; }

    /// <summary>The channel's tuning: no-delay, 20 ms interval, fast resend after 2, no congestion window, min RTO 30, windows 64, MTU 1024.</summary>
    public static KcpConversation Tuned(uint conv, IKcpCallback callback)
    {
        var kcp = new KcpConversation(conv, callback);
        kcp.SetNoDelay(true, 20, 2, true);
        kcp.MinRto = 30;
        kcp.SetWindowSize(64, 64);
        kcp.SetMtu(1024);
        return kcp;
    }

    public void Step(uint milliseconds = 20)
    {
        Now += milliseconds;
        A.Update(Now);
        B.Update(Now);
        Deliver();
    }

    /// <summary>Every whole message the instance holds, in order.</summary>
    public static List<byte[]> Receive(KcpConversation kcp)
    {
        var messages = new List<byte[]>();
        while (true)
        {
            var (buffer, size) = kcp.TryRecv();
            if (buffer == null)
                return messages;
            using (buffer)
                messages.Add(buffer.Memory.Span[..size].ToArray());
        }
    }

    private void Deliver()
    {
        var late = _heldBack.ToArray();
        _heldBack.Clear();
        var now = _inFlight.ToArray();
        _inFlight.Clear();
        foreach (var datagram in now)
        {
            if (Drop?.Invoke(datagram.FromA, datagram.Bytes) == true)
                continue;
            var roll = _random.NextDouble();
            if (roll < _loss)
                continue;
            if (roll < _loss + _reorder)
            {
                _heldBack.Add(datagram);
                continue;
            }
            Hand(datagram);
            if (roll < _loss + _reorder + _duplicate)
                Hand(datagram);
        }
        foreach (var datagram in late)
            Hand(datagram);
    }

    private void Hand((bool FromA, byte[] Bytes) datagram) =>
        Assert.Equal(0, (datagram.FromA ? B : A).Input(datagram.Bytes));

    public void Dispose()
    {
        A.Dispose();
        B.Dispose();
    }

    private sealed class End(KcpLink link, bool fromA) : IKcpCallback
    {
        public void Output(IMemoryOwner<byte> buffer, int count)
        {
            using (buffer)
            {
                var bytes = buffer.Memory.Span[..count].ToArray();
                link.Sent.Add((fromA, link.Now, bytes));
                link._inFlight.Add((fromA, bytes));
            }
        }

        public IMemoryOwner<byte> RentBuffer(int length) => new PooledBuffer(length);
    }
}
