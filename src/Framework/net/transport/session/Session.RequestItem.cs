using System.Diagnostics.CodeAnalysis;
using Assets.Transport.Interface;

namespace Assets.Transport;

public partial class Session
{
    /// <summary>
    /// One request waiting for its answer. Whoever takes it out of the session's map owns it and completes it once;
    /// completing cancels its time-out wait, so answered requests leave no waits behind.
    /// </summary>
    [SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Completing cancels the source, which ends the time-out wait; a cancelled source without a timer holds nothing to release, and the wait may still read the token after completion.")]
    public sealed class RequestItem
    {
        private readonly CancellationTokenSource timeoutWait = new();

        public RequestItem(int messageId, OnResponseError? errorCallback, OnResponseSuccess? responseCallback)
        {
            MessageId = messageId;
            SentTime = DateTimeExtensions.UtcNow;
            ErrorCallback = errorCallback;
            ResponseCallback = responseCallback;
        }

        public int MessageId { get; }

        public DateTime SentTime { get; }

        public OnResponseError? ErrorCallback { get; }

        public OnResponseSuccess? ResponseCallback { get; }

        /// <summary>Completed with true when the item is answered or failed.</summary>
        public TaskCompletionSource<bool> Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        internal CancellationToken TimeoutToken => timeoutWait.Token;

        /// <summary>Posts the matching callback to the main thread; no response means the session is going away (5).</summary>
        public void Invoke(IResponse? resp)
        {
            try
            {
                PostCallback(resp);
            }
            finally
            {
                Complete();
            }
        }

        private void PostCallback(IResponse? resp)
        {
            if (resp == null)
            {
                var elapsed = (long)(DateTimeExtensions.UtcNow - SentTime).TotalMilliseconds;
                if (ErrorCallback is { } failed)
                    MainThreadContext.Post(() => failed(MessageId, ErrorCode.ERR_PeerDisconnect, elapsed));
            }
            else if (resp.ErrorCode > 0)
            {
                if (ErrorCallback is { } failed)
                    MainThreadContext.Post(() => failed(resp.MessageId, resp.ErrorCode, resp.ResponeTime));
            }
            else if (ResponseCallback is { } answered)
            {
                MainThreadContext.Post(() => answered(resp.MessageId, resp.Data, resp.ResponeTime));
            }
        }

        /// <summary>Ends the item without a callback: its time-out wait is dropped.</summary>
        internal void Complete()
        {
            try
            {
                Source.TrySetResult(true);
                timeoutWait.Cancel();
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }
}
