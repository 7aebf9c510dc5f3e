using GameEngine;
using GameEngine.UI;
using SkiaSharp;

namespace GameClient;

/// <summary>
/// The media corner of the animation samples: writes a two-second clip of the engine's format (frames drawn with Skia,
/// a beep on each bounce) into the cache folder once and loops it with sound on the child "Video", and shows the
/// packaged disc through the web-image cache on the child "WebImage" (a file address, so no network is needed).
/// Each is drawn only once it has a picture: an image without one would show as a white box.
/// </summary>
public sealed class MediaSample : Behaviour
{
    private const int Width = 160, Height = 90, FrameRate = 24, FrameCount = 48, SampleRate = 22050;

    private RawImage? _video;

    protected override void Start()
    {
        var clip = Path.Combine(Application.temporaryCachePath, "media-sample" + VideoClipFormat.Extension);
        if (!File.Exists(clip))
            WriteClip(clip);
        if (Transform.Find("Video")?.SceneObject.GetComponent<MediaPlayer>() is { } player)
        {
            _video = player.videoImage;
            _video.Enabled = false;
            player.PlayVideoByUrl(clip, true);
        }
        if (Transform.Find("WebImage")?.SceneObject.GetComponent<UIImageLoader>() is { targetImage: { } image } loader)
        {
            image.Enabled = false;
            loader.LoadImage(new Uri(Application.packagePath + "/Resources/UI/Disc.png").AbsoluteUri, image, null, () => image.Enabled = true);
        }
    }

    protected override void Update()
    {
        // The player hands its texture to the image once the first frame is there.
        if (_video is { } video && video.IsAlive() && !video.Enabled && video.texture is not null)
            video.Enabled = true;
    }

    private static void WriteClip(string path)
    {
        var temporary = path + ".tmp";
        using (var file = File.Create(temporary))
        using (var writer = new VideoClipWriter(file, new VideoClipHeader(Width, Height, FrameRate, 1, FrameCount, SampleRate, 1)))
        {
            using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
            using var paint = new SKPaint { IsAntialias = true };
            var samplesPerFrame = SampleRate / FrameRate;
            var sound = new short[samplesPerFrame];
            for (var i = 0; i < FrameCount; i++)
            {
                // A ball that bounces twice a second across a dusk gradient.
                var phase = i % (FrameCount / 4) / (FrameCount / 4f);
                var x = 20 + (Width - 40) * (i / (float)(FrameCount - 1));
                var y = Height - 15 - 55 * 4 * phase * (1 - phase);
                var canvas = surface.Canvas;
                paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                    [new SKColor(40, 30, 90), new SKColor(230, 120, 60)], SKShaderTileMode.Clamp);
                canvas.DrawRect(0, 0, Width, Height, paint);
                paint.Shader?.Dispose();
                paint.Shader = null;
                paint.Color = SKColors.White;
                canvas.DrawCircle(x, y, 10, paint);
                for (var s = 0; s < sound.Length; s++)
                    sound[s] = phase < 0.1f ? (short)(6000 * MathF.Sin(2 * MathF.PI * 880 * s / SampleRate)) : (short)0;
                writer.AddAudio(sound);
                using var image = surface.Snapshot();
                using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 85);
                writer.AddFrame(jpeg.AsSpan());
            }
        }
        File.Move(temporary, path, overwrite: true);
    }
}
