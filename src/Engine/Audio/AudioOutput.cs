namespace GameEngine;

/// <summary>The audio output the host installed; the headless host leaves the silent one. Reset restores the silent one.</summary>
public static class AudioOutput
{
    private static IAudioOutput _current = NullAudioOutput.Instance;

    static AudioOutput() => Engine.AddResetHandler(() => _current = NullAudioOutput.Instance);

    public static IAudioOutput Current
    {
        get => _current;
        set => _current = value ?? NullAudioOutput.Instance;
    }
}
