using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A font asset: a system font family (characters it lacks fall back to other installed fonts) or fixed test
/// metrics. Measures glyphs at any pixel size and style and keeps the ones asked for in one glyph atlas texture.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "An asset ends with its destroy: OnAssetDestroyed releases the glyph atlas and the typeface.")]
public sealed class Font : Asset
{
    /// <summary>The size glyph requests use when they give none.</summary>
    public const int DefaultSize = 16;

    private readonly FontFace _face;
    private readonly GlyphAtlas _atlas;
    private readonly Dictionary<GlyphKey, GlyphMetrics> _measured = new();
    private bool _rebuiltSinceCommit;

    private Font(FontFace face, string name)
    {
        _face = face;
        Name = name;
        _atlas = new GlyphAtlas(face, name + " Atlas");
    }

    /// <summary>Raised after the atlas was re-packed or restarted: glyph texture coordinates read before are stale.</summary>
    public event Action<Font>? TextureRebuilt;

    /// <summary>Raised with the font beside its <see cref="TextureRebuilt"/>, for every font: one process-wide notice for listeners of all fonts.</summary>
    public static event Action<Font>? AnyTextureRebuilt;

    /// <summary>The family names, the requested one first (then the installed family that stands in for it, when different).</summary>
    public string[] FontNames => _face.FamilyNames;

    /// <summary>The glyph atlas: white, with coverage in alpha.</summary>
    public Texture2D Texture => _atlas.Texture;

    /// <summary>Moves on whenever glyph texture coordinates change.</summary>
    public int AtlasVersion => _atlas.Version;

    /// <summary>A font over the installed family of that name; an absent family is replaced by the system default, with a warning.</summary>
    public static Font CreateDynamicFontFromOSFont(string familyName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(familyName);
        return new Font(new SystemFontFace(familyName), familyName);
    }

    /// <summary>
    /// A font from a font descriptor: a small JSON document <c>{ "family": "DejaVu Sans" }</c> naming the installed
    /// family, so scenes, built-in resources and packs can reference fonts without carrying font files.
    /// </summary>
    public static Font FromDescriptor(ReadOnlySpan<byte> json, string name)
    {
        string family;
        try
        {
            var root = DocumentParser.Parse(json, name).Expect(DocumentNodeKind.Object, "A font descriptor");
            var node = root["family"] ?? throw root.Error("A font descriptor needs a \"family\" text.");
            family = node.ExpectString("\"family\"");
            if (string.IsNullOrWhiteSpace(family))
                throw node.Error("A font descriptor needs a \"family\" text.");
        }
        catch (DocumentException e)
        {
            throw new InvalidDataException($"Font descriptor '{name}' is not valid: {e.Message}", e);
        }
        var font = CreateDynamicFontFromOSFont(family);
        font.Name = name;
        return font;
    }

    /// <summary>A font over the system's default family.</summary>
    public static Font CreateDefault() => CreateDynamicFontFromOSFont(SKTypeface.Default.FamilyName);

    /// <summary>
    /// A font whose every printable character is a solid box <paramref name="advancePerEm"/> × size wide, from
    /// <paramref name="descentPerEm"/> × size below the baseline to <paramref name="ascentPerEm"/> × size above it
    /// (each rounded to whole pixels): layout with it is exact on every machine.
    /// </summary>
    public static Font CreateFixedMetrics(float advancePerEm = 0.5f, float ascentPerEm = 0.8f, float descentPerEm = 0.2f, string name = "Fixed")
    {
        if (advancePerEm < 0 || ascentPerEm < 0 || descentPerEm < 0)
            throw new ArgumentOutOfRangeException(nameof(advancePerEm), "Fixed font metrics must not be negative.");
        return new Font(new FixedMetricsFace(name, advancePerEm, ascentPerEm, descentPerEm), name);
    }

    /// <summary>True when this font, or a fallback font, has a glyph for the character.</summary>
    public bool HasCharacter(char c) => _face.HasCharacter(c);

    public bool HasCharacter(int codePoint) => _face.HasCharacter(codePoint);

    public FontMetrics GetMetrics(int size, FontStyle style = FontStyle.Normal) => _face.GetMetrics(ValidSize(size), style);

    /// <summary>Puts the glyphs of these characters at this size and style into the atlas.</summary>
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(characters);
        size = size <= 0 ? DefaultSize : size;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var complete = true;
            for (var i = 0; i < characters.Length && complete; i++)
            {
                var codePoint = CodePointAt(characters, i);
                if (codePoint >= 0)
                    complete = AddGlyph(new GlyphKey(codePoint, size, style));
            }
            if (complete)
                break;
        }
        CommitAtlas();
    }

    /// <summary>The glyph as it stands in the atlas; false when it was not requested (or the atlas restarted since).</summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        size = size <= 0 ? DefaultSize : size;
        var key = new GlyphKey(ch, size, style);
        if (!_atlas.TryGet(key, out var region))
        {
            info = default;
            return false;
        }
        var m = Measure(key);
        info = new CharacterInfo(ch, size, style, m.Advance, m.Left, m.Left + m.Width, m.Bottom, m.Bottom + m.Height,
            m.HasInk ? region.UvMin : _atlas.EmptyUv, m.HasInk ? region.UvMax : _atlas.EmptyUv);
        return true;
    }

    internal GlyphMetrics Measure(in GlyphKey key)
    {
        if (_measured.TryGetValue(key, out var metrics))
            return metrics;
        metrics = _face.Measure(key);
        _measured[key] = metrics;
        return metrics;
    }

    /// <summary>Adds one glyph; false when the atlas restarted and the caller's earlier glyphs must be added again.</summary>
    internal bool AddGlyph(in GlyphKey key) => AddGlyph(key, Measure(key));

    internal bool AddGlyph(in GlyphKey key, in GlyphMetrics metrics)
    {
        var version = _atlas.Version;
        var complete = _atlas.Add(key, metrics);
        if (_atlas.Version != version)
            _rebuiltSinceCommit = true;
        return complete;
    }

    internal bool TryGetRegion(in GlyphKey key, out GlyphRegion region) => _atlas.TryGet(key, out region);

    internal Vector2 EmptyUv => _atlas.EmptyUv;

    /// <summary>Publishes new pixels and tells listeners when placed glyphs moved.</summary>
    internal void CommitAtlas()
    {
        _atlas.Commit();
        if (!_rebuiltSinceCommit)
            return;
        _rebuiltSinceCommit = false;
        TextureRebuilt?.Invoke(this);
        AnyTextureRebuilt?.Invoke(this);
    }

    /// <summary>The code point starting at index i of s: a surrogate pair's high half gives the pair, its low half −1, a lone surrogate U+FFFD.</summary>
    internal static int CodePointAt(string s, int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[i + 1]);
        if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(s[i - 1]))
            return -1;
        // A lone surrogate has no glyph of its own: draw the replacement character.
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    private static int ValidSize(int size) =>
        size > 0 ? size : throw new ArgumentOutOfRangeException(nameof(size), $"Font size must be positive, got {size}.");

    protected override void OnAssetDestroyed()
    {
        _atlas.Dispose();
        _face.Dispose();
        _measured.Clear();
    }
}
