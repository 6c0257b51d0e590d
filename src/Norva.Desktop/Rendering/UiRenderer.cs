/*
 * Paints a list of UI items with raylib, in list order, so later items cover earlier ones. Draw
 * sends rectangles to DrawRect, which hands partial radial fills to DrawRadial, and sends the rest
 * to DrawText. Text without a caret first goes through Fitted, which shrinks the size until the
 * lines from Lines fit the box; DrawText then aligns and draws those lines. Two dictionaries keep
 * fitted sizes and cut lines between frames, and two reused lists hold working data, so an
 * instance must not be used by two callers at once.
 */
using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering;

/// <summary>
/// Paints the engine's UI draw list over the 3D view: plain and rounded rectangles, pictures,
/// horizontal, vertical and radial fills, and text with alignment, wrapping, outline and caret.
/// </summary>
internal sealed class UiRenderer(FontSet fonts, TextureCache textures)
{
    /// <summary>Texts this large (in reference pixels) or larger are headings, set in bold.</summary>
    public const float BoldFromReferenceSize = 36f;

    /// <summary>
    /// Cut lines by text and layout. Sizes count in quarter pixels (18.1 becomes 72, 18.2 becomes
    /// 73) and widths in whole pixels, so tiny changes share an entry. The font is not in the key:
    /// size, bold and extended stand for it.
    /// </summary>
    private readonly Dictionary<(string Text, int Size, int Width, bool Wrap, bool Bold, bool Extended), string[]> _lines = [];
    private readonly List<string> _scratch = [];
    private readonly List<float> _angles = [];

    /// <summary>
    /// Restarts at zero in each Draw. A line of text adds one however many outline copies it has,
    /// and the caret adds none.
    /// </summary>
    public int DrawCalls { get; private set; }

    public void Draw(UiDrawList list, double time)
    {
        DrawCalls = 0;
        foreach (var item in list.AsSpan())
        {
            // Alpha this low is about half a step of an 8-bit channel. The test reads the main
            // colour alone, so a text with a clear colour loses its outline and caret too.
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
                DrawText(item, list.Scale, time);
            }
        }
    }

    private void DrawRect(in UiDrawItem item)
    {
        var color = item.Color.ToRl();
        if (item.Filled && item.FillAmount <= 0f)
        {
            return;
        }
        // From 0.9999 up the sector is the whole rectangle, so it takes the cheaper path below.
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
        var dest = new Rectangle(v.X, v.Y, v.Width, v.Height);
        DrawCalls++;
        if (item.Texture is { } texture)
        {
            var gpu = textures.Get(texture);
            // Uv holds fractions of the texture, while DrawTexturePro wants its source in texture
            // pixels.
            var src = new Rectangle(item.Uv.X * gpu.Width, item.Uv.Y * gpu.Height, item.Uv.Width * gpu.Width, item.Uv.Height * gpu.Height);
            Raylib.DrawTexturePro(gpu, src, dest, Vector2.Zero, 0f, color);
        }
        else if (item.CornerRadius > 0.5f)
        {
            float shortest = MathF.Min(v.Width, v.Height);
            // raylib takes roundness as a share of half the shorter side, not as a radius: radius
            // 8 on a shortest side of 40 gives 0.4. A radius above half that side clamps to 1,
            // which makes a pill.
            float roundness = Math.Clamp(2f * item.CornerRadius / shortest, 0f, 1f);
            int segments = Math.Clamp((int)(item.CornerRadius / 2f), 4, 16);
            Raylib.DrawRectangleRounded(dest, roundness, segments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, color);
        }
    }

    /// <summary>A sector of the rectangle clockwise from 12 o'clock, as a triangle fan.</summary>
    private void DrawRadial(in UiDrawItem item, Raylib_cs.Color color)
    {
        var r = item.Rect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        float end = item.FillAmount * MathF.Tau;
        // 64 steps make a full turn, so a quarter fill gets 16.
        int steps = Math.Max(2, (int)MathF.Ceiling(item.FillAmount * 64));
        var c = r.Center;
        var gpu = item.Texture is { } t ? textures.Get(t) : textures.White;

        // Even steps plus the corners the sector reaches, so its edge follows the rectangle exactly.
        _angles.Clear();
        for (int i = 1; i <= steps; i++)
        {
            _angles.Add(end * i / steps);
        }
        // Angle from straight up to the top right corner; the other three follow by symmetry. A
        // 200 x 100 box gives atan2(100, 50), about 1.107 radians or 63 degrees.
        float corner = MathF.Atan2(r.Width / 2f, r.Height / 2f);
        foreach (float a in (ReadOnlySpan<float>)[corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner])
        {
            if (a < end)
            {
                _angles.Add(a);
            }
        }
        // The corners were appended after the even steps, and the fan joins neighbours in the
        // list, so the angles must rise. A corner equal to a step only adds a triangle without
        // area.
        _angles.Sort();

        // Culling applies when a batch is drawn, not when its vertices are queued, so earlier
        // quads are flushed before it changes. The flush after End does the same for the fan
        // before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Each angle makes one triangle of three vertices. Room for all of them is secured before
        // Begin, so the batch does not fill up halfway through the fan.
        Rlgl.CheckRenderBatchLimit(3 * _angles.Count);
        // rlgl forgets the texture when the primitive kind changes, so it is set inside Begin.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 prev = Edge(r, 0f);
        foreach (float a in _angles)
        {
            var next = Edge(r, a);
            Vertex(item, c);
            Vertex(item, next);
            Vertex(item, prev);
            prev = next;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>Where a ray from the centre at the given clockwise angle from up leaves the rectangle.</summary>
    internal static Vector2 Edge(UiRect r, float angle)
    {
        // Window y points down, hence the minus: angle 0 gives (0, -1), up, and a quarter turn
        // gives (1, 0), right.
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hw = r.Width / 2f;
        float hh = r.Height / 2f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        // The nearer side is hit first. In a 200 x 100 box at 45 degrees tx is 141.4 and ty 70.7,
        // so the point lies at the centre plus (50, -50). A ray parallel to a pair of sides got
        // float.MaxValue for them and so takes the other.
        return r.Center + dir * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Texture coordinates follow the point's place in the full rectangle, so a growing sector
    /// uncovers the picture without stretching it. Width and height must not be zero; DrawRadial
    /// checks that first.
    /// </summary>
    private static void Vertex(in UiDrawItem item, Vector2 p)
    {
        var r = item.Rect;
        float u = item.Uv.X + (p.X - r.X) / r.Width * item.Uv.Width;
        float v = item.Uv.Y + (p.Y - r.Y) / r.Height * item.Uv.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawItem item, float scale, double time)
    {
        if (string.IsNullOrEmpty(item.Text) && item.CaretIndex < 0)
        {
            return;
        }
        float size = MathF.Max(item.FontSize, 1f);
        // Decided from the size before fitting, so a heading that is shrunk stays bold. At scale
        // 1.5, size 54 counts as 36 and is bold.
        bool bold = scale > 0 && size / scale >= BoldFromReferenceSize;
        var text = item.Text ?? "";
        bool extended = FontSet.NeedsExtended(text);
        float spacing = 0f;
        var r = item.Rect;
        if (item.CaretIndex < 0)
        {
            // Text is set to fit its box at every window size: too long for it, it is drawn smaller.
            size = Fitted(text, size, r, item.Wrap, bold, extended);
        }
        var font = fonts.For(size, bold, extended);
        var lines = Lines(text, font, size, spacing, r.Width, item.Wrap, bold, extended);
        float lineHeight = size * 1.15f;
        // The gap below the last line is left out, so centred and bottom-aligned text sits true:
        // three lines at size 20 take 3 * 23 - 3 = 66 pixels.
        float blockHeight = lines.Length * lineHeight - (lineHeight - size);

        float y = item.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.YMax - blockHeight,
            _ => r.Y + (r.Height - blockHeight) / 2f,
        };
        var color = item.Color.ToRl();
        var outline = item.OutlineColor.ToRl();
        float o = MathF.Max(1f, size / 18f);
        // NaN means that no line has placed the caret yet.
        Vector2 caretAt = new(float.NaN, float.NaN);
        int consumed = 0;
        foreach (var line in lines)
        {
            float w = line.Length == 0 ? 0f : Raylib.MeasureTextEx(font, line, size, spacing).X;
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
                if (item.Outline)
                {
                    // Four diagonal copies form the outline; they go first so that the text covers
                    // their middle.
                    Raylib.DrawTextEx(font, line, at + new Vector2(-o, -o), size, spacing, outline);
                    Raylib.DrawTextEx(font, line, at + new Vector2(o, -o), size, spacing, outline);
                    Raylib.DrawTextEx(font, line, at + new Vector2(-o, o), size, spacing, outline);
                    Raylib.DrawTextEx(font, line, at + new Vector2(o, o), size, spacing, outline);
                }
                Raylib.DrawTextEx(font, line, at, size, spacing, color);
                DrawCalls++;
            }
            if (item.CaretIndex >= 0 && float.IsNaN(caretAt.X) && item.CaretIndex <= consumed + line.Length)
            {
                int k = Math.Clamp(item.CaretIndex - consumed, 0, line.Length);
                float cx = k == 0 ? 0f : Raylib.MeasureTextEx(font, line[..k], size, spacing).X;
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
                Raylib.DrawRectangleRec(new Rectangle(caretAt.X + 1f, caretAt.Y, MathF.Max(1.5f, size / 14f), size), color);
            }
        }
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

    /// <summary>The text cut into lines at its line breaks and, when wrapping, between words.</summary>
    /// <summary>Smallest share of its size a text is shrunk to; below that it would not be read anyway.</summary>
    public const float MinFit = 0.5f;

    /// <summary>
    /// Fitted sizes by text and box. Height counts as 0 for unwrapped text, because it has no part
    /// in that result.
    /// </summary>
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
        // Each pass measures again, since a new size can wrap differently. Width 100 with a widest
        // line of 160 takes size 40 to 40 * 0.625 * 0.98 = 24.5. Steps of a tenth alone reach the
        // MinFit floor on the seventh pass (0.9 to the seventh is 0.478). At the floor the text
        // may still overflow.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var font = fonts.For(fitted, bold, extended);
            var lines = Lines(text, font, fitted, 0f, box.Width, wrap, bold, extended);
            float widest = 0f;
            foreach (var line in lines)
            {
                widest = MathF.Max(widest, line.Length == 0 ? 0f : Raylib.MeasureTextEx(font, line, fitted, 0f).X);
            }
            // Same line spacing as blockHeight in DrawText; the two must change together, or text
            // judged to fit would be drawn taller.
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
        // The half pixel of slack keeps rounding from shrinking text that fits. Width is tested
        // first: wrapped text can still be too wide when a single word is longer than the box.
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

    /// <summary>
    /// Wrapping is greedy: words join the current line until the next would pass the width. The
    /// returned array is the cached one, so callers must only read it.
    /// </summary>
    private string[] Lines(string text, Font font, float size, float spacing, float width, bool wrap, bool bold, bool extended)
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
            // Empty paragraphs are kept as empty lines, so blank lines in the text still take up
            // height.
            if (!wrap || width <= 0 || paragraph.Length == 0 || Raylib.MeasureTextEx(font, paragraph, size, spacing).X <= width)
            {
                _scratch.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // A word that is too wide on its own is never split: with nothing before it, it
                // becomes the line, and Fitted sees its width. The space at a break belongs to
                // neither line.
                if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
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
        // Copied out, because the next call clears the shared list.
        var lines = _scratch.ToArray();
        _lines[key] = lines;
        return lines;
    }
}
