/*
 * Checks that Image and Text settings, including references to sprite and font assets, survive
 * being read from a JSON document, written out and read again. The constructor fills a temporary
 * content folder with the assets the document names, and the test compares both the first tree and
 * its copy with the same expected values.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui;

[Collection(EngineCollection.Name)]
public sealed class UIDocumentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _content = new();

    public UIDocumentTests()
    {
        // The content root has to point at this folder before the document is read, because its
        // asset paths are relative to that root.
        ContentPaths.Root = _content.Root;
        var texture = new Texture2D(8, 8);
        texture.Apply();
        // The sprite file refers to this image, so it has to be a real, decodable PNG.
        _content.Write("Resources/UI/frame.png", texture.EncodeToPNG());
        _content.Write("Resources/UI/frame.sprite", """{ "texture": "Resources/UI/frame.png", "border": [2, 2, 2, 2] }""");
        _content.Write("Resources/Fonts/Label.font", """{ "family": "DejaVu Sans" }""");
    }

    public void Dispose()
    {
        // The host shuts down first, while the content files still exist.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Images_and_texts_keep_their_settings_through_a_document()
    {
        var root = DocumentReader.ReadObject("""
            { "name": "panel", "components": [ { "type": "RectTransform", "sizeDelta": [200, 100] } ], "children": [
              { "name": "frame", "components": [
                { "type": "RectTransform" },
                { "type": "Image", "sprite": { "asset": "Resources/UI/frame.sprite" }, "imageType": "Sliced", "fillCenter": false } ] },
              { "name": "label", "components": [
                { "type": "RectTransform" },
                { "type": "Text", "font": { "asset": "Resources/Fonts/Label.font" }, "text": "你好", "fontSize": 24,
                  "alignment": "MiddleCenter", "horizontalOverflow": "Overflow" } ] } ] }
            """, "panel.json");

        var copy = DocumentReader.ReadObject(DocumentWriter.WriteObject(root), "copy.json");

        // Checking the first tree as well tells a reading failure apart from one in the write and
        // second read.
        foreach (var panel in new[] { root, copy })
        {
            var image = panel.Transform.Find("frame")!.SceneObject.GetComponent<Image>()!;
            Assert.Equal((Image.Type.Sliced, false), (image.type, image.fillCenter));
            // Same instance, not just equal: the document's path and Resources.Load must lead to
            // one shared sprite.
            Assert.Same(Resources.Load<Sprite>("UI/frame"), image.sprite);
            Assert.Equal(new Vector4(2, 2, 2, 2), image.sprite!.Border);
            var text = panel.Transform.Find("label")!.SceneObject.GetComponent<Text>()!;
            Assert.Same(Resources.Load<Font>("Fonts/Label"), text.font);
            // The non-ASCII text also shows that characters beyond ASCII come through the writer
            // unchanged.
            Assert.Equal(("你好", 24, TextAnchor.MiddleCenter, HorizontalWrapMode.Overflow), (text.text, text.fontSize, text.alignment, text.horizontalOverflow));
        }
    }
}
