using Raylib_cs;

namespace Norva.Desktop.Rendering.Ui;

/// <summary>A picture's place in the UI atlas: the page and its pixels there.</summary>
internal readonly record struct AtlasRegion(int Page, PixelRect Rect, int Generation);

/// <summary>
/// One texture (a page, more only when it fills) holding everything the UI draws often: glyphs and
/// their outlines, discs for rounded corners and small generated pictures. Consecutive quads from
/// one texture are a single draw for rlgl, so a panel's icons and text cost a draw instead of one
/// per piece.
/// A picture's pixels (with its margin) are staged on the CPU and sent up once per frame before
/// anything is drawn from them; no copy of the whole page is kept. Transparent pixels are white,
/// so mipmaps of white glyphs keep no dark fringe.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    /// <summary>A page's size: most scenes fit their UI in half of one at 1280x720; a busier one opens a second.</summary>
    public const int PageWidth = 1024, PageHeight = 512;

    /// <summary>Empty pixels around each picture: the smaller mipmap levels stay clear of neighbours.</summary>
    public const int Margin = 4;

    /// <summary>Pages before the atlas starts over (a long session of changing texts and sizes).</summary>
    public const int MaxPages = 4;

    /// <summary>Radii of the discs that rounded corners are cut from; a corner uses the next one up.</summary>
    public static readonly int[] DiscRadii = [8, 16, 32, 64];

    private sealed class Page
    {
        public required AtlasPacker Packer;
        public Texture2D Gpu;
        public bool Changed;

        /// <summary>The page's pixels, kept only without a GPU (tests read them).</summary>
        public byte[]? Mirror;
    }

    private readonly List<Page> _pages = [];
    private readonly List<(int Page, PixelRect Cell, byte[] Pixels)> _staged = [];
    private readonly bool _gpu;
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
        Array.Clear(_discs);
        foreach (var p in _pages.Skip(1))
        {
            ReleaseGpu(p);
        }
        if (_pages.Count > 1)
        {
            _pages.RemoveRange(1, _pages.Count - 1);
        }
        _staged.Clear();
        if (_pages.Count == 1)
        {
            // Whatever is left on the page is never sampled again: every new picture writes its cell whole.
            _pages[0].Packer.Clear();
            if (_pages[0].Mirror is { } mirror)
            {
                Blank(mirror);
            }
        }
    }

    /// <summary>Room for a picture of this size, or false when every page is full.</summary>
    public bool TryReserve(int width, int height, out AtlasRegion region)
    {
        region = default;
        if (width + 2 * Margin > PageWidth || height + 2 * Margin > PageHeight)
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
        var page = new Page { Packer = new AtlasPacker(PageWidth, PageHeight, Margin) };
        if (!_gpu)
        {
            page.Mirror = new byte[PageWidth * PageHeight * 4];
            Blank(page.Mirror);
        }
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
        var r = region.Rect;
        var cell = Cell(r);
        var pixels = new byte[cell.Width * cell.Height * 4];
        Blank(pixels);
        for (int y = 0; y < r.Height; y++)
        {
            int row = ((r.Y - cell.Y + y) * cell.Width + r.X - cell.X) * 4;
            for (int x = 0; x < r.Width; x++)
            {
                pixels[row + x * 4 + 3] = alpha[y * stride + x];
            }
        }
        Stage(region.Page, cell, pixels);
    }

    /// <summary>
    /// Writes RGBA pixels and repeats their edge into the margin, so filtering at the picture's
    /// border reads its own colours, as a clamped texture would.
    /// </summary>
    public void WriteRgba(in AtlasRegion region, ReadOnlySpan<byte> rgba)
    {
        var r = region.Rect;
        var cell = Cell(r);
        var pixels = new byte[cell.Width * cell.Height * 4];
        for (int y = 0; y < cell.Height; y++)
        {
            int sy = Math.Clamp(cell.Y + y - r.Y, 0, r.Height - 1);
            for (int x = 0; x < cell.Width; x++)
            {
                int sx = Math.Clamp(cell.X + x - r.X, 0, r.Width - 1);
                rgba.Slice((sy * r.Width + sx) * 4, 4).CopyTo(pixels.AsSpan((y * cell.Width + x) * 4, 4));
            }
        }
        Stage(region.Page, cell, pixels);
    }

    /// <summary>A picture's rectangle with its margin, within the page.</summary>
    private static PixelRect Cell(PixelRect r)
    {
        int x0 = Math.Max(0, r.X - Margin);
        int y0 = Math.Max(0, r.Y - Margin);
        int x1 = Math.Min(PageWidth, r.XMax + Margin);
        int y1 = Math.Min(PageHeight, r.YMax + Margin);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private void Stage(int page, PixelRect cell, byte[] pixels)
    {
        _pages[page].Changed = true;
        if (_pages[page].Mirror is { } mirror)
        {
            for (int y = 0; y < cell.Height; y++)
            {
                pixels.AsSpan(y * cell.Width * 4, cell.Width * 4).CopyTo(mirror.AsSpan(((cell.Y + y) * PageWidth + cell.X) * 4));
            }
            return;
        }
        _staged.Add((page, cell, pixels));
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
            if (p.Gpu.Id == 0)
            {
                uint id = Rlgl.LoadTexture(null, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, 1);
                p.Gpu = new Texture2D { Id = id, Width = PageWidth, Height = PageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.SetTextureWrap(p.Gpu, TextureWrap.Clamp);
            }
        }
        foreach (var (page, cell, pixels) in _staged)
        {
            fixed (byte* data = pixels)
            {
                Raylib.UpdateTextureRec(_pages[page].Gpu, new Rectangle(cell.X, cell.Y, cell.Width, cell.Height), data);
            }
        }
        _staged.Clear();
        foreach (var p in _pages)
        {
            if (!p.Changed)
            {
                continue;
            }
            // Texts are drawn from the next size up, so they are sampled smaller: mipmaps, as the
            // font textures had, keep them smooth.
            Raylib.GenTextureMipmaps(ref p.Gpu);
            Raylib.SetTextureFilter(p.Gpu, TextureFilter.Trilinear);
            p.Changed = false;
        }
    }

    /// <summary>The pixels of a page as they are, for an atlas without a GPU (tests).</summary>
    internal ReadOnlySpan<byte> Pixels(int page) => _pages[page].Mirror ?? throw new InvalidOperationException("only an atlas without a GPU keeps its pixels");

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
