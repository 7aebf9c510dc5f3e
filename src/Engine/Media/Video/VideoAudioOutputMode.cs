namespace GameEngine;

/// <summary>Whether a video player's sound is played, and through what.</summary>
public enum VideoAudioOutputMode
{
    None = 0,
    AudioSource = 1,
}
