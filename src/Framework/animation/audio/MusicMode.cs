/// <summary>What the audio manager's music player is doing: nothing, one looping track, or a queue of tracks.</summary>
public enum MusicMode
{
    None = 0,
    Single = 1,
    Queue = 2,
}
