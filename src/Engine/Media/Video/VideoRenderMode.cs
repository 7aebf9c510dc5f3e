namespace GameEngine;

/// <summary>Where a video player puts its frames: only its own texture, or also a render texture.</summary>
public enum VideoRenderMode
{
    APIOnly = 0,
    RenderTexture = 1,
}
