namespace GameEngine.UI;

/// <summary>
/// Rebuilds dirty UI once per frame, in the layout phase of the frame: root canvases take the screen
/// size first, then every element queued for layout (parents before children) runs the layout steps,
/// then every queued graphic runs the render steps. An element is queued at most once; one queued while
/// its own kind is being rebuilt runs in the next frame. A frame with nothing queued does no work.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly RebuildQueue LayoutQueue = new();
    private static readonly RebuildQueue GraphicQueue = new();
    private static readonly List<ICanvasElement> Running = new();
    private static readonly List<int> Depths = new();
    private static bool _performing;

    static CanvasUpdateRegistry()
    {
        FramePhases.Add(FramePhase.Layout, PerformUpdate);
        Engine.AddResetHandler(ResetState);
    }

    /// <summary>True while the layout steps run.</summary>
    public static bool IsRebuildingLayout() => _rebuildingLayout;

    /// <summary>True while the graphic steps run.</summary>
    public static bool IsRebuildingGraphics() => _rebuildingGraphics;

    private static bool _rebuildingLayout;
    private static bool _rebuildingGraphics;

    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement element) => TryRegisterCanvasElementForLayoutRebuild(element);

    /// <summary>Queues an element for the layout steps; false when it is already queued.</summary>
    public static bool TryRegisterCanvasElementForLayoutRebuild(ICanvasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return LayoutQueue.Add(element);
    }

    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement element) => TryRegisterCanvasElementForGraphicRebuild(element);

    /// <summary>Queues an element for the render steps; false when it is already queued.</summary>
    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return GraphicQueue.Add(element);
    }

    /// <summary>Removes an element from both queues (a disabled or destroyed element).</summary>
    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        LayoutQueue.Remove(element);
        GraphicQueue.Remove(element);
    }

    /// <summary>Runs the update now (the frame does this in its layout phase); nested calls do nothing.</summary>
    internal static void PerformUpdate()
    {
        if (_performing)
            return;
        _performing = true;
        try
        {
            Canvas.UpdateRootCanvases();

            _rebuildingLayout = true;
            TakeQueue(LayoutQueue);
            SortByDepth();
            for (var step = CanvasUpdate.Prelayout; step <= CanvasUpdate.PostLayout; step++)
                RunStep(step);
            for (var i = 0; i < Running.Count; i++)
                Safely(Running[i], static e => e.LayoutComplete());
            Running.Clear();
            _rebuildingLayout = false;

            _rebuildingGraphics = true;
            TakeQueue(GraphicQueue);
            for (var step = CanvasUpdate.PreRender; step <= CanvasUpdate.LatePreRender; step++)
                RunStep(step);
            for (var i = 0; i < Running.Count; i++)
                Safely(Running[i], static e => e.GraphicUpdateComplete());
            Running.Clear();
        }
        finally
        {
            _rebuildingLayout = false;
            _rebuildingGraphics = false;
            _performing = false;
        }
    }

    private static void TakeQueue(RebuildQueue queue)
    {
        Running.Clear();
        queue.TakeInto(Running);
        var keep = 0;
        for (var i = 0; i < Running.Count; i++)
        {
            var e = Running[i];
            if (!IsGone(e))
                Running[keep++] = e;
        }
        Running.RemoveRange(keep, Running.Count - keep);
    }

    private static void RunStep(CanvasUpdate step)
    {
        for (var i = 0; i < Running.Count; i++)
        {
            var e = Running[i];
            if (IsGone(e))
                continue;
            try
            {
                e.Rebuild(step);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex, e as EngineObject);
            }
        }
    }

    // Parents lay out before their children; insertion sort keeps queue order among equals and allocates nothing.
    private static void SortByDepth()
    {
        Depths.Clear();
        for (var i = 0; i < Running.Count; i++)
            Depths.Add(ParentCount(Running[i].transform));
        for (var i = 1; i < Running.Count; i++)
        {
            var e = Running[i];
            var d = Depths[i];
            var j = i - 1;
            while (j >= 0 && Depths[j] > d)
            {
                Running[j + 1] = Running[j];
                Depths[j + 1] = Depths[j];
                j--;
            }
            Running[j + 1] = e;
            Depths[j + 1] = d;
        }
    }

    private static int ParentCount(Transform t)
    {
        var n = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            n++;
        return n;
    }

    private static bool IsGone(ICanvasElement e)
    {
        try
        {
            return e.IsDestroyed();
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex, e as EngineObject);
            return true;
        }
    }

    private static void Safely(ICanvasElement e, Action<ICanvasElement> call) => Guarded.Invoke(call, e, e as EngineObject);

    private static void ResetState()
    {
        LayoutQueue.Clear();
        GraphicQueue.Clear();
        Running.Clear();
        Depths.Clear();
        _performing = _rebuildingLayout = _rebuildingGraphics = false;
    }
}
