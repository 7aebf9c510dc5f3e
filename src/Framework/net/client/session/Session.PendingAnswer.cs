using Assets.Network.Interface;
using Assets.Network.Utility;
using TaskFactory = Assets.Network.Utility.TaskFactory;

namespace Assets.Network;

public sealed partial class Session
{
    /// <summary>
    /// One request's way back to its callbacks: the host tells it the outcome on a completion thread, and it is
    /// itself what is queued for the main thread, where the callback runs and the session notes the answer. One
    /// object per request instead of two forwarding closures and a third for the hand-over.
    /// </summary>
    private sealed class PendingAnswer(Session session, int messageId, OnSendResponse onResponse, OnSendFailed onFailed) : IRequestSink
    {
        private static readonly SendOrPostCallback DeliverQueued = static state => ((PendingAnswer)state!).DeliverGuarded();

        private IResponse? _response;
        private int _errorCode;
        private long _responseTime;
        private int _queued;

        public void OnResponse(IResponse response)
        {
            if (IsFirstOutcome())
            {
                _response = response;
                TaskFactory.QueueOnMainThread(DeliverQueued, this);
            }
            else
            {
                QueueAgain(response, 0, 0);
            }
        }

        public void OnFailed(int errorCode, long responseTime)
        {
            if (IsFirstOutcome())
            {
                (_errorCode, _responseTime) = (errorCode, responseTime);
                TaskFactory.QueueOnMainThread(DeliverQueued, this);
            }
            else
            {
                QueueAgain(null, errorCode, responseTime);
            }
        }

        // A request has one outcome; should a second come, it travels in a closure of its own rather than overwrite the first.
        private bool IsFirstOutcome() => Interlocked.Exchange(ref _queued, 1) == 0;

        // Apart from its callers, whose every call would otherwise make this closure.
        private void QueueAgain(IResponse? response, int errorCode, long responseTime) =>
            TaskFactory.QueueOnMainThread(() => Deliver(response, errorCode, responseTime));

        // Guarded as the task factory guards its actions: a callback that throws is logged.
        private void DeliverGuarded()
        {
            try
            {
                Deliver(_response, _errorCode, _responseTime);
            }
            catch (Exception e)
            {
                Logger.Default.LogError("{0}", e);
            }
        }

        private void Deliver(IResponse? response, int errorCode, long responseTime)
        {
            session._lastPingTime = Time.realtimeSinceStartup;
            if (response is not null)
                onResponse(messageId, response.Data ?? [], response.ResponeTime);
            else
                onFailed(messageId, errorCode, responseTime);
        }
    }
}
