using System.Collections;

namespace GameEngine;

/// <summary>Steps running routines once a frame; end-of-frame waits resume after rendering.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> Running = new();

    static RoutineScheduler() => Engine.AddResetHandler(Running.Clear, ResetStage.Work);

    public static int Count => Running.Count;

    public static Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>(2)).Add(routine);
        Running.Add(routine);
        routine.Step();
        return routine;
    }

    public static void ResumeFrame() => Resume(endOfFrame: false);

    public static void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private static void Resume(bool endOfFrame)
    {
        var count = Running.Count;
        var frame = Time.frameCount;
        for (var i = 0; i < count; i++)
        {
            var r = Running[i];
            if (r.IsDone || r.WaitsForEndOfFrame != endOfFrame)
                continue;
            // A routine that stepped during this frame's earlier phases waits for the next frame,
            // except an end-of-frame wait, which resumes in the frame it was yielded.
            if (!endOfFrame && r.LastStepFrame == frame)
                continue;
            if (r.Owner.IsDestroyed)
            {
                r.Stop();
                continue;
            }
            // A wait whose condition throws ends its routine, never the frame.
            if (!Guarded.TryInvoke(static (Routine waiting) => waiting.ReadyToResume(), r, out var ready, r.Owner))
            {
                r.Stop();
                continue;
            }
            if (ready)
                r.Step();
        }
        Running.RemoveAll(static r => r.IsDone);
    }
}
