using Raylib_cs;

namespace Norva.Desktop.Rendering;

/// <summary>A picture's place in the UI atlas: the page and its pixels there.</summary>
internal readonly record struct AtlasRegion(int Page, PixelRect Rect, int Generation);

/// <summary>
/// One texture (a page, more only when it fills) holding everything the UI draws often: glyphs and
/// their outlines, a white patch for plain rectangles, discs for rounded corners and small
/// generated pictures. Consecutive quads from one texture are a single draw for rlgl, so a panel
/// of boxes, icons and text costs a draw or two instead of one per piece.
/// Pixels are written on the CPU and sent up once per frame before anything is drawn from them.
/// Transparent pixels are white, so mipmaps of white glyphs keep no dark fringe.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Empty pixels around each picture: the smaller mipmap levels stay clear of neighbours.</summary>
    public const int Margin = 4;

    /// <summary>Pages before the atlas starts over (a long session of changing texts and sizes).</summary>
    public const int MaxPages = 4;

    /// <summary>Radii of the discs that rounded corners are cut from; a corner uses the next one up.</summary>
    public static readonly int[] DiscRadii = [8, 16, 32, 64];

    private sealed class Page
    {
        public required byte[] Pixels;
        public required AtlasPacker Packer;
        public Texture2D Gpu;
        public int DirtyTop = int.MaxValue;
        public int DirtyBottom;
    }

    private readonly List<Page> _pages = [];
    private readonly bool _gpu;
    private AtlasRegion _white;
    private readonly AtlasRegion[] _discs = new AtlasRegion[DiscRadii.Length];

    /// <param name="gpu">False for tests: pixels are packed and kept, nothing is sent to a GPU.</param>
    public UiAtlas(bool gpu = true)
    {
        _gpu = gpu;
        Generation = 1;
    }

    /// <summary>Moves when the atlas starts over: regions of an older generation are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Set when a picture found no room; <see cref="StartFrame"/> then starts over.</summary>
    public bool Full { get; private set; }

    public int PageCount => _pages.Count;

    public bool IsCurrent(in AtlasRegion region) => region.Generation == Generation;

    /// <summary>Call before a frame's pictures are gathered: an atlas that overflowed starts empty.</summary>
    public void StartFrame()
    {
        if (!Full)
        {
            return;
        }
        Full = false;
        Generation++;
        _white = default;
        Array.Clear(_discs);
        foreach (var p in _pages.Skip(1))
        {
            ReleaseGpu(p);
        }
        if (_pages.Count > 1)
        {
            _pages.RemoveRange(1, _pages.Count - 1);
        }
        if (_pages.Count == 1)
        {
            var p = _pages[0];
            p.Packer.Clear();
            Blank(p.Pixels);
            p.DirtyTop = 0;
            p.DirtyBottom = PageSize;
        }
    }

    /// <summary>Room for a picture of this size, or false when every page is full.</summary>
    public bool TryReserve(int width, int height, out AtlasRegion region)
    {
        region = default;
        if (width + 2 * Margin > PageSize || height + 2 * Margin > PageSize)
        {
            // Larger than a page: such a picture keeps its own texture.
            return false;
        }
        for (int i = 0; i < _pages.Count; i++)
        {
            if (_pages[i].Packer.TryAdd(width, height, out var r))
            {
                region = new AtlasRegion(i, r, Generation);
                return true;
            }
        }
        if (_pages.Count >= MaxPages)
        {
            Full = true;
            return false;
        }
        var page = new Page { Pixels = new byte[PageSize * PageSize * 4], Packer = new AtlasPacker(PageSize, PageSize, Margin) };
        Blank(page.Pixels);
        _pages.Add(page);
        page.Packer.TryAdd(width, height, out var rect);
        region = new AtlasRegion(_pages.Count - 1, rect, Generation);
        return true;
    }

    private static void Blank(byte[] pixels)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        // White, fully transparent (R, G, B = 255, A = 0, little-endian).
        words.Fill(0x00FFFFFFu);
    }

    /// <summary>Writes coverage (0..255 per pixel, rows of <paramref name="stride"/>) as white at that opacity.</summary>
    public void WriteAlpha(in AtlasRegion region, ReadOnlySpan<byte> alpha, int stride)
    {
        var page = _pages[region.Page];
        var r = region.Rect;
        for (int y = 0; y < r.Height; y++)
        {
            int row = ((r.Y + y) * PageSize + r.X) * 4;
            for (int x = 0; x < r.Width; x++)
            {
                page.Pixels[row + x * 4 + 3] = alpha[y * stride + x];
            }
        }
        Dirty(page, r.Y, r.YMax);
    }

    /// <summary>
    /// Writes RGBA pixels and repeats their edge into the margin, so filtering at the picture's
    /// border reads its own colours, as a clamped texture would.
    /// </summary>
    public void WriteRgba(in AtlasRegion region, ReadOnlySpan<byte> rgba)
    {
        var page = _pages[region.Page];
        var r = region.Rect;
        for (int y = -Margin; y < r.Height + Margin; y++)
        {
            int sy = Math.Clamp(y, 0, r.Height - 1);
            int py = r.Y + y;
            if (py < 0 || py >= PageSize)
            {
                continue;
            }
            for (int x = -Margin; x < r.Width + Margin; x++)
            {
                int px = r.X + x;
                if (px < 0 || px >= PageSize)
                {
                    continue;
                }
                int sx = Math.Clamp(x, 0, r.Width - 1);
                rgba.Slice((sy * r.Width + sx) * 4, 4).CopyTo(page.Pixels.AsSpan((py * PageSize + px) * 4, 4));
            }
        }
        Dirty(page, r.Y - Margin, r.YMax + Margin);
    }

    private static void Dirty(Page page, int top, int bottom)
    {
        page.DirtyTop = Math.Min(page.DirtyTop, Math.Max(0, top));
        page.DirtyBottom = Math.Max(page.DirtyBottom, Math.Min(PageSize, bottom));
    }

    /// <summary>A patch of white for plain rectangles: sample its centre.</summary>
    public bool White(out AtlasRegion region)
    {
        if (!IsCurrent(_white))
        {
            if (!TryReserve(8, 8, out var r))
            {
                region = default;
                return false;
            }
            Span<byte> solid = stackalloc byte[64];
            solid.Fill(255);
            WriteAlpha(r, solid, 8);
            _white = r;
        }
        region = _white;
        return true;
    }

    /// <summary>A smooth-edged disc at least <paramref name="radius"/> pixels across its half (the largest one beyond that).</summary>
    public bool Disc(float radius, out AtlasRegion region, out int discRadius)
    {
        int k = 0;
        while (k < DiscRadii.Length - 1 && DiscRadii[k] < radius)
        {
            k++;
        }
        discRadius = DiscRadii[k];
        if (!IsCurrent(_discs[k]))
        {
            int d = discRadius * 2;
            if (!TryReserve(d, d, out var r))
            {
                region = default;
                return false;
            }
            WriteAlpha(r, DiscCoverage(discRadius), d);
            _discs[k] = r;
        }
        region = _discs[k];
        return true;
    }

    /// <summary>Coverage of a disc of this radius over a 2r x 2r square, with a one-pixel soft edge.</summary>
    internal static byte[] DiscCoverage(int radius)
    {
        int d = radius * 2;
        var a = new byte[d * d];
        for (int y = 0; y < d; y++)
        {
            for (int x = 0; x < d; x++)
            {
                float dx = x + 0.5f - radius;
                float dy = y + 0.5f - radius;
                float cover = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                a[y * d + x] = (byte)MathF.Round(cover * 255f);
            }
        }
        return a;
    }

    /// <summary>The texture of a page, with this frame's new pixels sent up (call before drawing from it).</summary>
    public Texture2D Texture(int page) => _pages[page].Gpu;

    /// <summary>Sends up every page's new pixels and rebuilds their mipmaps: once a frame, before the UI is drawn.</summary>
    public unsafe void Upload()
    {
        if (!_gpu)
        {
            return;
        }
        foreach (var p in _pages)
        {
            if (p.DirtyTop >= p.DirtyBottom && p.Gpu.Id != 0)
            {
                continue;
            }
            fixed (byte* data = p.Pixels)
            {
                if (p.Gpu.Id == 0)
                {
                    var image = new Raylib_cs.Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    p.Gpu = Raylib.LoadTextureFromImage(image);
                    Raylib.SetTextureWrap(p.Gpu, TextureWrap.Clamp);
                }
                else
                {
                    var band = new Rectangle(0, p.DirtyTop, PageSize, p.DirtyBottom - p.DirtyTop);
                    Raylib.UpdateTextureRec(p.Gpu, band, data + (long)p.DirtyTop * PageSize * 4);
                }
            }
            // Texts are drawn from the next size up, so they are sampled smaller: mipmaps, as the
            // font textures had, keep them smooth.
            Raylib.GenTextureMipmaps(ref p.Gpu);
            Raylib.SetTextureFilter(p.Gpu, TextureFilter.Trilinear);
            p.DirtyTop = int.MaxValue;
            p.DirtyBottom = 0;
        }
    }

    /// <summary>The pixels of a page as they are (for tests).</summary>
    internal ReadOnlySpan<byte> Pixels(int page) => _pages[page].Pixels;

    private void ReleaseGpu(Page p)
    {
        if (_gpu && p.Gpu.Id != 0)
        {
            Raylib.UnloadTexture(p.Gpu);
            p.Gpu = default;
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            ReleaseGpu(p);
        }
        _pages.Clear();
    }
}
