/*
 * Builds a canvas holding a background, a sliced frame, a radial dial and a masked viewport with
 * six items. Build sets up the canvas scaler and then places each image through Add, which makes
 * the object, lays out its rectangle and puts the component on it. FrameSprite draws the frame's
 * texture in code, so no image asset is loaded. Each call of Build adds another canvas.
 */
using System.Numerics;
using GameEngine;
using GameEngine.UI;

namespace GameClient;

/// <summary>A small UI scene built in code until the start-up scenes exist: a panel, a sliced frame, a filled dial and a masked strip.</summary>
public static class DemoScene
{
    public static void Build()
    {
        var canvasObj = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvasObj.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The positions and sizes below are in units of this 1280×720 reference and scale with the
        // screen.
        scaler.referenceResolution = new Vector2(1280, 720);
        var root = canvasObj.Transform;

        // Anchors at 0 and 1 with a zero size stretch the image over the whole canvas.
        var background = Add<Image>(root, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        background.color = new Color(0.12f, 0.14f, 0.2f);

        var frame = Add<Image>(root, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(360, 240));
        frame.sprite = FrameSprite();
        frame.type = Image.Type.Sliced;
        frame.color = new Color(0.95f, 0.75f, 0.3f);

        var dial = Add<Image>(root, "Dial", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(150, 100), new Vector2(160, 160));
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.fillAmount = 0.7f;
        dial.color = new Color(0.3f, 0.8f, 0.5f);

        var viewport = Add<Image>(root, "Viewport", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(250, -160), new Vector2(400, 120));
        viewport.color = new Color(0.2f, 0.2f, 0.3f);
        viewport.SceneObject.AddComponent<Mask>();
        // With centred pivots the items sit at x = -40, 60 and so on to 460 in a strip 400 wide:
        // the first shows only 5 units and the last lies wholly outside. Their height of 160 also
        // exceeds the strip's 120, so the mask cuts on all sides.
        for (var i = 0; i < 6; i++)
        {
            var item = Add<Image>(viewport.Transform, "Item" + i, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-40 + i * 100, 0), new Vector2(90, 160));
            // i / 5f runs from 0 to 1 over the six items, so the 5 must change with the loop's
            // count.
            item.color = Color.Lerp(new Color(0.9f, 0.3f, 0.3f), new Color(0.3f, 0.5f, 0.95f), i / 5f);
        }
    }

    private static T Add<T>(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) where T : Component
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        // The cast holds because the object is created with a RectTransform.
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return obj.AddComponent<T>();
    }

    /// <summary>A 48×48 white frame with a 12-pixel dark rim, sliced by its rim.</summary>
    private static Sprite FrameSprite()
    {
        const int size = 48, rim = 12;
        var texture = new Texture2D(size, size) { Name = "Frame" };
        var pixels = texture.GetPixels32();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Only the outer 4 pixels are dark; the rest of the 12-pixel rim is white and the
                // middle light grey. Along a middle row x = 3 is dark, 4 to 11 white and 12 to 35
                // grey. The edge is tested first because its pixels lie in the rim as well.
                var edge = x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
                var inRim = x < rim || y < rim || x >= size - rim || y >= size - rim;
                pixels[y * size + x] = edge ? new Color32(60, 40, 20, 255) : inRim ? new Color32(255, 255, 255, 255) : new Color32(235, 235, 235, 255);
            }
        }
        texture.Apply();
        // The border equals the rim, so slicing keeps the corners at their size and stretches only
        // the sides and the even middle.
        return Sprite.Create(texture, new Vector4(rim, rim, rim, rim));
    }
}
