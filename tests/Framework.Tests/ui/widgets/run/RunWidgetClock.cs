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
}
