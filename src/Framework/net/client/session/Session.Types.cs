namespace Assets.Network;

public sealed partial class Session
{
    /// <summary>Why a session's connection ended, as its disconnect handlers hear it.</summary>
    public enum SessionErrorType
    {
        /// <summary>Closed on request, without an error.</summary>
        SET_NONE = 1,

        /// <summary>The connection reported an error.</summary>
        SET_ERROR = 2,

        /// <summary>The connection ended with an error as its reason, or the answer watchdog closed it.</summary>
        SET_OVERTIME = 3,
    }

    public delegate void OnSendResponse(int messageId, byte[] data, long responseTime);

    public delegate void OnSendFailed(int messageId, int errorCode, long responseTime);

    public delegate void OnBroadcast(int commandId, byte[] data);

    public delegate void OnDisconnected(int errorCode, SessionErrorType type);
}
