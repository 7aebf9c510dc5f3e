/*
 * Covers the JSON document format for object trees and data assets, both what is written and how
 * bad input is refused. The round-trip tests write a tree or asset, read it back and compare text,
 * values and reference identity. The failure tests feed broken text and check the file, line,
 * column and message carried by DocumentException. The constructor registers the component types
 * that the documents name, since the reader refuses an unregistered one; tests that need more
 * types register them themselves.
 */
using System.Numerics;
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.serialization;

[Collection(EngineCollection.Name)]
public sealed class DocumentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DocumentTests()
    {
        TypeRegistry.Register<Holder>();
        TypeRegistry.Register<Waker>();
        TypeRegistry.Register<WideTransform>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a tree whose Holder uses many value kinds, with awkward values such as the extremes
    /// of long and ulong, an embedded quote and a non-ASCII letter. Both children are named "ok",
    /// so a reference written by name alone could not tell them apart. The second child is inactive
    /// and its Holder disabled, to show that both flags are saved.
    /// </summary>
    private static SceneObject BuildSample()
    {
        var panel = new SceneObject("Panel", typeof(Holder));
        panel.Tag = "UI";
        panel.Layer = 5;
        panel.Transform.LocalPosition = new Vector3(1.5f, -2, 0.25f);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var first = new SceneObject("ok", typeof(Holder));
        first.Transform.SetParent(panel.Transform, false);
        var second = new SceneObject("ok", typeof(Holder));
        second.Transform.SetParent(panel.Transform, false);
        second.SetActive(false);
        second.GetComponent<Holder>()!.Enabled = false;
        var h = panel.GetComponent<Holder>()!;
        h.Count = -7;
        h.Big = long.MinValue;
        h.Huge = ulong.MaxValue;
        h.Speed = 0.1f;
        h.Precise = Math.PI;
        h.Flag = true;
        h.Letter = '"';
        h.Title = "héllo \"quoted\"";
        h.Mood = Mood.Angry;
        h.Size = new Vector2(3, 4);
        h.Offset = new Vector3(1, 2, 3);
        // The with expression replaces the NaN, so the stored vector is (9, 1, 2, 3).
        h.Extra = new Vector4(float.NaN, 1, 2, 3) with { X = 9 };
        h.Turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        h.Tint = new Color(0.25f, 0.5f, 0.75f, 1);
        h.Tint32 = new Color32(1, 2, 3, 4);
        h.Area = new Rect(1, 2, 30, 40);
        h.Numbers = [1, 2, 3];
        h.Words = ["a", "b"];
        // Puts a reference inside a record inside a list, so references must be resolved below the
        // component's top level too.
        h.Entries = [new Slot { Label = "s", Offset = new Vector2(5, 6), Owner = second.GetComponent<Holder>() }];
        h.Limits = new Limits { Min = 1, Max = 9 };
        h.Target = first;
        h.Peer = second.GetComponent<Holder>();
        h.Anchor = first.Transform;
        h.Anything = panel;
        h.Secret = 42;
        // Set to a non-default value so that the 0 found after reading proves it was left out of
        // the document.
        h.Skipped = 5;
        h.Clicked.PersistentCalls.Add(new PersistentCall { Target = first.GetComponent<Holder>(), MethodName = nameof(Holder.Take) });
        return panel;
    }

    [Fact]
    public void Object_tree_round_trips_through_a_document()
    {
        var original = BuildSample();
        var text = DocumentWriter.WriteObject(original);
        // Destroyed before the read, so a reference in the copy can't be satisfied by an object of
        // the original tree.
        Objects.DestroyImmediate(original);

        var copy = DocumentReader.ReadObject(text, "sample.json");

        // Equal text also covers the members not compared one by one below, such as Turn, Tint and
        // Extra.
        Assert.Equal(text, DocumentWriter.WriteObject(copy));
        Assert.DoesNotContain("\"Fixed\"", text);
        Assert.DoesNotContain("\"Skipped\"", text);
        Assert.DoesNotContain("\"NotSaved\"", text);
        var h = copy.GetComponent<Holder>()!;
        var first = copy.Transform.GetChild(0).SceneObject;
        var second = copy.Transform.GetChild(1).SceneObject;
        Assert.Equal(("UI", 5, new Vector3(1.5f, -2, 0.25f)), (copy.Tag, copy.Layer, copy.Transform.LocalPosition));
        Assert.Equal((-7, long.MinValue, ulong.MaxValue, 0.1f, Math.PI), (h.Count, h.Big, h.Huge, h.Speed, h.Precise));
        Assert.Equal(("héllo \"quoted\"", '"', Mood.Angry, 42), (h.Title, h.Letter, h.Mood, h.Secret));
        Assert.Equal(new Color32(1, 2, 3, 4), h.Tint32);
        Assert.Equal(new Rect(1, 2, 30, 40), h.Area);
        Assert.Equal([1, 2, 3], h.Numbers);
        Assert.Equal(new Limits { Min = 1, Max = 9 }, h.Limits);
        Assert.Same(first, h.Target);
        Assert.Same(first.Transform, h.Anchor);
        Assert.Same(copy, h.Anything);
        // Peer was the second "ok" and Target the first, so these checks fail if references to
        // equally named siblings are mixed up.
        Assert.Same(second.GetComponent<Holder>(), h.Peer);
        Assert.Same(second.GetComponent<Holder>(), h.Entries[0].Owner);
        Assert.Same(first.GetComponent<Holder>(), h.Clicked.PersistentCalls[0].Target);
        Assert.False(second.ActiveSelf);
        Assert.False(second.GetComponent<Holder>()!.Enabled);
        Assert.Equal(0, h.Skipped);

        // Shows that the saved call works and not merely that it was stored: the 3 passed to
        // Invoke reaches Take on the first child's copy.
        h.Clicked.Invoke(3);
        Assert.Equal(["take 3"], first.GetComponent<Holder>()!.Received);
    }

    [Fact]
    public void Behaviours_wake_after_every_value_and_reference_is_set()
    {
        // The root refers to an object declared further down, so the reference can only be
        // resolved once the whole tree exists. If components woke as they were created, the root
        // would see no Other.
        const string json = """
            // comments and trailing commas are fine in hand-written documents
            {
              "name": "root",
              "components": [ { "type": "Waker", "Value": 5, "Other": { "ref": "later", "component": "Waker" } }, ],
              "children": [
                { "name": "later", "components": [ { "type": "Waker", "Value": 6 } ] },
              ],
            }
            """;
        var root = DocumentReader.ReadObject(json, "wake.json");
        // The text begins with Value and whether Other was set, as seen during Awake: 5 and True
        // for the root, 6 and False for the child, which has no Other.
        Assert.Equal("5:True:1", root.GetComponent<Waker>()!.SeenInAwake);
        Assert.Equal("6:False:1", root.Transform.GetChild(0).GetComponent<Waker>()!.SeenInAwake);
    }

    [Fact]
    public void A_registered_transform_type_replaces_the_default_transform_in_documents_and_copies()
    {
        // The transform is listed after another component on purpose: the object must still end up
        // with WideTransform as its one transform, wherever it stands in the list.
        var root = DocumentReader.ReadObject("""
            { "name": "ui", "components": [ { "type": "Waker" }, { "type": "WideTransform", "Width": 120, "LocalPosition": [1, 2, 0] } ] }
            """, "ui.json");

        var copy = Objects.Instantiate(root);

        foreach (var obj in new[] { root, copy })
        {
            var t = Assert.IsType<WideTransform>(obj.Transform);
            Assert.Equal((120f, new Vector3(1, 2, 0)), (t.Width, t.LocalPosition));
            // Asking for the base type must find the same instance, so no default Transform may
            // remain beside the replacement.
            Assert.Same(t, obj.GetComponent<Transform>());
        }
        Assert.Contains("\"type\": \"WideTransform\"", DocumentWriter.WriteObject(copy));
        var e = Assert.Throws<DocumentException>(() => DocumentReader.ReadObject(
            "{ \"name\": \"x\", \"components\": [ { \"type\": \"Transform\" }, { \"type\": \"WideTransform\" } ] }", "two.json"));
        Assert.Contains("second transform", e.Message);
    }

    [Theory]
    [InlineData("{\n  \"name\": \"a\"\n  \"active\": true\n}", 3, "invalid after a value")]
    [InlineData("{\n  \"name\": \"a\",\n  \"colour\": 1\n}", 3, "no key \"colour\"")]
    [InlineData("{\n  \"name\": \"a\",\n  \"name\": \"b\"\n}", 3, "Duplicate key \"name\"")]
    [InlineData("{\n  \"name\": \"a\",\n  \"components\": [\n    { \"type\": \"Holder\", \"Count\": \"x\" }\n  ]\n}", 4, "must be a number")]
    [InlineData("{\n  \"name\": \"a\",\n  \"components\": [ { \"type\": \"Holder\",\n    \"Offset\": [1, 2] } ]\n}", 4, "needs 3 numbers")]
    [InlineData("{\n  \"name\": \"a\",\n  \"components\": [ { \"type\": \"Holder\",\n    \"Target\": { \"ref\": \"nowhere\" } } ]\n}", 4, "no object at 'nowhere'")]
    [InlineData("{\n  \"name\": \"a\",\n  \"components\": [ { \"type\": \"Holder\",\n    \"Colour\": 1 } ]\n}", 4, "Holder has no saved member \"Colour\"")]
    [InlineData("{\n  \"name\": \"a\",\n  \"components\": [ { \"type\": \"Holder\", \"Mood\": \"Sad\" } ]\n}", 3, "\"Sad\" is not a Mood")]
    [InlineData("{\n  \"components\": []\n}", 1, "needs a \"name\"")]
    public void Broken_documents_name_the_file_line_and_problem(string json, int line, string problem)
    {
        var e = Assert.Throws<DocumentException>(() => DocumentReader.ReadObject(json, "broken.json"));
        Assert.Equal(("broken.json", line), (e.File, e.Line));
        Assert.StartsWith($"broken.json:{line}:", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The column is that of the opening quote, not of the damaged byte. In the second case the key
    /// fills columns 3 to 8, then come the colon and a space, so the string starts at 11; in the
    /// third the damaged key itself starts at 3.
    /// </summary>
    [Theory]
    [InlineData("fixture", 1, 1)]
    [InlineData("{\n  \"name\": \"bad \u0001\"\n}", 2, 11)]
    [InlineData("{\n  \"n\u0001me\": \"a\"\n}", 2, 3)]
    public void Invalid_utf8_in_a_string_or_key_is_a_positioned_document_error(string json, int line, int column)
    {
        // \u0001 stands for the byte 0xC3 followed by a byte that cannot continue it.
        var bytes = json == "fixture"
            ? DamagedInput.Read("doc-invalid-utf8.json")
            : System.Text.Encoding.UTF8.GetBytes(json).SelectMany(b => b == 1 ? new byte[] { 0xC3, 0x28 } : [b]).ToArray();

        // Parses bytes directly, because a C# string could not carry the invalid sequence to the
        // parser.
        var e = Assert.Throws<DocumentException>(() => DocumentParser.Parse(bytes, "bytes.json"));

        Assert.Equal(("bytes.json", line, column), (e.File, e.Line, e.Column));
        Assert.Contains("not valid UTF-8", e.Message);
    }

    /// <summary>
    /// In the first case the two-character key occupies columns 4 and 5, which puts the unexpected
    /// quote at 13. In the second the emoji takes columns 4 and 5, "tru" fills 17 to 19, and the
    /// error falls on the space at 20, where the "e" is missing.
    /// </summary>
    [Theory]
    [InlineData("{ \"名前\": \"a\" \"x\": 1 }", 13)]   // 17 in bytes
    [InlineData("{ \"😀\": 1, \"b\": tru }", 20)]   // the emoji is two UTF-16 characters and four bytes
    public void Syntax_error_columns_count_characters_not_bytes(string json, int column)
    {
        var e = Assert.Throws<DocumentException>(() => DocumentReader.ReadObject(json, "wide.json"));

        Assert.Equal((1, column), (e.Line, e.Column));
    }

    /// <summary>
    /// The versions make OnAfterDeserialize throw three different exceptions after the text itself
    /// has been read without error.
    /// </summary>
    [Theory]
    [InlineData("dup", typeof(ArgumentException))]
    [InlineData("null", typeof(ArgumentNullException))]
    [InlineData("1.2", typeof(FormatException))]
    public void A_data_asset_refusing_its_values_after_reading_is_a_document_error_naming_the_file(string version, Type raised)
    {
        TypeRegistry.Register<Versioned>();

        var e = Assert.Throws<DocumentException>(() => DocumentReader.ReadDataAsset($"{{\n  \"type\": \"Versioned\",\n  \"Version\": \"{version}\"\n}}", "table.json"));

        // The callback's exception has no position in the text, so the start of the document, 1:1,
        // is reported.
        Assert.StartsWith("table.json:1:1:", e.Message);
        // IsType demands the exact type, so an ArgumentNullException would not pass as its base
        // class ArgumentException.
        Assert.IsType(raised, e.InnerException);
    }

    public sealed class Versioned : DataAsset, ISerializationCallbacks
    {
        public string Version = "";

        public void OnBeforeSerialize()
        {
        }

        public void OnAfterDeserialize()
        {
            // "1.2" matches no case and reaches int.Parse, which accepts no decimal point and
            // throws FormatException.
            switch (Version)
            {
                case "dup": throw new ArgumentException("An item with the same key has already been added.");
                case "null": throw new ArgumentNullException("path");
                default: int.Parse(Version, System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }
    }

    /// <summary>
    /// The last case shows that a full name gets no further than a short one if the type was not
    /// registered.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("NotRegistered")]
    [InlineData("GameEngine.Tests.serialization.NotRegistered")]
    public void Unregistered_component_types_are_refused_and_nothing_is_left_behind(string typeName)
    {
        var json = "{\n  \"name\": \"root\",\n  \"components\": [ { \"type\": \"Holder\" } ],\n  \"children\": [\n    { \"name\": \"c\", \"components\": [ { \"type\": \"" + typeName + "\" } ] }\n  ]\n}";
        var e = Assert.Throws<DocumentException>(() => DocumentReader.ReadObject(json, "scene.json"));
        Assert.Equal(5, e.Line);
        Assert.Contains($"Unknown type '{typeName}'", e.Message);
        Assert.Equal(0, SceneManager.GetActiveScene().RootCount);
    }

    /// <summary>
    /// First and Second exist to hold two component types whose short names are both Twin.
    /// </summary>
    public static class First
    {
        public sealed class Twin : Behaviour
        {
        }
    }

    public static class Second
    {
        public sealed class Twin : Behaviour
        {
        }
    }

    [Fact]
    public void Types_sharing_a_short_name_are_written_and_read_by_full_name()
    {
        TypeRegistry.Register<First.Twin>();
        TypeRegistry.Register<Second.Twin>();
        var obj = new SceneObject("twins", typeof(Second.Twin));

        var text = DocumentWriter.WriteObject(obj);

        // Nested types are joined with "+" in a .NET full name, and the reader must accept that
        // form back.
        Assert.Contains("\"type\": \"GameEngine.Tests.serialization.DocumentTests+Second+Twin\"", text);
        Assert.NotNull(DocumentReader.ReadObject(text, "twins.json").GetComponent<Second.Twin>());
        // With two types registered as Twin, the short name is refused; neither is picked.
        var e = Assert.Throws<DocumentException>(() => DocumentReader.ReadObject("{ \"name\": \"t\", \"components\": [ { \"type\": \"Twin\" } ] }", "short.json"));
        Assert.Contains("ambiguous", e.Message);
    }

    [Fact]
    public void Data_assets_read_and_write_with_asset_references_only()
    {
        TypeRegistry.Register<Settings>();
        var asset = (Settings)DocumentReader.ReadDataAsset("{ \"type\": \"Settings\", \"Channel\": \"main\", \"Steps\": [0.5, 0.2, 0.3] }", "buildSetting.json");
        // The asset takes its name from the file name without the extension, and OnLoaded has run
        // once by the time the asset is returned.
        Assert.Equal(("buildSetting", "main", 1), (asset.Name, asset.Channel, asset.LoadedCalls));
        // Fixes the exact output: members in declaration order, two-space indents, a null
        // reference written out, a final line break, and neither of the NonSerialized counters.
        Assert.Equal("{\n  \"type\": \"Settings\",\n  \"Channel\": \"main\",\n  \"Steps\": [\n    0.5,\n    0.2,\n    0.3\n  ],\n  \"Owner\": null\n}\n", DocumentWriter.WriteDataAsset(asset));
        // An asset stands outside any object tree, so an object reference is refused even though
        // Owner has a type that could hold one.
        var e = Assert.Throws<DocumentException>(() => DocumentReader.ReadDataAsset("{ \"type\": \"Settings\", \"Owner\": { \"ref\": \"x\" } }", "bad.json"));
        Assert.Contains("not allowed", e.Message);
        Objects.DestroyImmediate(asset);
        // The counter can still be read because destroying the asset leaves the managed object in
        // memory.
        Assert.Equal(1, asset.DestroyedCalls);
    }

    public sealed class Settings : DataAsset
    {
        public string Channel = string.Empty;
        public float[] Steps = [];
        public Holder? Owner;

        [NonSerialized] public int LoadedCalls;
        [NonSerialized] public int DestroyedCalls;

        protected override void OnLoaded() => LoadedCalls++;

        protected override void OnDestroyed() => DestroyedCalls++;
    }
}
