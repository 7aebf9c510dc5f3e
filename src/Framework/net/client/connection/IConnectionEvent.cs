using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>What a connection reports to its host; every call comes on one of the connection's socket threads.</summary>
public interface IConnectionEvent
{
    /// <summary>A frame left completely (<see cref="Constants.ErrorCode_Sucessful"/>) or failed with the code.</summary>
    void OnSendCallback(IConnection connection, IRequest request, int errorCode);

    void OnMessageReceived(IConnection connection, IResponse response);

    /// <summary>The teardown finished; <paramref name="reason"/> is the error behind it, null when asked for.</summary>
    void OnDisconnected(IConnection connection, Exception? reason);

    void OnConnectionError(IConnection connection, Exception error);
}
