using Norva.Desktop.Window;
using Raylib_cs;

namespace Norva.Desktop.Rendering;

/// <summary>
/// The UI's TrueType faces, rasterised on demand at a few pixel sizes so text stays crisp at
/// any UI scale: a text uses the nearest atlas at or above its size, mipmapped for the step down.
/// A missing font file falls back to raylib's small bitmap font, with one log line.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";

    private static readonly int[] s_sizes = [18, 28, 42, 64, 96, 144];

    // Pixels around each glyph on the atlas, as raylib's own loader leaves.
    private const int Padding = 4;
    private static readonly int[] s_codepoints = BuildCodepoints();
    private static readonly int[] s_latin1 = [.. s_codepoints.Where(c => c < 0x100)];

    private readonly Log _log;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(bool Bold, int Size, bool Extended), Font> _fonts = [];
    private readonly Dictionary<(bool Bold, int Size, bool Extended), Task<Raster?>> _pending = [];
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
        var key = Key(pixelSize, bold, extended);
        if (_fonts.TryGetValue(key, out var font))
        {
            return font;
        }
        var raster = _pending.Remove(key, out var early) ? early.Result : Rasterise(PathOf(key.Bold), key.Size, CodepointsOf(key.Extended));
        font = Upload(raster);
        _fonts[key] = font;
        return font;
    }

    /// <summary>
    /// Starts rasterising the atlas a text of this size would use on a worker, so that its
    /// first use only uploads it (a millisecond or so) instead of stalling that frame.
    /// </summary>
    public void Prefetch(float pixelSize, bool bold, bool extended = false)
    {
        var key = Key(pixelSize, bold, extended);
        if (_fonts.ContainsKey(key) || _pending.ContainsKey(key))
        {
            return;
        }
        var path = PathOf(key.Bold);
        var codepoints = CodepointsOf(key.Extended);
        _pending[key] = Task.Run(() => Rasterise(path, key.Size, codepoints));
    }

    /// <summary>Uploads one prefetched atlas that is ready; false when none was.</summary>
    public bool UploadOneReady()
    {
        foreach (var (key, task) in _pending)
        {
            if (task.IsCompleted)
            {
                _pending.Remove(key);
                _fonts[key] = Upload(task.Result);
                return true;
            }
        }
        return false;
    }

    private static (bool Bold, int Size, bool Extended) Key(float pixelSize, bool bold, bool extended)
    {
        int size = s_sizes[^1];
        foreach (int s in s_sizes)
        {
            if (s >= pixelSize * 0.95f)
            {
                size = s;
                break;
            }
        }
        return (bold, size, extended);
    }

    private string? PathOf(bool bold) => bold ? _boldPath : _regularPath;

    private static int[] CodepointsOf(bool extended) => extended ? s_codepoints : s_latin1;

    /// <summary>A face rasterised on the CPU: its glyphs, their places on the atlas, the atlas with its mipmaps.</summary>
    private sealed record Raster(nint Glyphs, nint Recs, int Count, int Size, Raylib_cs.Image Atlas);

    /// <summary>
    /// The CPU half of loading a face (safe on any thread). The mipmaps are made here too: a
    /// software GL takes 5-35 ms of the frame for each atlas's, and over 100 ms the first time.
    /// </summary>
    private static unsafe Raster? Rasterise(string? path, int size, int[] codepoints)
    {
        if (path is null)
        {
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            Raylib.ImageMipmaps(&atlas);
            return new Raster((nint)glyphs, (nint)recs, codepoints.Length, size, atlas);
        }
    }

    private unsafe Font Upload(Raster? raster)
    {
        var texture = raster is null ? default : Raylib.LoadTextureFromImage(raster.Atlas);
        if (raster is not null)
        {
            Raylib.UnloadImage(raster.Atlas);
        }
        if (raster is null || texture.Id == 0)
        {
            if (raster is not null)
            {
                Free(raster, atlas: false);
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
            BaseSize = raster.Size,
            GlyphCount = raster.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = (Rectangle*)raster.Recs,
            Glyphs = (GlyphInfo*)raster.Glyphs,
        };
    }

    private static unsafe void Free(Raster raster, bool atlas)
    {
        Raylib.UnloadFontData((GlyphInfo*)raster.Glyphs, raster.Count);
        Raylib.MemFree((void*)raster.Recs);
        if (atlas)
        {
            Raylib.UnloadImage(raster.Atlas);
        }
    }

    public void Dispose()
    {
        foreach (var task in _pending.Values)
        {
            if (task.Result is { } raster)
            {
                Free(raster, atlas: true);
            }
        }
        _pending.Clear();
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
