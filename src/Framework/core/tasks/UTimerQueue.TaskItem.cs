public sealed partial class UTimerQueue
{
    /// <summary>One timed item: fires its event, then holds the queue for its duration.</summary>
    [Serializable]
    public sealed class TaskItem
    {
        [Serialized] private string _taskName = string.Empty;
        [Serialized] private float _duration;
        [Serialized] private bool _skipTask;
        public EngineEvent taskEvent = new();
        private Action? taskCallBack;
        private float taskResult;

        public string taskName
        {
            get => _taskName;
            set => _taskName = value;
        }

        /// <summary>Seconds of scaled time the queue waits after this item fires.</summary>
        public float duration
        {
            get => _duration;
            set => _duration = value;
        }

        public bool skipTask
        {
            get => _skipTask;
            set => _skipTask = value;
        }

        public void SetTaskCallBack(Action? callBack) => taskCallBack = callBack;

        /// <summary>Called from the item's event or callback: the next item starts at once.</summary>
        public void Cancel() => taskResult = -1;

        /// <summary>Drops the item's listeners; the engine does not call this.</summary>
        public void OnDestroy()
        {
            taskEvent.RemoveAllListeners();
            taskCallBack = null;
        }

        public float ExecTask()
        {
            if (_skipTask)
                return 0;
            taskResult = _duration;
            taskEvent.Invoke();
            taskCallBack?.Invoke();
            EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ExecTask done. Lasting[{0}]", taskResult));
            return taskResult;
        }
    }
}
