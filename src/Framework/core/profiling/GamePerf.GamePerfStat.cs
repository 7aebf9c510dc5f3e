public sealed partial class GamePerf
{
    /// <summary>Statistics of one real key.</summary>
    public sealed class GamePerfStat(string key, string parentKey)
    {
        private string? _realKey;

        public string key { get; } = key;

        public string parentKey { get; } = parentKey;

        public string realKey => _realKey ??= RealKeyOf(key, parentKey);

        public int totalTimes { get; internal set; }

        /// <summary>Sum of measured times in ms, unrounded.</summary>
        public double totalCostTime { get; internal set; }

        /// <summary>Sum of the profiler's own overhead in ms.</summary>
        public double totalRunTime { get; internal set; }

        /// <summary>Last measured time in ms, rounded to 0.1 ms.</summary>
        public double lastCostTime { get; internal set; }

        public List<double> recordList { get; } = new();

        public List<string> childList { get; } = new();

        public int statLevel { get; internal set; }
    }
}
