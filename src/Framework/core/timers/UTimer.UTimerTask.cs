public sealed partial class UTimer
{
    /// <summary>
    /// One named timer task: a delay to its first firing, then repeats at an interval, then completion.
    /// "Waiting to start", "stopped" and "started at a clock time" are separate states, so a task started
    /// when its clock reads 0 runs like any other.
    /// </summary>
    [Serializable]
    public sealed class UTimerTask
    {
        public string taskName = string.Empty;
        public float delayTime;
        public float repeatTime;
        public int repeatCount;
        public EngineEvent? startEvent;
        public EngineEvent? taskEvent;
        public EngineEvent? repeateEvent;
        public EngineEvent? completeEvent;
        public Action? startEventCallBack;
        public Action? taskEventCallBack;
        public Action? repeatEventCallBack;
        public Action? completeEventCallBack;

        internal TaskState State = TaskState.Stopped;
        private double _beginTime;

        /// <summary>Clock time of the start; 0 while waiting to start, stopped or complete.</summary>
        public float beginTime => State == TaskState.Running ? (float)_beginTime : 0f;

        /// <summary>-1 before the first firing, then the number of repeats fired.</summary>
        public int allreadyRepeate { get; internal set; } = -1;

        internal void Restart()
        {
            State = TaskState.Waiting;
            allreadyRepeate = -1;
        }

        internal void Stop()
        {
            State = TaskState.Stopped;
            allreadyRepeate = -1;
        }

        /// <summary>Advances the task to clock time <paramref name="time"/>; a callback that throws is logged against <paramref name="owner"/>.</summary>
        internal void Advance(double time, UTimer owner)
        {
            if (State == TaskState.Waiting)
            {
                State = TaskState.Running;
                _beginTime = time;
                startEvent?.Invoke();
                Guarded.Invoke(startEventCallBack, owner);
                if (State != TaskState.Running)
                    return;
            }
            var due = _beginTime + delayTime;
            if (allreadyRepeate == -1)
            {
                if (time > due)
                {
                    // No completion test in the update of the first firing.
                    allreadyRepeate = 0;
                    taskEvent?.Invoke();
                    Guarded.Invoke(taskEventCallBack, owner);
                    return;
                }
            }
            else if (time > due + (double)repeatTime * (allreadyRepeate + 1))
            {
                allreadyRepeate++;
                repeateEvent?.Invoke();
                Guarded.Invoke(repeatEventCallBack, owner);
            }
            if (State == TaskState.Running && (repeatTime == 0 || repeatCount > 0) && allreadyRepeate >= repeatCount)
            {
                State = TaskState.Stopped;
                completeEvent?.Invoke();
                Guarded.Invoke(completeEventCallBack, owner);
            }
        }
    }

    internal enum TaskState
    {
        Stopped,
        Waiting,
        Running,
    }
}
