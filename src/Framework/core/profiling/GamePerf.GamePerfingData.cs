public sealed partial class GamePerf
{
    /// <summary>One measurement under way.</summary>
    public sealed class GamePerfingData(string key, string parentKey)
    {
        private string? _realKey;

        public string key { get; } = key;

        public string parentKey { get; } = parentKey;

        /// <summary>Real seconds since start-up at which the measured span began.</summary>
        public double beginTime { get; internal set; }

        /// <summary>Seconds the profiler itself spent on this measurement.</summary>
        public double runTime { get; internal set; }

        public string realKey => _realKey ??= RealKeyOf(key, parentKey);
    }
}
