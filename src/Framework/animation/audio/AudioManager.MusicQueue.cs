public sealed partial class AudioManager
{
    /// <summary>The running music queue: its name, the index last asked of the hook, the pause between tracks and its state.</summary>
    public sealed class MusicQueue
    {
        internal const int NotStarted = 0;
        internal const int Playing = 1;
        internal const int Paused = 2;
        internal const int Stopped = 3;

        public string name = "";

        /// <summary>The index of the track last requested, counted from 1.</summary>
        public int index;

        /// <summary>Seconds of scaled time between the end of one track and the request for the next.</summary>
        public float intervalTime;

        public int state = NotStarted;
    }
}
