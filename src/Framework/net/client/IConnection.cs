using System.Net;
using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>One connection of the older TCP stack: sends frames, runs its receive loop and tears down once.</summary>
public interface IConnection
{
    long ConnectionId { get; }

    DateTime LatestActiveTime { get; }

    bool Active { get; }

    long ConnectTime { get; set; }

    IPEndPoint? LocalEndPoint { get; }

    IPEndPoint? RemoteEndPoint { get; }

    /// <summary>Builds the frame and queues it; the outcome reaches the host's send callback.</summary>
    void BeginSend(IRequest request);

    /// <summary>Starts the receive loop; only the first call has an effect.</summary>
    void BeginReceive();

    /// <summary>Starts the teardown; <paramref name="reason"/> is the error behind it, null when asked for. Only the first call has an effect.</summary>
    void BeginDisconnect(Exception? reason);

    /// <summary>True once a teardown asked for (no error behind it) has begun: a frame that fails afterwards failed because of it.</summary>
    bool ClosedOnRequest { get; }
}
