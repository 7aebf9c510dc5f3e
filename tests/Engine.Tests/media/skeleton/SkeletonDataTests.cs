/*
 * Loads skeleton documents through SkeletonData.FromJson and checks what comes out: the typed data
 * for a good document, or an InvalidDataException for a bad one. The first tests read the shared
 * Rig document and compare bones, slots, attachments, animations, events and mixes with its text,
 * and one poses a Skeleton built from it. The later tests feed one-line documents with a single
 * fault and compare the error with the place of the faulty text. Expected columns are computed
 * from the document string itself, so a row can be edited without counting characters.
 */
namespace GameEngine.Tests.media.skeleton;

public sealed class SkeletonDataTests
{
    [Fact]
    public void A_document_becomes_bones_slots_skin_events_and_animations_in_order()
    {
        // The import scale of 2 applies to lengths and positions only. The arm's x goes from 4 to
        // 8 and its length from 5 to 10, while its rotation (90) and its scales (2 and 0.5) stay
        // as written.
        var data = SkeletonData.FromJson(SkeletonDocuments.Rig, scale: 2);

        Assert.Equal(["root", "hip", "arm"], data.Bones.Select(b => b.Name));
        var arm = data.FindBone("arm")!;
        Assert.Same(data.FindBone("hip"), arm.Parent);
        Assert.Equal((8f, 0f, 90f, 2f, 0.5f, 10f), (arm.X, arm.Y, arm.Rotation, arm.ScaleX, arm.ScaleY, arm.Length));
        // The root gives no scale in the document, so it must default to 1 and not to 0, which
        // would collapse the whole skeleton.
        Assert.Equal((1f, 1f), (data.Bones[0].ScaleX, data.Bones[0].ScaleY));

        var body = data.FindSlot("body")!;
        // Colours are RRGGBBAA hex with each byte divided by 255: FF8000FF gives 1, 128 / 255, 0
        // and 1.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), body.Color);
        Assert.Equal("torso", body.AttachmentName);
        var torso = Assert.IsType<SkeletonRegionAttachment>(data.Skin.GetAttachment(body.Index, "torso"));
        Assert.Equal((4f, 8f), (torso.Width, torso.Height));
        Assert.Equal(128 / 255f, torso.Color.A, 5);
        // The document names a region for torso, but loading from text alone attaches no texture
        // region, so Region stays null.
        Assert.Null(torso.Region);
        var palm = Assert.IsType<SkeletonMeshAttachment>(data.Skin.GetAttachment(1, "palm"));
        // Mesh vertices take the import scale too: the third one, (1, 1), becomes (2, 2).
        Assert.Equal(new System.Numerics.Vector2(2, 2), palm.LocalVertices[2]);

        Assert.Equal(["Idle", "Run", "Attack", "Blink"], data.Animations.Select(a => a.Name));
        // Attack states its duration. The others get theirs from their last key: Run ends at its
        // 0.5 s key, and Blink at its 1 s colour key, not at its 0.8 s attachment key.
        Assert.Equal([1f, 0.5f, 1f, 1f], data.Animations.Select(a => a.Duration));
        var attack = data.FindAnimation("Attack")!;
        // The document lists the event at 0.75 before the one at 0.25, so this order shows that
        // loading sorts events by time.
        Assert.Equal([0.25f, 0.75f], attack.Events.Select(e => e.Time));
        // The event at 0.25 overrides nothing and takes its three values from the "hit"
        // definition; the one at 0.75 replaces only the int, 7 by 2.
        Assert.Equal((7, 0.5f, "slash"), (attack.Events[0].Int, attack.Events[0].Float, attack.Events[0].String));
        Assert.Equal(2, attack.Events[1].Int);
        Assert.Equal("hit", attack.Events[1].Name);

        Assert.Equal(0.4f, data.GetMix(data.FindAnimation("Idle")!, data.FindAnimation("Run")!));
        // A pair listed with duration 0 must give 0. Falling back to the default mix of 0.2 here
        // would blend a change that the document wants to be instant.
        Assert.Equal(0f, data.GetMix(data.FindAnimation("Run")!, data.FindAnimation("Idle")!));
        // No mix is listed for Attack to Run, so the document's defaultMix applies.
        Assert.Equal(0.2f, data.GetMix(attack, data.FindAnimation("Run")!));
        // Names match by exact case, and a name that is not found gives null, not an exception.
        Assert.Null(data.FindAnimation("idle"));
        Assert.Null(data.FindBone("missing"));
    }

    [Fact]
    public void Every_section_but_bones_may_be_absent()
    {
        // Bones are the one required section. Building a Skeleton as well shows that posing copes
        // with empty slots and animations, not just loading.
        var data = SkeletonData.FromJson("""{ "bones": [ { "name": "only" } ] }""");
        var skeleton = new Skeleton(data);

        Assert.Empty(data.Slots);
        Assert.Empty(data.Animations);
        Assert.Equal(0f, data.DefaultMix);
        Assert.Equal(0f, skeleton.Bones[0].WorldX);
    }

    [Fact]
    public void Animation_names_fill_a_map_and_a_list_in_the_data_order_after_clearing_them()
    {
        var data = SkeletonData.FromJson(SkeletonDocuments.Rig);
        // Both collections start with an entry that is no animation, so the test fails if the
        // names are added without clearing first.
        var map = new Dictionary<string, string> { ["stale"] = "x" };
        var list = new List<string> { "stale" };

        Assert.True(data.GetAllAnimationName(map));
        Assert.True(data.GetAllAnimationName(list));

        Assert.Equal(["Idle", "Run", "Attack", "Blink"], map.Keys);
        Assert.All(map.Values, v => Assert.Equal("", v));
        Assert.Equal(["Idle", "Run", "Attack", "Blink"], list);
    }

    [Fact]
    public void The_setup_pose_shows_the_slots_setup_attachments_and_colours()
    {
        var skeleton = new Skeleton(SkeletonData.FromJson(SkeletonDocuments.Rig));
        var body = skeleton.FindSlot("body")!;
        // The changes cover an attachment, a colour channel and a bone position, so that a reset
        // which forgets one of these kinds is caught.
        body.Attachment = null;
        body.R = 0;
        skeleton.FindBone("hip")!.X = 99;

        skeleton.SetToSetupPose();

        Assert.Equal("torso", body.Attachment?.Name);
        Assert.Equal((1f, 128 / 255f), (body.R, body.G));
        Assert.Equal(2f, skeleton.FindBone("hip")!.X);
    }

    /// <summary>Documents with one fault each, the text the error must point at (its first occurrence) and the problem it names.</summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { @"{ ""slots"": [] }", @"{", "needs \"bones\"" },
        { @"{ ""bones"": [ { ""name"": ""a"" }, { ""name"": ""b"", ""parent"": ""c"" } ] }", @"""c""", "Unknown parent 'c'" },
        { @"{ ""bones"": [ { ""name"": ""b"", ""parent"": ""a"" }, { ""name"": ""a"" } ] }", @"""a"" }", "Unknown parent 'a'" },
        { @"{ ""bones"": [ { ""name"": ""a"" }, { ""name"": ""a"" } ] }", @"{ ""name"": ""a"" } ]", "used twice" },
        { @"{ ""bones"": [ { ""name"": ""a"", ""x"": ""1"" } ] }", @"""1""", "must be a number" },
        { @"{ ""bones"": [ { ""name"": ""a"", ""rotaton"": 1 } ] }", @"1 }", "no key \"rotaton\"" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""slots"": [ { ""name"": ""s"", ""bone"": ""b"" } ] }", @"""b""", "Unknown bone 'b'" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""slots"": [ { ""name"": ""s"", ""bone"": ""a"", ""attachment"": ""x"" } ] }", @"""x""", "Unknown attachment 'x'" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""slots"": [ { ""name"": ""s"", ""bone"": ""a"", ""color"": ""FFF"" } ] }", @"""FFF""", "RRGGBBAA" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""skin"": { ""s"": { } } }", @"{ } }", "Unknown slot 's'" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""slots"": [ { ""name"": ""s"", ""bone"": ""a"" } ], ""skin"": { ""s"": { ""m"": { ""type"": ""mesh"", ""vertices"": [0, 0, 1, 0, 1, 1], ""uvs"": [0, 0, 1, 0, 1, 1], ""triangles"": [0, 1, 3] } } } }", @"3] }", "Triangle index 3" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""slots"": [ { ""name"": ""s"", ""bone"": ""a"" } ], ""skin"": { ""s"": { ""m"": { ""type"": ""mesh"", ""vertices"": [0, 0, 1, 0, 1, 1], ""uvs"": [0, 0], ""triangles"": [0, 1, 2] } } } }", @"[0, 0]", "3 vertices but 1 texture" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""slots"": [ { ""name"": ""s"", ""bone"": ""a"" } ], ""skin"": { ""s"": { ""m"": { ""type"": ""spline"" } } } }", @"""spline""", "Unknown attachment type" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""animations"": { ""A"": { ""bones"": { ""b"": { } } } } }", @"{ } }", "Unknown bone 'b' in animation 'A'" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""animations"": { ""A"": { ""slots"": { ""s"": { } } } } }", @"{ } }", "Unknown slot 's'" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""animations"": { ""A"": { ""events"": [ { ""time"": 0, ""name"": ""boom"" } ] } } }", @"""boom""", "Unknown event 'boom'" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""animations"": { ""A"": { ""bones"": { ""a"": { ""rotate"": [ { ""time"": 1 }, { ""time"": 0.5 } ] } } } } }", @"0.5", "must not decrease" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""animations"": { ""A"": { ""bones"": { ""a"": { ""rotate"": [ { ""time"": 0, ""curve"": [2, 0, 1, 1] } ] } } } } }", @"[2", "cx1 and cx2" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""animations"": { ""A"": { ""bones"": { ""a"": { ""rotate"": [ { ""time"": 0, ""curve"": ""smooth"" } ] } } } } }", @"""smooth""", "Unknown curve" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""animations"": { ""A"": { } }, ""mixes"": [ { ""from"": ""A"", ""to"": ""B"", ""duration"": 1 } ] }", @"""B""", "Unknown animation 'B'" },
        { @"{ ""bones"": [ { ""name"": ""a"" } ], ""defaultMix"": -1 }", @"-1", "must not be negative" },
    };

    /// <summary>
    /// Each row holds a document, the text whose first occurrence marks the error position, and a
    /// part of the message. For an unknown key or an unknown name used as a key, the marked text is
    /// the value after it, such as "1 }" for "rotaton". The row where b names a parent that is
    /// listed later shows that parents must come before their children.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_document_is_an_error_naming_it_the_place_and_the_problem(string json, string at, string problem)
    {
        var error = Assert.Throws<InvalidDataException>(() => SkeletonData.FromJson(json, documentName: "hero.json"));

        // The documents are a single line, so the line is 1 and the column is the zero-based index
        // plus one. For the defaultMix row, "-1" sits at index 46 and the message starts with
        // "hero.json:1:47: ". A new row needs a marker text that does not occur earlier in its
        // document.
        Assert.StartsWith($"hero.json:1:{json.IndexOf(at, StringComparison.Ordinal) + 1}: ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    // Each value is a float, but four times it is not: before, it became an infinite position or size.
    [Theory]
    [InlineData(@"{ ""bones"": [ { ""name"": ""a"", ""x"": 1e38 } ] }", "1e38")]
    [InlineData(@"{ ""bones"": [ { ""name"": ""a"", ""length"": 3e38 } ] }", "3e38")]
    [InlineData(@"{ ""bones"": [ { ""name"": ""a"" } ], ""slots"": [ { ""name"": ""s"", ""bone"": ""a"" } ], ""skin"": { ""s"": { ""r"": { ""width"": -2e38 } } } }", "-2e38")]
    [InlineData(@"{ ""bones"": [ { ""name"": ""a"" } ], ""slots"": [ { ""name"": ""s"", ""bone"": ""a"" } ], ""skin"": { ""s"": { ""m"": { ""type"": ""mesh"", ""vertices"": [0, 0, 1e38, 0, 1, 1], ""uvs"": [0, 0, 1, 0, 1, 1], ""triangles"": [0, 1, 2] } } } }", "1e38")]
    [InlineData(@"{ ""bones"": [ { ""name"": ""a"" } ], ""animations"": { ""A"": { ""bones"": { ""a"": { ""translate"": [ { ""time"": 0, ""y"": 1e38 } ] } } } } }", "1e38")]
    public void A_value_the_import_scale_takes_past_the_float_range_is_an_error_naming_it(string json, string at)
    {
        // At scale 1 the same document must load without an error. This proves that the number
        // itself fits a float and that only the multiplication below goes too far.
        SkeletonData.FromJson(json, scale: 1, documentName: "hero.json");

        // The largest float is about 3.4e38, so 1e38 times 4 is out of range, and -2e38 times 4 is
        // so on the negative side. The rows cover a bone position, a bone length, a region size, a
        // mesh vertex and a translate key.
        var error = Assert.Throws<InvalidDataException>(() => SkeletonData.FromJson(json, scale: 4, documentName: "hero.json"));

        Assert.StartsWith($"hero.json:1:{json.IndexOf(at, StringComparison.Ordinal) + 1}: ", error.Message);
        Assert.Contains("times the import scale 4 is past the float range", error.Message);
    }

    [Fact]
    public void A_document_that_is_not_json_is_the_same_kind_of_error()
    {
        var error = Assert.Throws<InvalidDataException>(() => SkeletonData.FromJson("""{ "bones": [ """, documentName: "hero.json"));

        // Only the document name and the line are fixed here; the column where the cut-off text is
        // noticed is left open.
        Assert.StartsWith("hero.json:1:", error.Message);
    }
}
