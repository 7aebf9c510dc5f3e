using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Assets.Transport.Tcp;

/// <summary>
/// Makes and keeps TCP channels whose packets carry a 2- or 4-byte length prefix, and writes their queued frames
/// once per frame in <see cref="Update"/> on the main thread. The set of channels waiting to send is the layer's
/// only lock and is never held while writing. The listening form accepts channels and hands them to the accept
/// callback on the main thread.
/// </summary>
public class TService : AService
{
    private readonly ConcurrentDictionary<uint, TChannel> idChannels = new();
    private SocketAsyncEventArgs? innArgs;
    private Socket? acceptor;
    private readonly HashSet<uint> needStartSendChannel = new();
    private readonly List<uint> toUpdate = new();

    /// <summary>The client form: channels are made by <see cref="ConnectChannel(IPEndPoint)"/>.</summary>
    public TService(int packetSizeLength) => PacketSizeLength = packetSizeLength;

    /// <summary>The listening form: binds the end point (address reuse on, backlog 1000) and starts accepting.</summary>
    public TService(int packetSizeLength, IPEndPoint ipEndPoint)
    {
        ArgumentNullException.ThrowIfNull(ipEndPoint);
        PacketSizeLength = packetSizeLength;
        acceptor = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        acceptor.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        acceptor.Bind(ipEndPoint);
        acceptor.Listen(1000);
        innArgs = new SocketAsyncEventArgs();
        innArgs.Completed += OnComplete;
        AcceptAsync();
    }

    public int PacketSizeLength { get; }

    /// <summary>The listening socket's end point; null in the client form.</summary>
    public IPEndPoint? LocalEndPoint => acceptor?.LocalEndPoint as IPEndPoint;

    public override AChannel ConnectChannel(IPEndPoint ipEndPoint)
    {
        var channel = new TChannel(ipEndPoint, this);
        idChannels[channel.Id] = channel;
        return channel;
    }

    public override AChannel ConnectChannel(string address) => ConnectChannel(NetworkHelper.ToIPEndPoint(address)!);

    public override AChannel? GetChannel(uint id) => idChannels.TryGetValue(id, out var channel) ? channel : null;

    public override void Remove(uint channelId) => idChannels.TryRemove(channelId, out _);

    /// <summary>Marks the channel as having frames to write in the next update; any thread.</summary>
    public void MarkNeedStartSend(uint id)
    {
        lock (needStartSendChannel)
            needStartSendChannel.Add(id);
    }

    /// <summary>Writes every marked channel's queued frames; main thread, once per frame.</summary>
    public override void Update()
    {
        toUpdate.Clear();
        lock (needStartSendChannel)
        {
            foreach (var id in needStartSendChannel)
                toUpdate.Add(id);
            needStartSendChannel.Clear();
        }
        for (var i = 0; i < toUpdate.Count; i++)
        {
            if (!idChannels.TryGetValue(toUpdate[i], out var channel) || channel.IsSending)
                continue;
            try
            {
                channel.ClearSendMark();
                channel.StartSend();
            }
            catch (Exception e)
            {
                QVDebug.LogError(e.ToString());
            }
        }
    }

    public override void Dispose()
    {
        if (Disposed)
            return;
        base.Dispose();
        foreach (var id in idChannels.Keys.ToArray())
        {
            if (idChannels.TryGetValue(id, out var channel))
                channel.Dispose();
        }
        acceptor?.Close();
        acceptor = null;
        innArgs?.Dispose();
        innArgs = null;
    }

    private void AcceptAsync()
    {
        var listening = acceptor;
        var args = innArgs;
        if (listening == null || args == null)
            return;
        args.AcceptSocket = null;
        if (!listening.AcceptAsync(args))
            OnAcceptComplete(args);
    }

    private void OnComplete(object? sender, SocketAsyncEventArgs e)
    {
        // A socket thread: an escaping error would end the process, so it is logged instead.
        try
        {
            if (e.LastOperation != SocketAsyncOperation.Accept)
                throw new InvalidOperationException($"socket accept error: {e.LastOperation}");
            if (acceptor != null)
                MainThreadContext.Post(() => OnAcceptComplete(e));
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }
    }

    private void OnAcceptComplete(SocketAsyncEventArgs e)
    {
        if (acceptor == null)
            return;
        if (e.SocketError != SocketError.Success)
        {
            Log.Error($"accept error {e.SocketError}");
            AcceptAsync();
            return;
        }
        var channel = new TChannel(e.AcceptSocket!, this);
        idChannels[channel.Id] = channel;
        try
        {
            OnAccept(channel);
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }
        if (acceptor != null)
            AcceptAsync();
    }
}
