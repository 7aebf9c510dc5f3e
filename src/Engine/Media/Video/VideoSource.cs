namespace GameEngine;

/// <summary>Where a video player takes its clip from.</summary>
public enum VideoSource
{
    VideoClip = 0,
    Url = 1,
}
