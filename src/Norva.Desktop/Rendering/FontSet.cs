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
    private static readonly int[] s_codepoints = BuildCodepoints();
    private static readonly int[] s_latin1 = [.. s_codepoints.Where(c => c < 0x100)];

    private readonly Log _log;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(bool Bold, int Size, bool Extended), Font> _fonts = [];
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
        int size = s_sizes[^1];
        foreach (int s in s_sizes)
        {
            if (s >= pixelSize * 0.95f)
            {
                size = s;
                break;
            }
        }
        if (_fonts.TryGetValue((bold, size, extended), out var font))
        {
            return font;
        }
        font = Load(bold ? _boldPath : _regularPath, size, extended ? s_codepoints : s_latin1);
        _fonts[(bold, size, extended)] = font;
        return font;
    }

    private Font Load(string? path, int size, int[] codepoints)
    {
        Font font = default;
        if (path is not null)
        {
            font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        }
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            if (!_warned)
            {
                _log.Warn($"font {RegularFile} not found or unreadable; using the built-in bitmap font");
                _warned = true;
            }
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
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
