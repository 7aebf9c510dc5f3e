namespace GameEngine;

/// <summary>
/// The ear of the scene: a component marking the listener, with the global volume and pause. While paused, no
/// source's time advances and the output is paused; sources keep answering <c>isPlaying</c> as before.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;
    private static bool _pause;

    static AudioListener() => Engine.AddResetHandler(() =>
    {
        _volume = 1f;
        _pause = false;
    });

    /// <summary>Global volume from 0 to 1; playing sources apply a change on their next update.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public static bool pause
    {
        get => _pause;
        set
        {
            if (_pause == value)
                return;
            _pause = value;
            AudioOutput.Current.SetPaused(value);
        }
    }
}
