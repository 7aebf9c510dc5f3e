using System.Numerics;

namespace GameEngine;

/// <summary>
/// One font's glyph texture: white RGBA with coverage in alpha, so vertex colours tint it. Glyphs of every size and
/// style share the page (one texture per font keeps a text one mesh). When the page is full it doubles and re-packs
/// what it holds; at the largest size it starts empty again. Either way <see cref="Version"/> moves on and texts must
/// re-read their texture coordinates.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    internal const int InitialSize = 256;
    internal const int MaximumSize = 4096;

    // Texels near the origin stay transparent: placeholders sample there to draw nothing.
    private const int ReservedCorner = 2;

    private readonly FontFace _face;
    private readonly Dictionary<GlyphKey, (GlyphMetrics Metrics, GlyphRegion Region)> _entries = new();
    private readonly List<GlyphKey> _order = new();
    private readonly ShelfPacker _packer;
    private byte[] _coverage = new byte[256];
    private bool _pixelsDirty;
    private bool _allDirty;
    private int _dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1;

    public GlyphAtlas(FontFace face, string name)
    {
        _face = face;
        Texture = new Texture2D(InitialSize, InitialSize) { Name = name };
        ClearPixels();
        _packer = new ShelfPacker(InitialSize, InitialSize, ReservedCorner);
    }

    public Texture2D Texture { get; }

    /// <summary>Moves on whenever glyphs already placed may have moved (growth or restart).</summary>
    public int Version { get; private set; }

    public int Count => _entries.Count;

    /// <summary>Texture coordinates of the always-transparent corner.</summary>
    public Vector2 EmptyUv => new(0.5f / Texture.Width, 0.5f / Texture.Height);

    public bool TryGet(in GlyphKey key, out GlyphRegion region)
    {
        if (_entries.TryGetValue(key, out var entry))
        {
            region = entry.Region;
            return true;
        }
        region = default;
        return false;
    }

    /// <summary>Places a glyph (no-op when present). False when the atlas had to start empty: earlier placements of the same batch are gone.</summary>
    public bool Add(in GlyphKey key, in GlyphMetrics metrics)
    {
        if (_entries.ContainsKey(key))
            return true;
        if (!metrics.HasInk)
        {
            _entries[key] = (metrics, default);
            _order.Add(key);
            return true;
        }
        if (Place(key, metrics))
            return true;
        while (_packer.Width < MaximumSize)
        {
            Grow();
            if (Place(key, metrics))
                return true;
        }
        EngineLog.LogWarning($"Glyph atlas of '{Texture.Name}' is full at {MaximumSize}x{MaximumSize}; starting it again.");
        Restart();
        if (!Place(key, metrics))
            EngineLog.LogError($"Glyph U+{key.CodePoint:X4} at size {key.Size} does not fit an empty {MaximumSize}x{MaximumSize} atlas.");
        return false;
    }

    /// <summary>Publishes new glyph pixels to the renderer.</summary>
    public void Commit()
    {
        if (!_pixelsDirty)
            return;
        _pixelsDirty = false;
        if (_allDirty)
            Texture.Apply();
        else
            Texture.Apply(_dirtyX0, _dirtyY0, _dirtyX1 - _dirtyX0, _dirtyY1 - _dirtyY0);
        _allDirty = false;
    }

    private bool Place(in GlyphKey key, in GlyphMetrics metrics)
    {
        if (!_packer.TryPack(metrics.Width, metrics.Height, out var x, out var y))
            return false;
        var size = metrics.Width * metrics.Height;
        if (_coverage.Length < size)
            _coverage = new byte[Math.Max(size, _coverage.Length * 2)];
        var coverage = _coverage.AsSpan(0, size);
        coverage.Clear();
        _face.Rasterize(key, metrics, coverage);
        var pixels = Texture.GetPixels32();
        var textureWidth = Texture.Width;
        for (var row = 0; row < metrics.Height; row++)
        {
            // Coverage rows run top-down; texture rows bottom-up.
            var target = (y + metrics.Height - 1 - row) * textureWidth + x;
            for (var col = 0; col < metrics.Width; col++)
                pixels[target + col].A = coverage[row * metrics.Width + col];
        }
        var w = (float)textureWidth;
        var h = (float)Texture.Height;
        var region = new GlyphRegion(x, y, metrics.Width, metrics.Height,
            new Vector2(x / w, y / h), new Vector2((x + metrics.Width) / w, (y + metrics.Height) / h));
        if (_entries.TryAdd(key, (metrics, region)))
            _order.Add(key);
        else
            _entries[key] = (metrics, region);
        MarkDirty(x, y, x + metrics.Width, y + metrics.Height);
        return true;
    }

    // Only the new glyphs' texels are published, not the whole page.
    private void MarkDirty(int x0, int y0, int x1, int y1)
    {
        if (!_pixelsDirty)
        {
            (_dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1) = (x0, y0, x1, y1);
            _pixelsDirty = true;
            return;
        }
        _dirtyX0 = Math.Min(_dirtyX0, x0);
        _dirtyY0 = Math.Min(_dirtyY0, y0);
        _dirtyX1 = Math.Max(_dirtyX1, x1);
        _dirtyY1 = Math.Max(_dirtyY1, y1);
    }

    private void Grow()
    {
        var size = _packer.Width * 2;
        Texture.Reinitialize(size, size);
        ClearPixels();
        _packer.Reset(size, size, ReservedCorner);
        Version++;
        _pixelsDirty = true;
        _allDirty = true;
        for (var i = 0; i < _order.Count; i++)
        {
            var key = _order[i];
            var metrics = _entries[key].Metrics;
            if (metrics.HasInk && !Place(key, metrics))
                throw new InvalidOperationException("A doubled glyph atlas could not hold its own glyphs.");
        }
    }

    private void Restart()
    {
        _entries.Clear();
        _order.Clear();
        ClearPixels();
        _packer.Reset(_packer.Width, _packer.Height, ReservedCorner);
        Version++;
        _pixelsDirty = true;
        _allDirty = true;
    }

    private void ClearPixels() => Texture.GetPixels32().Fill(new Color32(255, 255, 255, 0));

    public void Dispose() => Objects.DestroyImmediate(Texture);
}
