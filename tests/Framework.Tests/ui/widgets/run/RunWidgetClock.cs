namespace Framework.Tests.ui.widgets.run;

/// <summary>A frame loop whose game clock follows its loop clock, stepped once so it has started.</summary>
internal static class RunWidgetClock
{
    public static GameLoop StartedLoop(HeadlessHost host)
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack((ms, _) => ms);
        host.Step();
        return loop;
    }

    /// <summary>A started frame loop whose game clock stays at 0 until <paramref name="gameStarted"/> answers true.</summary>
    public static GameLoop HeldGameClock(HeadlessHost host, Func<bool> gameStarted)
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack((ms, _) => gameStarted() ? ms : 0);
        host.Step();
        return loop;
    }
}
