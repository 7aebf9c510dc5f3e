/*
 * Turns a parsed document tree into SkeletonData in dependency order: bones, slots, skin, setup
 * attachments, events, animations, then mixes. Later steps resolve names against what earlier ones
 * stored in the Context, the skin or the animation list, so reordering them would make valid
 * references fail as unknown. Timeline keys are flattened into parallel arrays by ReadKeys, with a
 * small reader per value shape. The helpers at the end check kind and range, and throw through the
 * node at fault so that the message can point at it. The class itself holds only the lists of
 * allowed keys; the state of a read lives in its Context.
 */
using System.Globalization;
using System.Numerics;

namespace GameEngine;

/// <summary>
/// Builds <see cref="SkeletonData"/> from a parsed skeleton document. Everything is checked while reading, so a
/// malformed document fails here, at the value that is wrong, and never half-loads or fails later in a frame.
/// </summary>
internal static class SkeletonJsonReader
{
    /// <summary>
    /// These lists go to RejectUnknownKeys, so a misspelt property is an error and not a silent
    /// default. A new property must be added to its list as well as read. Rotate, pair, colour and
    /// attachment keys name theirs where they are read.
    /// </summary>
    private static readonly string[] RootKeys = ["bones", "slots", "skin", "events", "animations", "defaultMix", "mixes"];
    private static readonly string[] BoneKeys = ["name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length"];
    private static readonly string[] SlotKeys = ["name", "bone", "color", "attachment"];
    private static readonly string[] RegionKeys = ["type", "region", "x", "y", "rotation", "scaleX", "scaleY", "width", "height", "color"];
    private static readonly string[] MeshKeys = ["type", "region", "vertices", "uvs", "triangles", "color"];
    private static readonly string[] EventKeys = ["int", "float", "string"];
    private static readonly string[] AnimationKeys = ["duration", "bones", "slots", "events"];
    private static readonly string[] BoneTimelineKeys = ["rotate", "translate", "scale"];
    private static readonly string[] SlotTimelineKeys = ["color", "attachment"];
    /// <summary>
    /// Keys of one timed event within an animation; EventKeys above belongs to the event's
    /// definition, which supplies the defaults.
    /// </summary>
    private static readonly string[] EventKeyKeys = ["time", "name", "int", "float", "string"];
    private static readonly string[] MixKeys = ["from", "to", "duration"];

    /// <summary>
    /// The state of one read, made by Read and filled as it goes. A bone's or slot's position in
    /// its list equals its Index, so nothing may be inserted or removed out of order. Names compare
    /// ordinally: "Arm" and "arm" are two bones.
    /// </summary>
    private sealed class Context(float scale, IReadOnlyList<SkeletonAtlasAsset>? atlases)
    {
        public float Scale { get; } = scale;
        public IReadOnlyList<SkeletonAtlasAsset>? Atlases { get; } = atlases;
        /// <summary>
        /// Null until an attachment finds its region; from then on its texture is the one that
        /// later regions must share.
        /// </summary>
        public (SkeletonAtlasRegion Region, DocumentNode At)? FirstRegion { get; set; }
        public List<SkeletonBoneData> Bones { get; } = new();
        public Dictionary<string, SkeletonBoneData> BonesByName { get; } = new(StringComparer.Ordinal);
        public List<SkeletonSlotData> Slots { get; } = new();
        public Dictionary<string, SkeletonSlotData> SlotsByName { get; } = new(StringComparer.Ordinal);
        public Dictionary<string, SkeletonEventData> EventsByName { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Only "bones" must be present. Another section left out stays empty, so a reference into it
    /// fails as an unknown name; a skin without "slots", for example, fails at its first slot.
    /// </summary>
    public static SkeletonData Read(DocumentNode root, float scale, IReadOnlyList<SkeletonAtlasAsset>? atlases)
    {
        root.Expect(DocumentNodeKind.Object, "A skeleton document");
        root.RejectUnknownKeys("A skeleton document", RootKeys);
        var context = new Context(scale, atlases);
        ReadBones(root["bones"] ?? throw root.Error("A skeleton document needs \"bones\"."), context);
        var slotsNode = root["slots"];
        if (slotsNode is not null)
            ReadSlots(slotsNode, context);
        // Made once the slots are read, as it takes their count, and filled before the setup
        // attachments and animations look things up in it.
        var skin = new SkeletonSkin(context.Slots.Count);
        if (root["skin"] is { } skinNode)
            ReadSkin(skinNode, skin, context);
        // Slots are read before the skin that holds their attachments, so ReadSlots keeps just the
        // name and the attachment itself is found here.
        if (slotsNode is not null)
            CheckSetupAttachments(slotsNode, skin, context);
        if (root["events"] is { } eventsNode)
            ReadEvents(eventsNode, context);
        var animations = new List<SkeletonAnimation>();
        if (root["animations"] is { } animationsNode)
        {
            // The count is taken before the add, so the first animation gets index 0 and an index
            // equals the place in the list. Mix keys are built from these indices.
            foreach (var (name, node) in Properties(animationsNode, "\"animations\""))
                animations.Add(ReadAnimation(animations.Count, name, node, skin, context));
        }
        var defaultMix = root["defaultMix"] is { } mixNode ? NonNegative(mixNode, "\"defaultMix\"") : 0f;
        var mixes = new Dictionary<long, float>();
        if (root["mixes"] is { } mixesNode)
            ReadMixes(mixesNode, animations, mixes);
        // Bones, slots and animations are copied in list order, which keeps array positions equal
        // to their Index; SkeletonData stores bone indices as parents and slot bones on that
        // basis.
        return new SkeletonData([.. context.Bones], [.. context.Slots], skin, [.. context.EventsByName.Values], [.. animations], defaultMix, mixes);
    }

    /// <summary>
    /// Reads bones in document order and looks a parent up among those already read. A bone that
    /// names itself, a later bone or a cycle therefore fails as an unknown parent, and a parent's
    /// index is always lower than its child's.
    /// </summary>
    private static void ReadBones(DocumentNode node, Context context)
    {
        foreach (var b in Items(node, "\"bones\""))
        {
            b.Expect(DocumentNodeKind.Object, "A bone");
            b.RejectUnknownKeys("A bone", BoneKeys);
            var name = RequiredString(b, "name", "A bone");
            if (context.BonesByName.ContainsKey(name))
                throw b.Error($"The bone name '{name}' is used twice.");
            SkeletonBoneData? parent = null;
            // An absent "parent" and an explicit null both make a root.
            if (b["parent"] is { IsNull: false } parentNode)
            {
                var parentName = parentNode.ExpectString("A bone's \"parent\"");
                if (!context.BonesByName.TryGetValue(parentName, out parent))
                    throw parentNode.Error($"Unknown parent '{parentName}' of bone '{name}': a parent must be listed before its children.");
            }
            // Distances take the import scale: x 100 at scale 0.01 becomes 1. Rotation is an angle
            // and scaleX and scaleY are ratios, so they stay as written.
            var bone = new SkeletonBoneData(context.Bones.Count, name, parent)
            {
                X = Scaled(b, "x", 0, context.Scale),
                Y = Scaled(b, "y", 0, context.Scale),
                Rotation = Number(b, "rotation", 0),
                ScaleX = Number(b, "scaleX", 1),
                ScaleY = Number(b, "scaleY", 1),
                Length = Scaled(b, "length", 0, context.Scale),
            };
            context.Bones.Add(bone);
            context.BonesByName.Add(name, bone);
        }
    }

    /// <summary>
    /// Needs the bones read first. The order of the list gives the slots their Index, and that
    /// order is also the draw order.
    /// </summary>
    private static void ReadSlots(DocumentNode node, Context context)
    {
        foreach (var s in Items(node, "\"slots\""))
        {
            s.Expect(DocumentNodeKind.Object, "A slot");
            s.RejectUnknownKeys("A slot", SlotKeys);
            var name = RequiredString(s, "name", "A slot");
            if (context.SlotsByName.ContainsKey(name))
                throw s.Error($"The slot name '{name}' is used twice.");
            var boneNode = s["bone"] ?? throw s.Error($"Slot '{name}' needs \"bone\".");
            var boneName = boneNode.ExpectString("A slot's \"bone\"");
            if (!context.BonesByName.TryGetValue(boneName, out var bone))
                throw boneNode.Error($"Unknown bone '{boneName}' of slot '{name}'.");
            // A slot without a colour is white, and one with a missing or null "attachment" has no
            // setup attachment. The name is not checked until the skin exists.
            var slot = new SkeletonSlotData(context.Slots.Count, name, bone)
            {
                Color = s["color"] is { } c ? ReadColor(c) : Color.White,
                AttachmentName = s["attachment"] is { IsNull: false } a ? a.ExpectString("A slot's \"attachment\"") : null,
            };
            context.Slots.Add(slot);
            context.SlotsByName.Add(name, slot);
        }
    }

    /// <summary>
    /// Replaces the setup attachment names with the skin's attachments. Node i belongs to slot i
    /// because ReadSlots adds one slot per item or throws.
    /// </summary>
    private static void CheckSetupAttachments(DocumentNode slotsNode, SkeletonSkin skin, Context context)
    {
        for (var i = 0; i < context.Slots.Count; i++)
        {
            var slot = context.Slots[i];
            if (slot.AttachmentName is not { } name)
                continue;
            // The attachment node cannot be missing here, since AttachmentName is set only from
            // that node.
            slot.Attachment = skin.GetAttachment(i, name)
                ?? throw slotsNode.Items[i]["attachment"]!.Error($"Unknown attachment '{name}' of slot '{slot.Name}': the skin has no such attachment for it.");
        }
    }

    /// <summary>
    /// The outer keys are slot names and the inner ones attachment names. Lookups go by slot index
    /// and name together, so a name found under one slot is not thereby available to another.
    /// </summary>
    private static void ReadSkin(DocumentNode node, SkeletonSkin skin, Context context)
    {
        foreach (var (slotName, slotNode) in Properties(node, "\"skin\""))
        {
            if (!context.SlotsByName.TryGetValue(slotName, out var slot))
                throw slotNode.Error($"Unknown slot '{slotName}' in the skin.");
            foreach (var (name, a) in Properties(slotNode, $"The skin of slot '{slotName}'"))
                skin.Add(slot.Index, ReadAttachment(name, a, context));
        }
    }

    /// <summary>
    /// Builds a region or mesh attachment, a region when "type" is absent. Unknown keys are
    /// rejected inside each case because the allowed keys depend on the type.
    /// </summary>
    private static SkeletonAttachment ReadAttachment(string name, DocumentNode a, Context context)
    {
        a.Expect(DocumentNodeKind.Object, "An attachment");
        var type = a["type"] is { } t ? t.ExpectString("An attachment's \"type\"") : "region";
        var what = $"Attachment '{name}'";
        var color = a["color"] is { } c ? ReadColor(c) : Color.White;
        var scale = context.Scale;
        switch (type)
        {
            case "region":
            {
                a.RejectUnknownKeys(what, RegionKeys);
                var region = FindRegion(a, name, context);
                // Offsets and sizes are multiplied by the import scale; the rotation and the
                // attachment's own scale are not. A missing width or height is passed on as 0.
                return new SkeletonRegionAttachment(name, region, color,
                    Scaled(a, "x", 0, scale), Scaled(a, "y", 0, scale), Number(a, "rotation", 0),
                    Number(a, "scaleX", 1), Number(a, "scaleY", 1), Scaled(a, "width", 0, scale), Scaled(a, "height", 0, scale));
            }
            case "mesh":
            {
                a.RejectUnknownKeys(what, MeshKeys);
                var region = FindRegion(a, name, context);
                var verticesNode = a["vertices"] ?? throw a.Error($"{what} needs \"vertices\".");
                // The numbers are already paired into points here, so the minimum of three below
                // means six numbers in the document.
                var vertices = ReadPairs(verticesNode, $"{what}'s \"vertices\"", scale);
                if (vertices.Length < 3)
                    throw verticesNode.Error($"{what} needs at least three vertices (six numbers).");
                var uvsNode = a["uvs"] ?? throw a.Error($"{what} needs \"uvs\".");
                // Texture coordinates are fractions of the region, not distances, so they are read
                // with scale 1 whatever the import scale is.
                var uvs = ReadPairs(uvsNode, $"{what}'s \"uvs\"", 1);
                // One index of a triangle picks both a position and a texture coordinate, so the
                // two arrays must have equal length.
                if (uvs.Length != vertices.Length)
                    throw uvsNode.Error($"{what} has {vertices.Length} vertices but {uvs.Length} texture coordinates.");
                var trianglesNode = a["triangles"] ?? throw a.Error($"{what} needs \"triangles\".");
                var triangles = ReadTriangles(trianglesNode, what, vertices.Length);
                return new SkeletonMeshAttachment(name, region, color, vertices, uvs, triangles);
            }
            default:
                // The type node exists here: an absent type was read as "region" and handled
                // above.
                throw a["type"]!.Error($"Unknown attachment type '{type}' (expected region or mesh).");
        }
    }

    /// <summary>
    /// Finds an attachment's region by its "region" key or, without one, by the attachment's name.
    /// A null atlas list turns lookup off and gives null; an empty list does not, so the attachment
    /// then fails as having an unknown region.
    /// </summary>
    private static SkeletonAtlasRegion? FindRegion(DocumentNode a, string attachmentName, Context context)
    {
        if (context.Atlases is null)
            return null;
        var regionNode = a["region"];
        var regionName = regionNode is null ? attachmentName : regionNode.ExpectString("An attachment's \"region\"");
        SkeletonAtlasRegion? region = null;
        foreach (var atlas in context.Atlases)
        {
            if (atlas is null)
                continue;
            // Builds the atlas's region table on its first use, so a bad atlas, such as one
            // without a texture, throws from here. The loop stops at the first match, which makes
            // the list order decide between atlases that share a region name.
            region = atlas.FindRegion(regionName);
            if (region is not null)
                break;
        }
        // Errors point at the "region" value when there is one, else at the whole attachment.
        var at = regionNode ?? a;
        if (region is null)
            throw at.Error($"Unknown region '{regionName}' of attachment '{attachmentName}': no atlas of the skeleton has it.");
        // Textures are compared by reference, so regions may come from several atlases as long as
        // these hold the same texture object.
        if (context.FirstRegion is { } first && !ReferenceEquals(first.Region.Texture, region.Texture))
            throw at.Error($"Region '{regionName}' is on another atlas texture than region '{first.Region.Name}': a skeleton draws from one texture.");
        context.FirstRegion ??= (region, at);
        return region;
    }

    /// <summary>
    /// Reads a flat index list, three per triangle, and refuses an empty one. Six numbers make two
    /// triangles; seven are an error.
    /// </summary>
    private static int[] ReadTriangles(DocumentNode node, string what, int vertexCount)
    {
        var items = Items(node, $"{what}'s \"triangles\"");
        if (items.Count == 0 || items.Count % 3 != 0)
            throw node.Error($"{what}'s \"triangles\" must hold three indices per triangle; found {items.Count}.");
        var triangles = new int[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            // With 4 vertices, 0 to 3 pass and 4 is refused. Checking here keeps an index that
            // points past the vertices out of the finished mesh.
            var index = Integer(items[i], "A triangle index");
            if (index < 0 || index >= vertexCount)
                throw items[i].Error($"Triangle index {index} is outside the {vertexCount} vertices of {what}.");
            triangles[i] = index;
        }
        return triangles;
    }

    /// <summary>
    /// Joins a flat x, y list into points, scaling both: [0, 0, 10, 0, 10, 20] at scale 0.5 gives
    /// (0, 0), (5, 0) and (5, 10). An odd count is refused, as the last x would have no y.
    /// </summary>
    private static Vector2[] ReadPairs(DocumentNode node, string what, float scale)
    {
        var items = Items(node, what);
        if (items.Count % 2 != 0)
            throw node.Error($"{what} must hold x, y pairs; found {items.Count} numbers.");
        var pairs = new Vector2[items.Count / 2];
        for (var i = 0; i < pairs.Length; i++)
            pairs[i] = new Vector2(Scaled(items[2 * i], what, scale), Scaled(items[2 * i + 1], what, scale));
        return pairs;
    }

    /// <summary>
    /// Reads the event definitions. Values left out become 0, 0 and the empty string, and
    /// ReadEventKeys in turn falls back to these for keys that omit their own.
    /// </summary>
    private static void ReadEvents(DocumentNode node, Context context)
    {
        foreach (var (name, e) in Properties(node, "\"events\""))
        {
            e.Expect(DocumentNodeKind.Object, "An event");
            e.RejectUnknownKeys($"Event '{name}'", EventKeys);
            context.EventsByName.Add(name, new SkeletonEventData(name,
                e["int"] is { } i ? Integer(i, "An event's \"int\"") : 0,
                Number(e, "float", 0),
                e["string"] is { } s ? s.ExpectString("An event's \"string\"") : string.Empty));
        }
    }

    /// <summary>
    /// Collects the timelines in document order, those of bones before those of slots, which is the
    /// order SkeletonAnimation.Apply runs them in. Names are resolved to indices here. An empty key
    /// array adds no timeline.
    /// </summary>
    private static SkeletonAnimation ReadAnimation(int index, string name, DocumentNode node, SkeletonSkin skin, Context context)
    {
        node.Expect(DocumentNodeKind.Object, "An animation");
        node.RejectUnknownKeys($"Animation '{name}'", AnimationKeys);
        var timelines = new List<SkeletonTimeline>();
        if (node["bones"] is { } bonesNode)
        {
            foreach (var (boneName, b) in Properties(bonesNode, $"Animation '{name}''s \"bones\""))
            {
                if (!context.BonesByName.TryGetValue(boneName, out var bone))
                    throw b.Error($"Unknown bone '{boneName}' in animation '{name}'.");
                b.Expect(DocumentNodeKind.Object, "A bone's timelines");
                b.RejectUnknownKeys($"The timelines of bone '{boneName}'", BoneTimelineKeys);
                if (b["rotate"] is { } r && ReadKeys(r, 1, ReadRotateKey) is { } rotate)
                    timelines.Add(new BoneRotateTimeline(bone.Index, rotate));
                // A translate key takes the import scale like other distances, and an axis it
                // omits counts as 0.
                if (b["translate"] is { } t && ReadKeys(t, 2, (k, v) => ReadPairKey(k, v, 0, context.Scale)) is { } translate)
                    timelines.Add(new BoneTranslateTimeline(bone.Index, translate));
                // Scale keys are ratios: an omitted axis means 1, not 0, and the import scale is
                // kept out by passing 1. A key with only x 2 gives (2, 1).
                if (b["scale"] is { } s && ReadKeys(s, 2, (k, v) => ReadPairKey(k, v, 1, 1)) is { } scale)
                    timelines.Add(new BoneScaleTimeline(bone.Index, scale));
            }
        }
        if (node["slots"] is { } slotsNode)
        {
            foreach (var (slotName, s) in Properties(slotsNode, $"Animation '{name}''s \"slots\""))
            {
                if (!context.SlotsByName.TryGetValue(slotName, out var slot))
                    throw s.Error($"Unknown slot '{slotName}' in animation '{name}'.");
                s.Expect(DocumentNodeKind.Object, "A slot's timelines");
                s.RejectUnknownKeys($"The timelines of slot '{slotName}'", SlotTimelineKeys);
                if (s["color"] is { } c && ReadKeys(c, 4, ReadColorKey) is { } color)
                    timelines.Add(new SlotColorTimeline(slot.Index, color));
                // Attachments are switched, not blended, so they have their own reader instead of
                // going through ReadKeys.
                if (s["attachment"] is { } a && ReadAttachmentKeys(a, slot, skin) is { } attachment)
                    timelines.Add(attachment);
            }
        }
        var events = node["events"] is { } eventsNode ? ReadEventKeys(eventsNode, name, context) : [];
        // A written duration is taken as it stands, even if keys lie beyond it. Otherwise it is
        // the latest key time: a last rotate key at 0.8 and an event at 1.2 give 1.2, and an
        // animation without keys gets 0.
        float duration;
        if (node["duration"] is { } durationNode)
        {
            duration = NonNegative(durationNode, "An animation's \"duration\"");
        }
        else
        {
            duration = 0;
            foreach (var t in timelines)
                duration = MathF.Max(duration, t.LastTime);
            foreach (var e in events)
                duration = MathF.Max(duration, e.Time);
        }
        return new SkeletonAnimation(index, name, duration, [.. timelines], events);
    }

    /// <summary>
    /// Like the two readers after it, accepts "time" and "curve" without reading them, since
    /// ReadKeys handles those for the shared key layout.
    /// </summary>
    private static void ReadRotateKey(DocumentNode key, Span<float> values)
    {
        key.RejectUnknownKeys("A rotate key", "time", "value", "curve");
        values[0] = Number(key, "value", 0);
    }

    /// <summary>
    /// Serves translate and scale keys. The fallback passes through the scale too, so a fallback
    /// other than 0 needs a scale of 1 to come out unchanged.
    /// </summary>
    private static void ReadPairKey(DocumentNode key, Span<float> values, float fallback, float scale)
    {
        key.RejectUnknownKeys("A key", "time", "x", "y", "curve");
        values[0] = Scaled(key, "x", fallback, scale);
        values[1] = Scaled(key, "y", fallback, scale);
    }

    /// <summary>
    /// Stores red, green, blue and alpha in that order. Unlike the other value readers it has no
    /// fallback, so a key without a colour is an error.
    /// </summary>
    private static void ReadColorKey(DocumentNode key, Span<float> values)
    {
        key.RejectUnknownKeys("A colour key", "time", "color", "curve");
        var c = ReadColor(key["color"] ?? throw key.Error("A colour key needs \"color\"."));
        (values[0], values[1], values[2], values[3]) = (c.R, c.G, c.B, c.A);
    }

    /// <summary>
    /// Writes one key's values into a slice as long as the timeline's stride, and rejects keys it
    /// does not know; an element it leaves unwritten stays 0.
    /// </summary>
    private delegate void KeyValueReader(DocumentNode key, Span<float> values);

    /// <summary>
    /// Reads a timeline into parallel arrays, with stride values and four curve numbers per key. At
    /// stride 2, key 3 has its values at 6 and 7 and its curve at 12 to 15. Returns null for an
    /// empty array, so a KeyedValues always has at least one key.
    /// </summary>
    private static KeyedValues? ReadKeys(DocumentNode node, int stride, KeyValueReader readValues)
    {
        var items = Items(node, "A timeline");
        if (items.Count == 0)
            return null;
        var times = new float[items.Count];
        var values = new float[items.Count * stride];
        var curves = new KeyCurve[items.Count];
        var bezier = new float[items.Count * 4];
        for (var i = 0; i < items.Count; i++)
        {
            var key = items[i];
            key.Expect(DocumentNodeKind.Object, "A key");
            // Each time is checked against the one before it, so the finished array never
            // decreases.
            times[i] = KeyTime(key, i == 0 ? 0 : times[i - 1]);
            readValues(key, values.AsSpan(i * stride, stride));
            // A key without "curve" keeps the default value of KeyCurve and four zeros, so
            // changing which value is the default would change how such keys behave.
            if (key["curve"] is { } curve)
                curves[i] = ReadCurve(curve, bezier.AsSpan(i * 4, 4));
        }
        return new KeyedValues(times, values, curves, bezier);
    }

    /// <summary>
    /// Reads the keys that switch a slot's attachment, or returns null if there are none. "curve"
    /// is refused here, as there is nothing to ease between two attachments.
    /// </summary>
    private static SlotAttachmentTimeline? ReadAttachmentKeys(DocumentNode node, SkeletonSlotData slot, SkeletonSkin skin)
    {
        var items = Items(node, "An attachment timeline");
        if (items.Count == 0)
            return null;
        var times = new float[items.Count];
        var attachments = new SkeletonAttachment?[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var key = items[i];
            key.Expect(DocumentNodeKind.Object, "An attachment key");
            key.RejectUnknownKeys("An attachment key", "time", "name");
            times[i] = KeyTime(key, i == 0 ? 0 : times[i - 1]);
            // A missing or null name leaves the entry null, which stands for showing nothing from
            // that time on.
            if (key["name"] is { IsNull: false } nameNode)
            {
                var name = nameNode.ExpectString("An attachment key's \"name\"");
                // Resolved against this slot's own attachments while loading, so the timeline
                // holds the objects and a wrong name cannot surface during playback.
                attachments[i] = skin.GetAttachment(slot.Index, name)
                    ?? throw nameNode.Error($"Unknown attachment '{name}' of slot '{slot.Name}': the skin has no such attachment for it.");
            }
        }
        return new SlotAttachmentTimeline(slot.Index, times, attachments);
    }

    /// <summary>
    /// Reads an animation's timed events and sorts them. Needs the event definitions, both to check
    /// the names and to fill in values a key omits.
    /// </summary>
    private static SkeletonEvent[] ReadEventKeys(DocumentNode node, string animationName, Context context)
    {
        var items = Items(node, $"Animation '{animationName}''s \"events\"");
        var events = new SkeletonEvent[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var key = items[i];
            key.Expect(DocumentNodeKind.Object, "An event key");
            key.RejectUnknownKeys("An event key", EventKeyKeys);
            var nameNode = key["name"] ?? throw key.Error("An event key needs \"name\".");
            var name = nameNode.ExpectString("An event key's \"name\"");
            if (!context.EventsByName.TryGetValue(name, out var data))
                throw nameNode.Error($"Unknown event '{name}' in animation '{animationName}': it is not listed in \"events\".");
            // The previous time passed is always 0, so only negative times are refused and events
            // may be listed in any order, unlike timeline keys.
            events[i] = new SkeletonEvent(data, KeyTime(key, 0),
                key["int"] is { } n ? Integer(n, "An event key's \"int\"") : data.Int,
                Number(key, "float", data.Float),
                key["string"] is { } s ? s.ExpectString("An event key's \"string\"") : data.String);
        }
        // Fired in time order; keys of equal time keep their document order.
        var ordered = events.OrderBy(static e => e.Time).ToArray();
        // SkeletonAnimation.FirstEventFrom does a binary search that needs this order. OrderBy is
        // stable, while Array.Sort is not and could swap events at the same time: times 0.5, 0.2,
        // 0.2 become the second, the third, then the first.
        return ordered;
    }

    /// <summary>
    /// Runs after all animations are read, since a mix may name any two. Mixes have a direction:
    /// from 1 to 2 has key 4294967298 and from 2 to 1 has 8589934593, so the way back needs its own
    /// entry or gets the default. A repeated pair keeps its last duration.
    /// </summary>
    private static void ReadMixes(DocumentNode node, List<SkeletonAnimation> animations, Dictionary<long, float> mixes)
    {
        foreach (var m in Items(node, "\"mixes\""))
        {
            m.Expect(DocumentNodeKind.Object, "A mix");
            m.RejectUnknownKeys("A mix", MixKeys);
            var from = MixAnimation(m, "from", animations);
            var to = MixAnimation(m, "to", animations);
            var durationNode = m["duration"] ?? throw m.Error("A mix needs \"duration\".");
            mixes[SkeletonData.MixKey(from.Index, to.Index)] = NonNegative(durationNode, "A mix's \"duration\"");
        }
    }

    /// <summary>
    /// Searches the list in order, as the Context keeps no table of animations by name; this runs
    /// only while loading, twice per mix.
    /// </summary>
    private static SkeletonAnimation MixAnimation(DocumentNode mix, string key, List<SkeletonAnimation> animations)
    {
        var node = mix[key] ?? throw mix.Error($"A mix needs \"{key}\".");
        var name = node.ExpectString($"A mix's \"{key}\"");
        foreach (var a in animations)
        {
            if (a.Name == name)
                return a;
        }
        throw node.Error($"Unknown animation '{name}' in a mix.");
    }

    /// <summary>
    /// A missing time counts as 0, so it passes only while the previous time is still 0; after a
    /// key at 0.5 it is an error. Equal times are allowed, so two keys at 0.5 can stand side by
    /// side.
    /// </summary>
    private static float KeyTime(DocumentNode key, float previous)
    {
        var timeNode = key["time"];
        var time = timeNode is null ? 0 : NonNegative(timeNode, "A key's \"time\"");
        if (time < previous)
            throw (timeNode ?? key).Error($"Key times must not decrease: {Format(time)} follows {Format(previous)}.");
        return time;
    }

    /// <summary>
    /// Accepts a name or four numbers. A named curve leaves the bezier slice at zero; only the
    /// array form fills it.
    /// </summary>
    private static KeyCurve ReadCurve(DocumentNode node, Span<float> bezier)
    {
        if (node.Kind == DocumentNodeKind.String)
        {
            return node.Text switch
            {
                "stepped" => KeyCurve.Stepped,
                "linear" => KeyCurve.Linear,
                _ => throw node.Error($"Unknown curve '{node.Text}' (expected \"stepped\", \"linear\" or [cx1, cy1, cx2, cy2])."),
            };
        }
        var items = Items(node, "A key's \"curve\"");
        if (items.Count != 4)
            throw node.Error($"A Bézier curve is [cx1, cy1, cx2, cy2]; found {items.Count} numbers.");
        for (var i = 0; i < 4; i++)
            bezier[i] = Number(items[i], "A curve value");
        // Only the two time coordinates are limited. The value coordinates, at 1 and 3, may leave
        // [0, 1], which lets a curve overshoot its keys.
        if (bezier[0] is < 0 or > 1 || bezier[2] is < 0 or > 1)
            throw node.Error("A Bézier curve's cx1 and cx2 must lie in [0, 1], so that it moves forward in time.");
        return KeyCurve.Bezier;
    }

    /// <summary>
    /// The length test makes alpha mandatory, so "FF8000" is refused. The parse allows hex digits
    /// only, which rules out a leading sign, spaces and "0x".
    /// </summary>
    private static Color ReadColor(DocumentNode node)
    {
        var text = node.ExpectString("A colour");
        if (text.Length != 8 || !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            throw node.Error($"A colour is written \"RRGGBBAA\" in hexadecimal; found \"{text}\".");
        // Red is the top byte and alpha the lowest. "FF800040" gives 255, 128, 0 and 64, so about
        // (1, 0.502, 0, 0.251).
        return new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
    }

    /// <summary>
    /// Checks the kind before the list is read, so a value of another kind fails with a message at
    /// its own place.
    /// </summary>
    private static List<DocumentNode> Items(DocumentNode node, string what) => node.Expect(DocumentNodeKind.Array, what).Items;

    private static List<KeyValuePair<string, DocumentNode>> Properties(DocumentNode node, string what) =>
        node.Expect(DocumentNodeKind.Object, what).Properties;

    /// <summary>
    /// A missing key is reported at the object that lacks it, a value of the wrong kind at the
    /// value.
    /// </summary>
    private static string RequiredString(DocumentNode node, string key, string what) =>
        (node[key] ?? throw node.Error($"{what} needs \"{key}\".")).ExpectString($"{what}'s \"{key}\"");

    /// <summary>
    /// The fallback is for an absent key only; an explicit null is a node of another kind and
    /// fails.
    /// </summary>
    private static float Number(DocumentNode node, string key, float fallback) =>
        node[key] is { } value ? Number(value, $"\"{key}\"") : fallback;

    /// <summary>
    /// Parsed as a double so that the range can be tested before narrowing: 1e39 is finite as a
    /// double but would become infinity as a float. The invariant culture keeps "." as the decimal
    /// point on every machine.
    /// </summary>
    private static float Number(DocumentNode node, string what)
    {
        node.Expect(DocumentNodeKind.Number, what);
        var value = double.Parse(node.Text!, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(value) || Math.Abs(value) > float.MaxValue)
            throw node.Error($"{what} must be a finite number; found {node.Text}.");
        return (float)value;
    }

    // A position or size times the import scale: a product past the float range is refused, as an infinite
    // coordinate would reach the renderer.
    private static float Scaled(DocumentNode node, string key, float fallback, float scale) =>
        node[key] is { } value ? Scaled(value, $"\"{key}\"", scale) : fallback * scale;

    private static float Scaled(DocumentNode node, string what, float scale)
    {
        // Both factors can be finite and the product not: 3e38 passes Number, but times 2 it
        // overflows to infinity. The test must therefore follow the multiplication.
        var scaled = Number(node, what) * scale;
        if (!float.IsFinite(scaled))
            throw node.Error(string.Create(CultureInfo.InvariantCulture, $"{what} times the import scale {scale} is past the float range; found {node.Text}."));
        return scaled;
    }

    /// <summary>
    /// Used for times and durations; zero passes.
    /// </summary>
    private static float NonNegative(DocumentNode node, string what)
    {
        var value = Number(node, what);
        if (value < 0)
            throw node.Error($"{what} must not be negative; found {node.Text}.");
        return value;
    }

    /// <summary>
    /// Only digits and a leading sign are accepted, so 2.0 and 1e3 are refused although their
    /// values are whole, and so is 2147483648, which overflows an int.
    /// </summary>
    private static int Integer(DocumentNode node, string what)
    {
        node.Expect(DocumentNodeKind.Number, what);
        if (!int.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw node.Error($"{what} must be a whole number; found {node.Text}.");
        return value;
    }

    /// <summary>
    /// Writes times in error messages with a decimal point, as the document does, whatever the
    /// machine's culture.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
