using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.support;

/// <summary>
/// A UDP relay on 127.0.0.1 between one client and one server, pumped by the test between frames. MSG datagrams go
/// through a seeded fault plan (loss, duplication, held back behind later ones); the test's <see cref="Drop"/> rule
/// sees every datagram first. It counts each kind per direction and notes every datagram that breaks the KCP kind's
/// table (SYN 5 bytes, ACK 13, FIN 9, MSG 5 plus at least one 24-byte segment header).
/// </summary>
internal sealed class LossyUdpRelay : IDisposable
{
    private readonly Socket _front = Bound();
    private readonly Socket _back = Bound();
    private readonly IPEndPoint _server;
    private readonly Random _random;
    private readonly double _loss, _duplicate, _reorder;
    private readonly List<(bool ToServer, byte[] Bytes)> _heldBack = new();
    private readonly byte[] _buffer = new byte[65536];
    private EndPoint? _client;

    public LossyUdpRelay(IPEndPoint server, int seed = 1, double loss = 0, double duplicate = 0, double reorder = 0)
    {
        _server = server;
        _random = new Random(seed);
        (_loss, _duplicate, _reorder) = (loss, duplicate, reorder);
    }

    /// <summary>Where the client sends: the server as the client sees it.</summary>
    public IPEndPoint Address => (IPEndPoint)_front.LocalEndPoint!;

    /// <summary>Decides before the fault plan whether a datagram is lost (true when it goes to the server).</summary>
    public Func<bool, byte[], bool>? Drop { get; set; }

    /// <summary>Datagrams seen per (towards the server, first byte).</summary>
    public Dictionary<(bool ToServer, byte Kind), int> Counts { get; } = new();

    /// <summary>Datagrams that break the kind's table.</summary>
    public List<string> Malformed { get; } = new();

    public int Count(bool toServer, byte kind) => Counts.GetValueOrDefault((toServer, kind));

    /// <summary>Forwards what arrived on both sides; held-back datagrams follow the new ones.</summary>
    public void Pump()
    {
        var late = _heldBack.ToArray();
        _heldBack.Clear();
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (_front.Available > 0)
        {
            var count = _front.ReceiveFrom(_buffer, ref from);
            _client = from;
            Relay(true, _buffer.AsSpan(0, count).ToArray());
        }
        while (_back.Available > 0)
        {
            var count = _back.ReceiveFrom(_buffer, ref from);
            Relay(false, _buffer.AsSpan(0, count).ToArray());
        }
        foreach (var (toServer, bytes) in late)
            Forward(toServer, bytes);
    }

    /// <summary>Sends <paramref name="bytes"/> as if the other side had: from the address that side's datagrams come from.</summary>
    public void Inject(bool toServer, byte[] bytes) => Forward(toServer, bytes);

    private void Relay(bool toServer, byte[] bytes)
    {
        var kind = bytes.Length > 0 ? bytes[0] : (byte)0;
        Counts[(toServer, kind)] = Count(toServer, kind) + 1;
        var expected = kind switch { 1 => bytes.Length == 5, 2 => bytes.Length == 13, 3 => bytes.Length == 9, 4 => bytes.Length >= 5 + 24, _ => false };
        if (!expected)
            Malformed.Add($"{(toServer ? "to server" : "to client")}: kind {kind}, {bytes.Length} bytes");
        if (Drop?.Invoke(toServer, bytes) == true)
            return;
        if (kind == 4)
        {
            var roll = _random.NextDouble();
            if (roll < _loss)
                return;
            if (roll < _loss + _reorder)
            {
                _heldBack.Add((toServer, bytes));
                return;
            }
            if (roll < _loss + _reorder + _duplicate)
                Forward(toServer, bytes);
        }
        Forward(toServer, bytes);
    }

    private void Forward(bool toServer, byte[] bytes)
    {
        if (toServer)
            _back.SendTo(bytes, _server);
        else if (_client != null)
            _front.SendTo(bytes, _client);
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    public void Dispose()
    {
        _front.Dispose();
        _back.Dispose();
    }
}
