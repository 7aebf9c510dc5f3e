namespace GameEngine;

/// <summary>
/// Packs boxes into rows ("shelves") filled left to right, bottom to top. A box goes on the first shelf tall
/// enough with room left, else on a new shelf; boxes are kept a gutter apart.
/// </summary>
internal sealed class ShelfPacker
{
    private const int Gutter = 1;

    private readonly List<Shelf> _shelves = new();
    private int _nextShelfY;

    public ShelfPacker(int width, int height, int reservedCorner)
    {
        Reset(width, height, reservedCorner);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    private int ReservedCorner { get; set; }

    /// <summary>Empties the packer for a new size; the reserved corner at the origin stays empty.</summary>
    public void Reset(int width, int height, int reservedCorner)
    {
        Width = width;
        Height = height;
        ReservedCorner = reservedCorner;
        _shelves.Clear();
        _nextShelfY = 0;
    }

    public bool TryPack(int width, int height, out int x, out int y)
    {
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (height <= shelf.Height && shelf.NextX + width <= Width)
            {
                x = shelf.NextX;
                y = shelf.Y;
                shelf.NextX += width + Gutter;
                _shelves[i] = shelf;
                return true;
            }
        }
        var startX = _shelves.Count == 0 ? ReservedCorner : 0;
        if (_nextShelfY + height <= Height && startX + width <= Width)
        {
            x = startX;
            y = _nextShelfY;
            _shelves.Add(new Shelf(_nextShelfY, height, startX + width + Gutter));
            _nextShelfY += height + Gutter;
            return true;
        }
        x = y = 0;
        return false;
    }

    private record struct Shelf(int Y, int Height, int NextX);
}
