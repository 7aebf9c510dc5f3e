public sealed partial class AudioPlayer
{
    /// <summary>What <see cref="Play"/>, <see cref="Pause"/> and <see cref="Stop"/> act on.</summary>
    public enum AudioType
    {
        All = 0,
        Sound = 1,
        MusicSingle = 2,
        MusicQueue = 3,
    }
}
