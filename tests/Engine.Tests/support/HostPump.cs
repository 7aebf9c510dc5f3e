namespace GameEngine.Tests.support;

/// <summary>Runs frames until a background-backed engine operation completes, waiting for its work between frames instead of sleeping.</summary>
public static class HostPump
{
    public static void RunUntilDone(this HeadlessHost host, AsyncOperation operation, int maxFrames = 100)
    {
        for (var i = 0; i < maxFrames && !operation.isDone; i++)
        {
            if (operation is IBackgroundOperation background && !background.BackgroundWork.IsCompleted)
                background.BackgroundWork.Wait(TimeSpan.FromSeconds(30));
            host.Step();
        }
        if (!operation.isDone)
            throw new TimeoutException($"The operation did not complete within {maxFrames} frames.");
    }
}
