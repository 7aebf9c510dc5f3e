namespace GameEngine;

/// <summary>
/// The main thread's synchronisation context, so <c>await</c> in engine code resumes on the main thread. Each
/// <see cref="EngineSession"/> has its own: posts go to <see cref="MainThreadQueue.Main"/> under the context's
/// session, so a continuation of work begun before a reset never runs after it. Posts never run inline; they run
/// in post order when the frame loop drains the queue. A send from the main thread first drains the queue, then
/// runs the callback; a send from elsewhere waits for the drain (and is released if the session ends first).
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    private static readonly SendOrPostCallback RunSend = static state => ((PendingSend)state!).Run();
    private static readonly SendOrPostCallback ReleaseSend = static state => ((PendingSend)state!).Release();

    internal EngineSynchronizationContext(EngineSession session) => Session = session;

    /// <summary>The context of the current session.</summary>
    public static EngineSynchronizationContext Instance => Engine.Session.SynchronizationContext;

    public EngineSession Session { get; }

    /// <summary>Posts of any front end waiting for the main-thread queue's next drain.</summary>
    public int PendingCount => MainThreadQueue.Main.PendingCount;

    public override void Post(SendOrPostCallback d, object? state) => MainThreadQueue.Main.Post(Session, d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsCurrent)
        {
            MainThreadQueue.Main.Drain();
            d(state);
            return;
        }
        using var pending = new PendingSend(d, state);
        MainThreadQueue.Main.Post(Session, RunSend, pending, ReleaseSend);
        pending.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>A send from another thread: the sender waits until the main thread ran it or dropped it.</summary>
    private sealed class PendingSend(SendOrPostCallback callback, object? state) : IDisposable
    {
        private readonly ManualResetEventSlim _done = new();
        private Exception? _error;

        public void Run()
        {
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                _error = e;
            }
            finally
            {
                _done.Set();
            }
        }

        public void Release() => _done.Set();

        public void Wait()
        {
            _done.Wait();
            if (_error is not null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(_error);
        }

        public void Dispose() => _done.Dispose();
    }
}
