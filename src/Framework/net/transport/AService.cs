using System.Net;

namespace Assets.Transport;

/// <summary>
/// Makes and keeps the channels of one kind, and holds the four callbacks through which its channels report to
/// the owner. Channel ids come from one sequence shared by every service (channels are made on the main thread),
/// so the first channel after start or reset gets 1001.
/// </summary>
public abstract class AService : IDisposable
{
    private const uint FirstChannelIdSequence = 1000;

    protected static uint channelIdSequence = FirstChannelIdSequence;

    static AService() => Engine.AddResetHandler(() => channelIdSequence = FirstChannelIdSequence);

    /// <summary>Connect time-out in milliseconds, for the kinds that use one.</summary>
    public int ConnectTimeout { get; set; } = 10000;

    public Action<AChannel>? AcceptCallback { get; private set; }

    public Action<AChannel, bool>? ConnectedCallback { get; private set; }

    public Action<AChannel, int>? ErrorCallback { get; private set; }

    /// <summary>Receives one whole frame, or a buffer that begins with one.</summary>
    public Action<AChannel, byte[]>? ReadCallback { get; private set; }

    public bool Disposed { get; private set; }

    public abstract AChannel ConnectChannel(IPEndPoint ipEndPoint);

    public abstract AChannel ConnectChannel(string address);

    public abstract AChannel? GetChannel(uint id);

    public abstract void Remove(uint channelId);

    public abstract void Update();

    public virtual void Dispose()
    {
        Disposed = true;
        GC.SuppressFinalize(this);
    }

    public uint CreateChannelId() => ++channelIdSequence;

    public void BindAcceptCallback(Action<AChannel> callback) => AcceptCallback = callback;

    public void BindConnectedCallback(Action<AChannel, bool> callback) => ConnectedCallback = callback;

    public void BindErrorCallback(Action<AChannel, int> callback) => ErrorCallback = callback;

    public void BindReadCallback(Action<AChannel, byte[]> callback) => ReadCallback = callback;

    protected void OnAccept(AChannel channel) => AcceptCallback?.Invoke(channel);
}
