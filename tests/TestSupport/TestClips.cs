using GameEngine;

namespace TestSupport;

/// <summary>Small clips of the engine's format whose frame i is a solid colour with red = 10 × i (PNG, so exact).</summary>
public static class TestClips
{
    public const int Width = 8;
    public const int Height = 6;

    public static byte Red(int frame) => (byte)(10 * frame);

    public static byte[] Make(int frames, uint fps = 30, int sampleRate = 0, int audioPerFrame = 0)
    {
        var header = new VideoClipHeader(Width, Height, fps, 1, (ulong)frames, sampleRate, sampleRate > 0 ? 1 : 0);
        using var bytes = new MemoryStream();
        using (var writer = new VideoClipWriter(bytes, header))
        {
            for (var i = 0; i < frames; i++)
            {
                if (audioPerFrame > 0)
                {
                    var block = new short[audioPerFrame];
                    Array.Fill(block, (short)(1000 * (i + 1)));
                    writer.AddAudio(block);
                }
                var picture = new Texture2D(Width, Height);
                picture.GetPixels32().Fill(new Color32(Red(i), 50, 100, 255));
                picture.Apply();
                writer.AddFrame(picture, png: true);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>The red channel of the frame the player shows.</summary>
    public static byte ShownRed(VideoPlayer player) => ((StreamingTexture)player.texture!).Pixels[0].R;
}
