using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering.Ui;

/// <summary>
/// Paints the engine's UI draw list over the 3D view: plain and rounded rectangles, pictures,
/// horizontal, vertical and radial fills, and text with alignment, wrapping, outline and caret.
/// Everything is quads: glyphs, outlines, corners and small pictures from the UI atlas, plain
/// colour from rlgl's white texture, other pictures (a poster, the mini map) from their own.
/// <see cref="UiQuads"/> sends them in as few texture runs as the layering allows.
/// </summary>
internal sealed class UiRenderer(FontSet fonts, TextureCache textures)
{
    /// <summary>Texts this large (in reference pixels) or larger are headings, set in bold.</summary>
    public const float BoldFromReferenceSize = 36f;

    private readonly Dictionary<(string Text, int Size, int Width, bool Wrap, bool Bold, bool Extended), string[]> _lines = [];
    private readonly List<string> _scratch = [];
    private readonly List<float> _angles = [];
    private readonly List<TextLayout> _layouts = [];
    private readonly UiQuads _quads = new();
    private readonly List<float> _tint = [];
    private readonly List<float> _dimmerAlpha = [];
    private int _ownDraws;

    /// <summary>What a text item resolves to this frame: its size, face and lines, and whether the atlas holds all of it.</summary>
    private struct TextLayout
    {
        public float Size;
        public bool Bold;
        public bool Extended;
        public GlyphFace? Face;
        public string[] Lines;
        public bool InAtlas;
        public int OutlineQuarters;
    }

    public int DrawCalls { get; private set; }

    public void Draw(UiDrawList list, double time)
    {
        var atlas = textures.Atlas;
        atlas.StartFrame();
        var items = list.AsSpan();
        // Everything the frame draws from the atlas is packed and sent up first: no quad is drawn
        // from atlas pixels that are not there yet, and the mipmaps are rebuilt once.
        _layouts.Clear();
        foreach (ref readonly var item in items)
        {
            _layouts.Add(item.Kind == UiDrawKind.Text && item.Color.A > 0.002f ? Prepare(item, list.Scale) : default);
            if (item.Kind == UiDrawKind.Rect && item.Color.A > 0.002f)
            {
                PreparePicture(item);
            }
        }
        atlas.Upload();

        _ownDraws = 0;
        _quads.Begin(atlas);
        FoldDimmers(items, new UiRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), _tint, _dimmerAlpha);
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (_tint[i] < 1f || _dimmerAlpha[i] >= 0f)
            {
                if (_tint[i] <= 0f)
                {
                    continue;
                }
                item = Tinted(item, _tint[i], _dimmerAlpha[i]);
            }
            if (item.Color.A <= 0.002f)
            {
                continue;
            }
            if (item.Kind == UiDrawKind.Rect)
            {
                DrawRect(item);
            }
            else
            {
                DrawText(item, _layouts[i], time);
            }
        }
        _quads.Flush();
        DrawCalls = _quads.Draws + _ownDraws;
    }

    /// <summary>
    /// Screen-wide black dimmers after the first are folded into it: the first takes their combined
    /// opacity and whatever is drawn between is darkened by the later ones instead (a black layer of
    /// opacity a scales everything under it by 1 - a, so the picture is the same), which saves a
    /// blend of every pixel of the window per dimmer. <paramref name="tint"/> gets each item's
    /// colour factor (0: not drawn), <paramref name="alpha"/> a dimmer's new opacity (-1: its own).
    /// </summary>
    internal static void FoldDimmers(ReadOnlySpan<UiDrawItem> items, UiRect screen, List<float> tint, List<float> alpha)
    {
        tint.Clear();
        alpha.Clear();
        int first = -1;
        float through = 1f;
        for (int i = 0; i < items.Length; i++)
        {
            tint.Add(1f);
            alpha.Add(-1f);
            if (!IsScreenDimmer(items[i], screen))
            {
                continue;
            }
            if (first < 0)
            {
                first = i;
                through = 1f - items[i].Color.A;
                continue;
            }
            float keep = 1f - items[i].Color.A;
            for (int k = first + 1; k < i; k++)
            {
                tint[k] *= keep;
            }
            through *= keep;
            tint[i] = 0f;
            alpha[first] = 1f - through;
        }
    }

    private static bool IsScreenDimmer(in UiDrawItem item, UiRect screen)
    {
        if (item.Kind != UiDrawKind.Rect || item.Texture is not null || item.CornerRadius > 0.5f || (item.Filled && item.FillAmount < 0.9999f))
        {
            return false;
        }
        var c = item.Color;
        var v = item.VisibleRect;
        return c.R == 0f && c.G == 0f && c.B == 0f && c.A > 0.002f && c.A < 1f
            && v.X <= screen.X && v.Y <= screen.Y && v.XMax >= screen.XMax && v.YMax >= screen.YMax;
    }

    private static UiDrawItem Tinted(in UiDrawItem item, float tint, float alpha)
    {
        static Norva.Engine.Rendering.Color Scale(Norva.Engine.Rendering.Color c, float t) => c with { R = c.R * t, G = c.G * t, B = c.B * t };
        return alpha >= 0f
            ? item with { Color = item.Color with { A = alpha } }
            : item with { Color = Scale(item.Color, tint), OutlineColor = Scale(item.OutlineColor, tint) };
    }

    private void DrawRect(in UiDrawItem item)
    {
        var color = item.Color.ToRl();
        if (item.Filled && item.FillAmount <= 0f)
        {
            return;
        }
        if (item.Filled && item.FillMethod == FillMethod.Radial360 && item.FillAmount < 0.9999f)
        {
            DrawRadial(item, color);
            return;
        }
        var v = item.VisibleRect;
        if (v.Width <= 0 || v.Height <= 0)
        {
            return;
        }
        if (item.Texture is { } texture)
        {
            var (id, uv) = Picture(texture, item.Uv);
            _quads.Add(id, v.X, v.Y, v.XMax, v.YMax, uv.X, uv.Y, uv.XMax, uv.YMax, color);
        }
        else if (item.CornerRadius > 0.5f)
        {
            RoundedRect(v, item.CornerRadius, color);
        }
        else
        {
            _quads.Solid(v.X, v.Y, v.XMax, v.YMax, color);
        }
    }

    /// <summary>The texture and the texture coordinates (0..1 of it) of a part of a picture: its atlas place when it has one.</summary>
    private (uint Texture, UiRect Uv) Picture(Norva.Engine.Rendering.Texture texture, UiRect uv)
    {
        if (textures.TryAtlas(texture, out var region) && _quads.Page(region.Page) is { } page)
        {
            const float w = UiAtlas.PageWidth, h = UiAtlas.PageHeight;
            var r = region.Rect;
            return (page, new UiRect((r.X + uv.X * r.Width) / w, (r.Y + uv.Y * r.Height) / h, uv.Width * r.Width / w, uv.Height * r.Height / h));
        }
        return (textures.Get(texture).Id, uv);
    }

    /// <summary>Corners cut from a smooth disc in the atlas, the rest plain colour: seven quads.</summary>
    private void RoundedRect(UiRect v, float cornerRadius, Raylib_cs.Color color)
    {
        float r = MathF.Min(cornerRadius, MathF.Min(v.Width, v.Height) / 2f);
        if (!textures.Atlas.Disc(r, out var disc, out int discRadius) || _quads.Page(disc.Page) is not { } page)
        {
            _quads.Solid(v.X, v.Y, v.XMax, v.YMax, color);
            return;
        }
        const float w = UiAtlas.PageWidth, h = UiAtlas.PageHeight;
        float u0 = disc.Rect.X / w, um = (disc.Rect.X + discRadius) / w, u1 = disc.Rect.XMax / w;
        float v0 = disc.Rect.Y / h, vm = (disc.Rect.Y + discRadius) / h, v1 = disc.Rect.YMax / h;
        float x0 = v.X, x1 = v.X + r, x2 = v.XMax - r, x3 = v.XMax;
        float y0 = v.Y, y1 = v.Y + r, y2 = v.YMax - r, y3 = v.YMax;
        // The plain body first, so the corners join the text that usually follows in one run.
        if (x2 > x1)
        {
            _quads.Solid(x1, y0, x2, y3, color);
        }
        if (y2 > y1)
        {
            _quads.Solid(x0, y1, x1, y2, color);
            _quads.Solid(x2, y1, x3, y2, color);
        }
        _quads.Add(page, x0, y0, x1, y1, u0, v0, um, vm, color);
        _quads.Add(page, x2, y0, x3, y1, um, v0, u1, vm, color);
        _quads.Add(page, x0, y2, x1, y3, u0, vm, um, v1, color);
        _quads.Add(page, x2, y2, x3, y3, um, vm, u1, v1, color);
    }

    /// <summary>A sector of the rectangle clockwise from 12 o'clock, as a fan of triangles.</summary>
    private void DrawRadial(in UiDrawItem item, Raylib_cs.Color color)
    {
        var r = item.Rect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        float end = item.FillAmount * MathF.Tau;
        int steps = Math.Max(2, (int)MathF.Ceiling(item.FillAmount * 64));
        var c = r.Center;
        uint texture;
        UiRect uv;
        if (item.Texture is { } t)
        {
            (texture, uv) = Picture(t, item.Uv);
        }
        else
        {
            texture = UiQuads.WhiteTexture;
            uv = new UiRect(0.5f, 0.5f, 0f, 0f);
        }

        // Even steps plus the corners the sector reaches, so its edge follows the rectangle exactly.
        _angles.Clear();
        for (int i = 1; i <= steps; i++)
        {
            _angles.Add(end * i / steps);
        }
        float corner = MathF.Atan2(r.Width / 2f, r.Height / 2f);
        foreach (float a in (ReadOnlySpan<float>)[corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner])
        {
            if (a < end)
            {
                _angles.Add(a);
            }
        }
        _angles.Sort();

        Vector2 Uv(Vector2 p) => new(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height);
        Vector2 prev = Edge(r, 0f);
        foreach (float a in _angles)
        {
            var next = Edge(r, a);
            _quads.Triangle(texture, c, Uv(c), next, Uv(next), prev, Uv(prev), color);
            prev = next;
        }
    }

    /// <summary>Where a ray from the centre at the given clockwise angle from up leaves the rectangle.</summary>
    internal static Vector2 Edge(UiRect r, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hw = r.Width / 2f;
        float hh = r.Height / 2f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return r.Center + dir * MathF.Min(tx, ty);
    }

    /// <summary>Lays a text out (size fitted to its box, lines) and packs every glyph and outline it shows.</summary>
    private TextLayout Prepare(in UiDrawItem item, float scale)
    {
        if (string.IsNullOrEmpty(item.Text) && item.CaretIndex < 0)
        {
            return default;
        }
        float size = MathF.Max(item.FontSize, 1f);
        bool bold = scale > 0 && size / scale >= BoldFromReferenceSize;
        var text = item.Text ?? "";
        bool extended = FontSet.NeedsExtended(text);
        var r = item.Rect;
        if (item.CaretIndex < 0)
        {
            // Text is set to fit its box at every window size: too long for it, it is drawn smaller.
            size = Fitted(text, size, r, item.Wrap, bold, extended);
        }
        var layout = new TextLayout
        {
            Size = size,
            Bold = bold,
            Extended = extended,
            Face = fonts.Face(size, bold),
            Lines = Lines(text, size, r.Width, item.Wrap, bold, extended),
        };
        var atlas = textures.Atlas;
        if (layout.Face is not { } face)
        {
            return layout;
        }
        // The outline is as wide as the four shifted copies were: a pixel, or an 18th of the size.
        float outline = MathF.Max(1f, size / 18f) * face.BaseSize / size;
        layout.OutlineQuarters = Math.Max(1, (int)MathF.Round(outline * 4f));
        layout.InAtlas = true;
        foreach (var line in layout.Lines)
        {
            foreach (var rune in line.EnumerateRunes())
            {
                var g = face.Get(FontSet.Drawable(rune.Value));
                if (!GlyphFace.PackFill(atlas, g) || (item.Outline && !GlyphFace.PackOutline(atlas, g, layout.OutlineQuarters, out _, out _)))
                {
                    layout.InAtlas = false;
                    return layout;
                }
            }
        }
        return layout;
    }

    /// <summary>Packs the picture or the corner disc a rectangle is drawn with.</summary>
    private void PreparePicture(in UiDrawItem item)
    {
        if (item.Texture is { } texture)
        {
            textures.TryAtlas(texture, out _);
        }
        else if (item.CornerRadius > 0.5f)
        {
            var v = item.VisibleRect;
            textures.Atlas.Disc(MathF.Min(item.CornerRadius, MathF.Min(v.Width, v.Height) / 2f), out _, out _);
        }
    }

    private float Width(string line, float size, bool bold, bool extended)
    {
        if (line.Length == 0)
        {
            return 0f;
        }
        return fonts.Face(size, bold) is { } face ? face.Measure(line, size) : Raylib.MeasureTextEx(fonts.For(size, bold, extended), line, size, 0f).X;
    }

    private void DrawText(in UiDrawItem item, in TextLayout layout, double time)
    {
        if (layout.Lines is null)
        {
            return;
        }
        float size = layout.Size;
        var r = item.Rect;
        var lines = layout.Lines;
        float lineHeight = size * 1.15f;
        float blockHeight = lines.Length * lineHeight - (lineHeight - size);

        float y = item.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.YMax - blockHeight,
            _ => r.Y + (r.Height - blockHeight) / 2f,
        };
        var color = item.Color.ToRl();
        var outline = item.OutlineColor.ToRl();
        Vector2 caretAt = new(float.NaN, float.NaN);
        int consumed = 0;
        foreach (var line in lines)
        {
            float w = Width(line, size, layout.Bold, layout.Extended);
            float x = item.Alignment switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => r.X,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            // Whole pixels keep glyph edges sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (line.Length > 0)
            {
                if (layout.InAtlas && layout.Face is { } face)
                {
                    if (item.Outline)
                    {
                        // The outline is its own glyph set, drawn once under the fill.
                        var o = item.OutlineColor;
                        var under = new Raylib_cs.Color(outline.R, outline.G, outline.B, (byte)MathF.Round(Math.Clamp(o.A / GlyphFace.OutlineOpacity, 0f, 1f) * 255f));
                        _quads.Glyphs(textures.Atlas, face, line, at, size, under, layout.OutlineQuarters);
                    }
                    _quads.Glyphs(textures.Atlas, face, line, at, size, color, 0);
                }
                else
                {
                    FontText(item, layout, line, at, color, outline);
                }
            }
            if (item.CaretIndex >= 0 && float.IsNaN(caretAt.X) && item.CaretIndex <= consumed + line.Length)
            {
                int k = Math.Clamp(item.CaretIndex - consumed, 0, line.Length);
                float cx = Width(line[..k], size, layout.Bold, layout.Extended);
                caretAt = new Vector2(at.X + cx, at.Y);
            }
            consumed += line.Length;
            y += lineHeight;
        }
        if (item.CaretIndex >= 0)
        {
            if (float.IsNaN(caretAt.X))
            {
                caretAt = AlignedStart(item, r, size);
            }
            // Blinks twice a second, as text boxes do.
            if (time % 1.0 < 0.6)
            {
                _quads.Solid(caretAt.X + 1f, caretAt.Y, caretAt.X + 1f + MathF.Max(1.5f, size / 14f), caretAt.Y + size, color);
            }
        }
    }

    /// <summary>A line drawn with a raylib font: when the font files are missing (the bitmap font) or the atlas overflowed this frame.</summary>
    private void FontText(in UiDrawItem item, in TextLayout layout, string line, Vector2 at, Raylib_cs.Color color, Raylib_cs.Color outline)
    {
        _quads.Flush();
        var font = fonts.For(layout.Size, layout.Bold, layout.Extended);
        float size = layout.Size;
        if (item.Outline)
        {
            float o = MathF.Max(1f, size / 18f);
            Raylib.DrawTextEx(font, line, at + new Vector2(-o, -o), size, 0f, outline);
            Raylib.DrawTextEx(font, line, at + new Vector2(o, -o), size, 0f, outline);
            Raylib.DrawTextEx(font, line, at + new Vector2(-o, o), size, 0f, outline);
            Raylib.DrawTextEx(font, line, at + new Vector2(o, o), size, 0f, outline);
        }
        Raylib.DrawTextEx(font, line, at, size, 0f, color);
        _ownDraws++;
    }

    private static Vector2 AlignedStart(in UiDrawItem item, UiRect r, float size)
    {
        float x = item.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => r.X,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax,
            _ => r.Center.X,
        };
        return new Vector2(x, r.Y + (r.Height - size) / 2f);
    }

    /// <summary>Smallest share of its size a text is shrunk to; below that it would not be read anyway.</summary>
    public const float MinFit = 0.5f;

    private readonly Dictionary<(string Text, int Size, int Width, int Height, bool Wrap, bool Bold, bool Extended), float> _fits = [];

    /// <summary>The font size at which the text fits its box: the widest line within the width, and wrapped text within the height.</summary>
    private float Fitted(string text, float size, UiRect box, bool wrap, bool bold, bool extended)
    {
        if (box.Width <= 0f || text.Length == 0)
        {
            return size;
        }
        var key = (text, (int)MathF.Round(size * 4), (int)box.Width, wrap ? (int)box.Height : 0, wrap, bold, extended);
        if (_fits.TryGetValue(key, out var known))
        {
            return known;
        }
        if (_fits.Count > 4096)
        {
            _fits.Clear();
        }
        float fitted = size;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var lines = Lines(text, fitted, box.Width, wrap, bold, extended);
            float widest = 0f;
            foreach (var line in lines)
            {
                widest = MathF.Max(widest, Width(line, fitted, bold, extended));
            }
            float height = lines.Length * fitted * 1.15f - fitted * 0.15f;
            float next = FitStep(fitted, widest, box.Width, wrap ? height : 0f, box.Height);
            if (next >= fitted)
            {
                break;
            }
            fitted = MathF.Max(next, size * MinFit);
            if (fitted <= size * MinFit)
            {
                break;
            }
        }
        _fits[key] = fitted;
        return fitted;
    }

    /// <summary>
    /// One shrinking step: a line wider than the box scales the size by the ratio (a touch under,
    /// for rounding); wrapped text taller than the box loses a tenth. The size itself when it fits.
    /// </summary>
    internal static float FitStep(float size, float widest, float width, float height, float boxHeight)
    {
        if (widest > width + 0.5f)
        {
            return size * (width / widest) * 0.98f;
        }
        if (height > 0f && boxHeight > 0f && height > boxHeight + 0.5f)
        {
            return size * 0.9f;
        }
        return size;
    }

    /// <summary>The text cut into lines at its line breaks and, when wrapping, between words.</summary>
    private string[] Lines(string text, float size, float width, bool wrap, bool bold, bool extended)
    {
        var key = (text, (int)MathF.Round(size * 4), wrap ? (int)width : 0, wrap, bold, extended);
        if (_lines.TryGetValue(key, out var cached))
        {
            return cached;
        }
        if (_lines.Count > 4096)
        {
            _lines.Clear();
        }
        _scratch.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap || width <= 0 || paragraph.Length == 0 || Width(paragraph, size, bold, extended) <= width)
            {
                _scratch.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Width(candidate, size, bold, extended) > width)
                {
                    _scratch.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            _scratch.Add(current);
        }
        var lines = _scratch.ToArray();
        _lines[key] = lines;
        return lines;
    }
}
