/*
 * Build makes a canvas, fills it for the named scene and returns the graphics in the order they
 * were created, which is also their order as children of the canvas. Stretched, Sliced and Label
 * each set up one kind of graphic on top of Place, which fixes its rectangle in canvas pixels from
 * the bottom-left corner. Textures are generated in code by Gradient and FrameSprite. Marker
 * stands apart on a second canvas and is not in the returned list, so a picture drawn from that
 * list lacks it.
 */
using System.Numerics;
using GameEngine.UI;

namespace GameEngine.Benchmarks.UI;

/// <summary>The measured screens at 1280×720, built from engine graphics: sketches of the two shipped screens and two synthetic loads.</summary>
internal static class UIScenes
{
    public const int Width = 1280, Height = 720;

    /// <summary>
    /// Compile-time constants, because the benchmarks name them in Params attributes; Build
    /// switches on the same strings.
    /// </summary>
    public const string Agreement = "Agreement", Loader = "Loader", Images200 = "Images200", Images200Glyphs2000 = "Images200+Glyphs2000";

    /// <summary>Builds the scene under a new overlay canvas and returns its graphics in drawing order.</summary>
    public static List<Graphic> Build(string scene)
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var graphics = new List<Graphic>();
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans");
        switch (scene)
        {
            case Agreement:
                graphics.Add(Stretched(canvas, Gradient(64), 0, 0, Width, Height));
                graphics.Add(Label(canvas, font, "Resident Client", 40, 440, 640, 400, 60));
                graphics.Add(Sliced(canvas, 260, 140, 760, 460));
                graphics.Add(Label(canvas, font, "User Agreement and Privacy Policy", 32, 300, 520, 680, 60));
                graphics.Add(Label(canvas, font,
                    "Before you play, please read the User Agreement and the Privacy Policy. They explain how the game works " +
                    "with your account and what data it keeps. Tap Accept to agree and start the game.", 24, 300, 380, 680, 130));
                for (var i = 0; i < 4; i++)
                {
                    // Two columns and two rows: i = 0 and 1 sit at y = 285, i = 2 and 3 at y =
                    // 170, with even numbers at x = 320 and odd ones at 660. Each frame is added
                    // before its label so that the text lies on top.
                    float x = i % 2 == 0 ? 320 : 660, y = i < 2 ? 285 : 170;
                    graphics.Add(Sliced(canvas, x, y, 300, 50));
                    graphics.Add(Label(canvas, font, i switch { 0 => "User Agreement", 1 => "Privacy Policy", 2 => "Decline", _ => "Accept" }, 24, x, y, 300, 50));
                }
                break;
            case Loader:
                graphics.Add(Stretched(canvas, Gradient(64), 0, 0, Width, Height));
                graphics.Add(Label(canvas, font, "Updating resources", 48, 40, 520, 1200, 80));
                graphics.Add(Label(canvas, font, "Checking the resource packs of this version, please wait a moment", 24, 40, 450, 1200, 50));
                graphics.Add(Sliced(canvas, 480, 200, 320, 70));
                graphics.Add(Label(canvas, font, "Details", 28, 480, 200, 320, 70));
                graphics.Add(Sliced(canvas, 190, 40, 900, 20));
                // The bar takes the same rectangle as the sliced track added just before it, and a
                // fill of 0.4 covers 360 of its 900 pixels.
                var bar = Stretched(canvas, Gradient(16), 190, 40, 900, 20);
                bar.type = Image.Type.Filled;
                bar.fillMethod = Image.FillMethod.Horizontal;
                bar.fillAmount = 0.4f;
                graphics.Add(bar);
                break;
            case Images200:
            case Images200Glyphs2000:
                // One sprite serves all 200 images, so they share a single texture.
                var sprite = Sprite.Create(Gradient(64));
                for (var i = 0; i < 200; i++)
                {
                    // Twenty columns 60 apart and ten rows 70 apart. At 80 wide, neighbours in a
                    // row overlap by 20 pixels, and the last image ends at 1220 by 690, inside the
                    // screen.
                    var image = Place<Image>(canvas, i % 20 * 60, i / 20 * 70, 80, 60);
                    image.sprite = sprite;
                    // Green falls from 1 to 0.005, so the first image is untinted and each of the
                    // others has a tint of its own.
                    image.color = new Color(1, 1 - i / 200f, 1, 1);
                    graphics.Add(image);
                }
                // The scene without glyphs ends here; the other one goes on to add the text.
                if (scene == Images200)
                    break;
                const string characters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
                // Two copies of 62 characters make 124, enough for the last window, 19 to 119.
                var line = string.Concat(Enumerable.Repeat(characters, 2));
                for (var i = 0; i < 20; i++)
                {
                    // Twenty lines of 100 characters give the 2,000 glyphs. Each starts one
                    // character later, so no two lines are equal, and the top one ends at y = 705.
                    var text = Label(canvas, font, line[i..(i + 100)], 16, 20, 10 + i * 35, 1240, 30);
                    text.alignment = TextAnchor.UpperLeft;
                    // Lets a line run past its 1240 pixels instead of wrapping, which would push
                    // glyphs onto further lines.
                    text.horizontalOverflow = HorizontalWrapMode.Overflow;
                    graphics.Add(text);
                }
                break;
            default:
                throw new ArgumentException($"No scene '{scene}'.", nameof(scene));
        }
        return graphics;
    }

    /// <summary>A thin plain strip down the left edge whose colour a frame can change to force every band to be drawn again.</summary>
    public static Image Marker()
    {
        var canvas = new SceneObject("marker canvas", typeof(RectTransform), typeof(Canvas));
        // Sorts the marker above the scene's canvas, whose order is left at its default, so no
        // scene graphic hides the colour change.
        canvas.GetComponent<Canvas>()!.sortingOrder = 10;
        return Place<Image>(canvas, 0, 0, 2, Height);
    }

    /// <summary>
    /// Red rises with the column and green with the row, in integer steps: for size 64 the last
    /// column gets 63 * 255 / 64 = 251. Alpha is 255 throughout, so the texture is opaque. The
    /// texels are written in place and then published by Apply.
    /// </summary>
    public static Texture2D Gradient(int size)
    {
        var texture = new Texture2D(size, size);
        var pixels = texture.GetPixels32();
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)(i % size * 255 / size), (byte)(i / size * 255 / size), 120, 255);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// A 4-texel dark rim around a lighter fill whose red cycles from 210 to 217. The 12-texel
    /// borders contain the whole rim and leave a 24 by 24 centre to stretch. Each call creates a
    /// new texture, so sliced frames do not share one.
    /// </summary>
    private static Sprite FrameSprite()
    {
        var texture = new Texture2D(48, 48);
        var pixels = texture.GetPixels32();
        for (var y = 0; y < 48; y++)
        {
            for (var x = 0; x < 48; x++)
            {
                var rim = x < 4 || y < 4 || x >= 44 || y >= 44;
                pixels[y * 48 + x] = rim ? new Color32(60, 40, 20, 255) : new Color32((byte)(210 + x % 8), 200, 160, 255);
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Vector4(12, 12, 12, 12));
    }

    /// <summary>
    /// The image type is left at its default here; the loader's bar changes it afterwards.
    /// </summary>
    private static Image Stretched(SceneObject canvas, Texture2D texture, float x, float y, float w, float h)
    {
        var image = Place<Image>(canvas, x, y, w, h);
        image.sprite = Sprite.Create(texture);
        return image;
    }

    private static Image Sliced(SceneObject canvas, float x, float y, float w, float h)
    {
        var image = Place<Image>(canvas, x, y, w, h);
        image.sprite = FrameSprite();
        image.type = Image.Type.Sliced;
        return image;
    }

    /// <summary>
    /// Centred dark text by default; a caller that needs another alignment or overflow sets it on
    /// the returned object.
    /// </summary>
    private static Text Label(SceneObject canvas, Font font, string content, int size, float x, float y, float w, float h)
    {
        var text = Place<Text>(canvas, x, y, w, h);
        text.font = font;
        text.fontSize = size;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(0.15f, 0.1f, 0.05f, 1);
        text.text = content;
        return text;
    }

    /// <summary>A child of the canvas placed by its bottom-left corner in canvas pixels.</summary>
    private static T Place<T>(SceneObject canvas, float x, float y, float w, float h) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(canvas.Transform, false);
        // With both anchors and the pivot at zero, sizeDelta is the size itself and
        // anchoredPosition the offset between the two bottom-left corners.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        // The graphic is added last, when its rectangle already has its parent, size and position.
        return obj.AddComponent<T>();
    }
}
