using Norva.Desktop.Window;
using Raylib_cs;

namespace Norva.Desktop.Rendering.Ui;

/// <summary>
/// The UI's TrueType faces, rasterised on demand at a few pixel sizes so text stays crisp at
/// any UI scale: a text uses the nearest size at or above its own, mipmapped for the step down.
/// <see cref="Face"/> gives glyphs one by one for the UI atlas (only the letters a text uses are
/// rasterised); <see cref="For"/> gives a whole raylib font for the overlays that draw with one.
/// A missing font file falls back to raylib's small bitmap font, with one log line.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";

    private static readonly int[] s_sizes = [18, 28, 42, 64, 96, 144];

    // Pixels around each glyph on a whole font's atlas, as raylib's own loader leaves.
    private const int Padding = 4;
    private static readonly int[] s_codepoints = BuildCodepoints();
    private static readonly int[] s_latin1 = [.. s_codepoints.Where(c => c < 0x100)];

    private readonly Log _log;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(bool Bold, int Size, bool Extended), Font> _fonts = [];
    private readonly Dictionary<(bool Bold, int Size), GlyphFace> _faces = [];
    private static readonly HashSet<int> s_supported = [.. s_codepoints];
    private byte[]? _regularData;
    private byte[]? _boldData;
    private bool _dataRead;
    private bool _warned;

    public FontSet(Log log, AssetPaths assets)
    {
        _log = log;
        _regularPath = assets.Resolve(RegularFile);
        _boldPath = assets.Resolve(BoldFile) ?? _regularPath;
    }

    /// <summary>Names typed by players can hold any Latin, Greek or Cyrillic letter.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }
        Range(0x20, 0x7E);    // ASCII
        Range(0xA0, 0x17F);   // Latin-1 Supplement, Latin Extended-A
        Range(0x218, 0x21B);  // Romanian comma-below letters
        Range(0x386, 0x3CE);  // Greek
        Range(0x400, 0x45F);  // Cyrillic
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);
        list.Add(0x20AC);     // euro
        list.Add(0x2122);     // trade mark
        Range(0x2190, 0x2193); // arrows
        Range(0x2605, 0x2606); // filled and empty stars
        list.Add(0x2713);     // check mark
        list.Add(0xFFFD);     // replacement character
        return [.. list];
    }

    /// <summary>Whether a text needs more than the Latin-1 atlas (which loads several times faster).</summary>
    public static bool NeedsExtended(string text)
    {
        foreach (char c in text)
        {
            if (c >= 0x100)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The atlas to draw a text of this many window pixels with: Latin-1 only, or with every
    /// letter the game supports when <paramref name="extended"/> (the first such text pays for it).
    /// </summary>
    public Font For(float pixelSize, bool bold, bool extended = false)
    {
        int size = BaseSize(pixelSize);
        if (_fonts.TryGetValue((bold, size, extended), out var font))
        {
            return font;
        }
        font = Load(bold ? _boldPath : _regularPath, size, extended ? s_codepoints : s_latin1);
        _fonts[(bold, size, extended)] = font;
        return font;
    }

    /// <summary>The rasterised size a text of this many window pixels is drawn from.</summary>
    public static int BaseSize(float pixelSize)
    {
        foreach (int s in s_sizes)
        {
            if (s >= pixelSize * 0.95f)
            {
                return s;
            }
        }
        return s_sizes[^1];
    }

    /// <summary>The character a text's character is drawn as: a replacement mark for one the game has no glyph for, a space for control characters.</summary>
    public static int Drawable(int codepoint) => codepoint < 0x20 ? ' ' : s_supported.Contains(codepoint) ? codepoint : Replacement;

    public const int Replacement = 0xFFFD;

    /// <summary>
    /// The glyphs of a face at the size for <paramref name="pixelSize"/>, or null when the font
    /// files cannot be read (the caller then draws with <see cref="For"/>'s fallback font).
    /// </summary>
    public GlyphFace? Face(float pixelSize, bool bold)
    {
        if (!_dataRead)
        {
            _dataRead = true;
            _regularData = ReadFont(_regularPath);
            _boldData = ReadFont(_boldPath) ?? _regularData;
        }
        var data = bold ? _boldData : _regularData;
        if (data is null)
        {
            return null;
        }
        int size = BaseSize(pixelSize);
        if (!_faces.TryGetValue((bold, size), out var face))
        {
            face = new GlyphFace(data, size);
            _faces[(bold, size)] = face;
        }
        return face;
    }

    private byte[]? ReadFont(string? path)
    {
        try
        {
            if (path is not null)
            {
                return File.ReadAllBytes(path);
            }
        }
        catch (IOException ex)
        {
            _log.Warn($"font {path}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            _log.Warn($"font {path}: {ex.Message}");
        }
        if (!_warned)
        {
            _log.Warn($"font {RegularFile} not found or unreadable; using the built-in bitmap font");
            _warned = true;
        }
        return null;
    }

    /// <summary>
    /// Loads a face as raylib's own loader does (same glyphs, padding and packing), but with the
    /// atlas's mipmaps made on the CPU: a software GL takes 5-35 ms of the frame to make each
    /// atlas's, and over 100 ms the first time.
    /// </summary>
    private unsafe Font Load(string? path, int size, int[] codepoints)
    {
        byte[]? data = null;
        try
        {
            data = path is null ? null : File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            data = null;
        }
        GlyphInfo* glyphs = null;
        Rectangle* recs = null;
        Texture2D texture = default;
        if (data is not null)
        {
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs != null)
                {
                    var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
                    Raylib.ImageMipmaps(&atlas);
                    texture = Raylib.LoadTextureFromImage(atlas);
                    Raylib.UnloadImage(atlas);
                }
            }
        }
        if (texture.Id == 0)
        {
            if (glyphs != null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                Raylib.MemFree(recs);
            }
            if (!_warned)
            {
                _log.Warn($"font {RegularFile} not found or unreadable; using the built-in bitmap font");
                _warned = true;
            }
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != fallback)
            {
                Raylib.UnloadFont(f);
            }
        }
        _fonts.Clear();
    }
}

/// <summary>One letter of a face at its rasterised size: metrics, coverage and where it sits in the atlas.</summary>
internal sealed class Glyph
{
    public int Advance;
    public int OffsetX;
    public int OffsetY;
    public int Width;
    public int Height;

    /// <summary>Coverage, 0..255, Width x Height.</summary>
    public byte[] Alpha = [];

    public AtlasRegion Fill;

    /// <summary>Outlines baked so far: the dilation (quarter pixels) and its region.</summary>
    public List<(int Quarters, AtlasRegion Region)>? Outlines;
}

/// <summary>
/// A face at one rasterised size, glyph by glyph as texts need them. Metrics match raylib's
/// own text drawing (whole-pixel advances of the size, no kerning), so measuring and drawing agree.
/// </summary>
internal sealed class GlyphFace(byte[] fontData, int baseSize)
{
    /// <summary>How opaque the game's outlines are against their text (the four shifted copies once were each this opaque).</summary>
    public const float OutlineOpacity = 0.85f;

    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly List<int> _missing = [];

    public int BaseSize { get; } = baseSize;

    public int Count => _glyphs.Count;

    /// <summary>The glyph for a character (already passed through <see cref="FontSet.Drawable"/>), rasterised now if it is new.</summary>
    public Glyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g))
        {
            return g;
        }
        _missing.Clear();
        _missing.Add(codepoint);
        Rasterise();
        return _glyphs[codepoint];
    }

    /// <summary>Rasterises every character of the text not seen yet, in one pass over the font.</summary>
    public void Require(string text)
    {
        _missing.Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            int c = FontSet.Drawable(rune.Value);
            if (!_glyphs.ContainsKey(c) && !_missing.Contains(c))
            {
                _missing.Add(c);
            }
        }
        if (_missing.Count > 0)
        {
            Rasterise();
        }
    }

    /// <summary>Width of a line drawn at <paramref name="size"/> window pixels.</summary>
    public float Measure(ReadOnlySpan<char> line, float size)
    {
        int advance = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            advance += Get(FontSet.Drawable(rune.Value)).Advance;
        }
        return advance * size / BaseSize;
    }

    private unsafe void Rasterise()
    {
        var codepoints = _missing.ToArray();
        GlyphInfo* infos;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
        {
            infos = Raylib.LoadFontData(data, fontData.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = new Glyph();
            if (infos is not null)
            {
                var info = infos[i];
                var image = info.Image;
                g.OffsetX = info.OffsetX;
                g.OffsetY = info.OffsetY;
                g.Advance = info.AdvanceX != 0 ? info.AdvanceX : image.Width;
                if (image.Data is not null && image.Format == PixelFormat.UncompressedGrayscale && image.Width > 0 && image.Height > 0 && codepoints[i] != ' ')
                {
                    g.Width = image.Width;
                    g.Height = image.Height;
                    g.Alpha = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
                }
            }
            _glyphs[codepoints[i]] = g;
        }
        if (infos is not null)
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
        // A character the font lacks draws as the replacement mark, so a player sees something is there.
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = _glyphs[codepoints[i]];
            if (g.Advance == 0 && g.Width == 0 && codepoints[i] != FontSet.Replacement)
            {
                _glyphs[codepoints[i]] = Get(FontSet.Replacement);
            }
        }
    }

    /// <summary>The glyph's coverage in the atlas, packing it on first use; false when the atlas is full.</summary>
    public static bool PackFill(UiAtlas atlas, Glyph g)
    {
        if (g.Width == 0 || atlas.IsCurrent(g.Fill))
        {
            return true;
        }
        if (!atlas.TryReserve(g.Width, g.Height, out var r))
        {
            return false;
        }
        atlas.WriteAlpha(r, g.Alpha, g.Width);
        g.Fill = r;
        return true;
    }

    /// <summary>
    /// The glyph's outline, grown by <paramref name="quarters"/>/4 pixels of this size, in the atlas.
    /// Its reach beyond the glyph on every side is returned too.
    /// </summary>
    public static bool PackOutline(UiAtlas atlas, Glyph g, int quarters, out AtlasRegion region, out int reach)
    {
        reach = (quarters + 3) / 4;
        region = default;
        if (g.Width == 0)
        {
            return true;
        }
        if (g.Outlines is not null)
        {
            foreach (var (q, r) in g.Outlines)
            {
                if (q == quarters && atlas.IsCurrent(r))
                {
                    region = r;
                    return true;
                }
            }
        }
        int w = g.Width + 2 * reach;
        int h = g.Height + 2 * reach;
        if (!atlas.TryReserve(w, h, out region))
        {
            return false;
        }
        atlas.WriteAlpha(region, Dilate(g.Alpha, g.Width, g.Height, quarters / 4f, reach), w);
        g.Outlines ??= [];
        // A loop, not RemoveAll with a lambda: the lambda's capture of quarters would be a new
        // object on every call, found or not, and this runs for every outlined glyph every frame.
        for (int i = g.Outlines.Count - 1; i >= 0; i--)
        {
            if (g.Outlines[i].Quarters == quarters)
            {
                g.Outlines.RemoveAt(i);
            }
        }
        g.Outlines.Add((quarters, region));
        return true;
    }

    /// <summary>
    /// The outline as the text's four copies shifted diagonally by <paramref name="d"/> pixels
    /// would lay it down, each at <see cref="OutlineOpacity"/>, composed into one coverage of the
    /// glyph grown by <paramref name="reach"/> on every side; drawn at the text's own opacity.
    /// </summary>
    internal static byte[] Dilate(byte[] alpha, int width, int height, float d, int reach)
    {
        int w = width + 2 * reach;
        int h = height + 2 * reach;
        var result = new byte[w * h];
        float Sample(float x, float y)
        {
            int x0 = (int)MathF.Floor(x);
            int y0 = (int)MathF.Floor(y);
            float fx = x - x0;
            float fy = y - y0;
            float At(int px, int py) => px < 0 || py < 0 || px >= width || py >= height ? 0f : alpha[py * width + px] / 255f;
            return (At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx) * (1 - fy) + (At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx) * fy;
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float clear = 1f;
                for (int k = 0; k < 4; k++)
                {
                    float sx = (k & 1) == 0 ? -d : d;
                    float sy = (k & 2) == 0 ? -d : d;
                    clear *= 1f - OutlineOpacity * Sample(x - reach - sx, y - reach - sy);
                }
                result[y * w + x] = (byte)MathF.Round(Math.Clamp(1f - clear, 0f, 1f) * 255f);
            }
        }
        return result;
    }
}
