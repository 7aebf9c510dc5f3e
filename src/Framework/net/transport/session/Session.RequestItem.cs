using System.Diagnostics.CodeAnalysis;
using Assets.Transport.Interface;

namespace Assets.Transport;

public partial class Session
{
    /// <summary>
    /// One request waiting for its answer. Whoever takes it out of the session's map owns it and completes it once.
    /// The item is also what its main-thread callback is posted with, so an answer travels without a closure; its
    /// place in the session's time-out order is dropped once it is completed.
    /// </summary>
    public sealed class RequestItem : IWaitingRequest
    {
        private static readonly SendOrPostCallback RunPosted = static state => ((RequestItem)state!).RunPostedCallback();

        private TaskCompletionSource<bool>? source;
        private int completed;
        private int posted;
        private IResponse? answer;
        private long failedAfter;

        public RequestItem(int messageId, OnResponseError? errorCallback, OnResponseSuccess? responseCallback)
        {
            MessageId = messageId;
            SentTime = DateTimeExtensions.UtcNow;
            ErrorCallback = errorCallback;
            ResponseCallback = responseCallback;
        }

        public int MessageId { get; }

        int IWaitingRequest.WaitingId => MessageId;

        public DateTime SentTime { get; }

        public OnResponseError? ErrorCallback { get; }

        public OnResponseSuccess? ResponseCallback { get; }

        /// <summary>Completed with true when the item is answered or failed; made on first use, already completed when that comes after.</summary>
        public TaskCompletionSource<bool> Source
        {
            get
            {
                var current = Volatile.Read(ref source);
                if (current != null)
                    return current;
                var made = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                current = Interlocked.CompareExchange(ref source, made, null) ?? made;
                // Either the completion saw the source, or this sees the completion.
                if (Volatile.Read(ref completed) != 0)
                    current.TrySetResult(true);
                return current;
            }
        }

        internal bool IsCompleted => Volatile.Read(ref completed) != 0;

        /// <summary>When the wait runs out, in scaled seconds of <see cref="Time.TimeAsDouble"/>; set as the request is sent.</summary>
        internal double Deadline { get; set; }

        /// <summary>The first frame in which the wait may run out: never the frame that sent the request.</summary>
        internal int DueFrame { get; set; }

        internal int TimeoutMs { get; set; }

        /// <summary>The next item of the same time-out in the session's order of deadlines.</summary>
        internal RequestItem? NextWaiting { get; set; }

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
            var elapsed = resp == null ? (long)(DateTimeExtensions.UtcNow - SentTime).TotalMilliseconds : 0;
            var callback = resp == null || resp.ErrorCode > 0 ? (Delegate?)ErrorCallback : ResponseCallback;
            if (callback == null)
                return;
            // An item is invoked once by its owner; a second invoke of the same item gets a closure of its own.
            if (Interlocked.Exchange(ref posted, 1) != 0)
            {
                PostAgain(resp, elapsed);
                return;
            }
            answer = resp;
            failedAfter = elapsed;
            MainThreadContext.PostState(RunPosted, this);
        }

        private void RunPostedCallback() => Run(answer, failedAfter);

        // Apart from PostCallback, whose every call would otherwise make this closure.
        private void PostAgain(IResponse? resp, long elapsed) => MainThreadContext.Post(() => Run(resp, elapsed));

        private void Run(IResponse? resp, long elapsed)
        {
            if (resp == null)
                ErrorCallback?.Invoke(MessageId, ErrorCode.ERR_PeerDisconnect, elapsed);
            else if (resp.ErrorCode > 0)
                ErrorCallback?.Invoke(resp.MessageId, resp.ErrorCode, resp.ResponeTime);
            else
                ResponseCallback?.Invoke(resp.MessageId, resp.Data, resp.ResponeTime);
        }

        /// <summary>Ends the item without a callback.</summary>
        internal void Complete()
        {
            Volatile.Write(ref completed, 1);
            try
            {
                Volatile.Read(ref source)?.TrySetResult(true);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }
}
