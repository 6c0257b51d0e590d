namespace Norva.Desktop.Rendering.Ui;

/// <summary>A rectangle of atlas pixels: x and y from the top left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;

    public int YMax => Y + Height;

    public bool Overlaps(PixelRect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
}

/// <summary>
/// Shelf packing for a square atlas page: rows of cells, each cell the asked size plus a
/// margin on every side, so filtering and the smaller mipmap levels never reach a neighbour.
/// Cells go into the lowest shelf that takes them with little height wasted, else on a new shelf.
/// </summary>
internal sealed class AtlasPacker(int width, int height, int margin)
{
    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }

    private readonly List<Shelf> _shelves = [];
    private int _top;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public int Margin { get; } = margin;

    /// <summary>Rows of the page in use so far (everything below is untouched).</summary>
    public int UsedHeight => _top;

    /// <summary>The inner rectangle for a <paramref name="w"/> x <paramref name="h"/> picture, or false when the page is full.</summary>
    public bool TryAdd(int w, int h, out PixelRect rect)
    {
        rect = default;
        if (w < 0 || h < 0)
        {
            return false;
        }
        // Sizes rounded up to four pixels so cells land on mipmap-friendly boundaries and glyphs of
        // nearly the same height share a shelf.
        int cw = Align(w + 2 * Margin);
        int ch = Align(h + 2 * Margin);
        if (cw > Width || ch > Height)
        {
            return false;
        }
        Shelf? best = null;
        foreach (var s in _shelves)
        {
            if (s.Height >= ch && s.Height <= ch + ch / 2 + 4 && s.X + cw <= Width && (best is null || s.Height < best.Height))
            {
                best = s;
            }
        }
        if (best is null)
        {
            if (_top + ch > Height)
            {
                // No room for a new shelf: a taller one with space left will do.
                foreach (var s in _shelves)
                {
                    if (s.Height >= ch && s.X + cw <= Width && (best is null || s.Height < best.Height))
                    {
                        best = s;
                    }
                }
                if (best is null)
                {
                    return false;
                }
            }
            else
            {
                best = new Shelf { Y = _top, Height = ch };
                _shelves.Add(best);
                _top += ch;
            }
        }
        rect = new PixelRect(best.X + Margin, best.Y + Margin, w, h);
        best.X += cw;
        return true;
    }

    public void Clear()
    {
        _shelves.Clear();
        _top = 0;
    }

    private static int Align(int v) => (v + 3) & ~3;
}
