using System.Net;
using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>One connection of a service's kind; it reports connects, frames and errors through its service's callbacks.</summary>
public abstract class AChannel : IDisposable
{
    protected AChannel(AService service, ChannelType channelType)
    {
        ArgumentNullException.ThrowIfNull(service);
        Id = service.CreateChannelId();
        ChannelType = channelType;
        Service = service;
    }

    public uint Id { get; protected set; }

    public ChannelType ChannelType { get; protected set; }

    public AService Service { get; }

    /// <summary>The last error the session manager recorded for this channel; 0 until then.</summary>
    public int Error { get; set; }

    public IPEndPoint? RemoteAddress { get; protected set; }

    /// <summary>When the connect attempt began (UTC).</summary>
    public DateTime startConnectTime { get; protected set; }

    /// <summary>How long the connect took in milliseconds; 0 until a kind that measures it succeeds.</summary>
    public long ConnectTime { get; protected set; }

    public bool Disposed { get; private set; }

    public abstract bool Connected { get; }

    public abstract void Start();

    public abstract void Send(byte[] bytes);

    /// <summary>
    /// Frames the request with the codec and sends it; returns the frame's length. A kind that queues frames
    /// takes a pooled one and returns it once written; the others send a frame of their own.
    /// </summary>
    internal virtual int Send(IRequest request, GameCodec codec)
    {
        var frame = codec.EncodeRequest(request);
        Send(frame);
        return frame.Length;
    }

    /// <summary>Leaves the service's registry and closes; a second call does nothing. Subclasses call it first.</summary>
    public virtual void Dispose()
    {
        if (Disposed)
            return;
        Service.Remove(Id);
        ChannelType = ChannelType.Close;
        Disposed = true;
        Log.Warning("Channel[" + Id + "] has been disposed");
        GC.SuppressFinalize(this);
    }

    protected void OnConnected(bool success) => Service.ConnectedCallback?.Invoke(this, success);

    protected void OnRead(byte[] bytes) => Service.ReadCallback?.Invoke(this, bytes);

    protected void OnError(int error) => Service.ErrorCallback?.Invoke(this, error);
}
