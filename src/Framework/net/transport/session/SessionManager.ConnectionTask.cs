/*
 * Carries a session and its connect callbacks from the manager's pending queue to its waiting map,
 * where the reported outcome takes it out once.
 */
namespace Assets.Transport;

public partial class SessionManager
{
    /// <summary>One connect in progress with the callbacks that hear its outcome.</summary>
    public sealed class ConnectionTask
    {
        public ConnectionTask(Session session, OnConnectSuccess? onConnectedCallback, OnConnectFailed? onConnectFailedCallback)
        {
            Session = session;
            OnConnectedCallback = onConnectedCallback;
            OnConnectFailedCallback = onConnectFailedCallback;
        }

        public Session Session { get; }

        public OnConnectSuccess? OnConnectedCallback { get; }

        /// <summary>
        /// May be null: a failed connect still disposes the session, unannounced.
        /// </summary>
        public OnConnectFailed? OnConnectFailedCallback { get; }
    }
}
