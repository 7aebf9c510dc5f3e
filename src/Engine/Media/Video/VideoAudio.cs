/*
 * Yields null until the stream's last declared frame has arrived, because Audio is filled only
 * then.
 */
namespace GameEngine;

/// <summary>Turns a complete stream's sound into an audio clip.</summary>
internal static class VideoAudio
{
    public static AudioClip? MakeClip(VideoFrameStream stream, string name)
    {
        if (stream.Header is not { HasAudio: true } header || stream.Audio is not { } samples)
            return null;
        // Length counts samples per channel: 96000 in 2 channels give 48000.
        var clip = AudioClip.Create(name, samples.Length / header.AudioChannels, header.AudioChannels, header.AudioSampleRate);
        clip.SetData(samples, 0);
        return clip;
    }
}
