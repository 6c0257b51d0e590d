using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering.Ui;

/// <summary>
/// The UI's quads, gathered for a frame and sent to rlgl in as few texture runs as the layering
/// allows. rlgl keeps consecutive quads of one texture in a single draw. A piece (consecutive
/// quads of one texture) may join an earlier run of its texture when nothing drawn since then
/// overlaps it, so the result looks exactly as if everything were drawn in the list's order.
/// Plain colour comes from rlgl's 1x1 white texture: under software GL a large panel costs less
/// sampled from it than from the mipmapped atlas, and with the runs merged it costs no extra draw.
/// </summary>
internal sealed class UiQuads
{
    private struct Quad
    {
        public Vector2 P0, P1, P2, P3;
        public Vector2 T0, T1, T2, T3;
        public Raylib_cs.Color C0, C1, C2, C3;
    }

    private struct Piece
    {
        public uint Texture;
        public int First;
        public int Count;
        public UiRect Box;
    }

    private sealed class Run
    {
        public uint Texture;
        public readonly List<int> Pieces = [];
        public UiRect Box;
    }

    private readonly List<Quad> _quads = [];

    /// <summary>Opaque plain quads big enough to be worth testing others against, by their place in the list.</summary>
    private readonly List<(int Index, UiRect Box)> _covers = [];
    private readonly List<bool> _hidden = [];

    /// <summary>Smallest opaque quad (in pixels) checked for hiding what is under it: the test is per quad, and small ones rarely hide anything.</summary>
    private const float MinCover = 1024f;
    private readonly List<Piece> _pieces = [];
    private readonly List<Run> _runs = [];
    private readonly Stack<Run> _spare = [];
    private UiAtlas? _atlas;
    private Piece _open;
    private bool _hasOpen;

    /// <summary>Draws sent so far this frame: one per texture run, and one per batch that filled up.</summary>
    public int Draws { get; private set; }

    /// <summary>The textures of the runs so far, in drawing order (for tests).</summary>
    internal IEnumerable<uint> PendingTextures
    {
        get
        {
            Close();
            return _runs.Select(r => r.Texture);
        }
    }

    public void Begin(UiAtlas? atlas)
    {
        _atlas = atlas;
        Draws = 0;
        Clear();
    }

    /// <summary>The texture of an atlas page, or null while it has none (nothing sent up yet).</summary>
    public uint? Page(int page)
    {
        if (_atlas is null || page >= _atlas.PageCount)
        {
            return null;
        }
        uint id = _atlas.Texture(page).Id;
        return id == 0 ? null : id;
    }

    /// <summary>The texture plain colour is drawn from.</summary>
    public static uint WhiteTexture => s_white ??= Rlgl.GetTextureIdDefault();

    private static uint? s_white;

    public void Solid(float x0, float y0, float x1, float y1, Raylib_cs.Color color) =>
        Add(WhiteTexture, x0, y0, x1, y1, 0.5f, 0.5f, 0.5f, 0.5f, color, opaque: color.A == 255);

    /// <summary>An axis-aligned quad from (x0, y0) to (x1, y1), texture coordinates likewise.</summary>
    public void Add(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color color) =>
        Add(texture, x0, y0, x1, y1, u0, v0, u1, v1, color, opaque: false);

    /// <summary>
    /// <paramref name="opaque"/>: the quad lays down one opaque colour over all of its box, so
    /// anything earlier wholly inside the box is never seen and is not drawn.
    /// </summary>
    internal void Add(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color color, bool opaque)
    {
        var box = new UiRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        if (opaque && box.Width * box.Height >= MinCover)
        {
            _covers.Add((_quads.Count, box));
        }
        // Corners in raylib's own order (top left, bottom left, bottom right, top right): the
        // winding it draws front-facing.
        Push(texture, new Quad
        {
            P0 = new(x0, y0),
            P1 = new(x0, y1),
            P2 = new(x1, y1),
            P3 = new(x1, y0),
            T0 = new(u0, v0),
            T1 = new(u0, v1),
            T2 = new(u1, v1),
            T3 = new(u1, v0),
            C0 = color,
            C1 = color,
            C2 = color,
            C3 = color,
        }, box);
    }

    /// <summary>A plain rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void Gradient(float x0, float y0, float x1, float y1, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        var white = new Vector2(0.5f, 0.5f);
        Push(WhiteTexture, new Quad
        {
            P0 = new(x0, y0),
            P1 = new(x0, y1),
            P2 = new(x1, y1),
            P3 = new(x1, y0),
            T0 = white,
            T1 = white,
            T2 = white,
            T3 = white,
            C0 = top,
            C1 = bottom,
            C2 = bottom,
            C3 = top,
        }, new UiRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)));
    }

    /// <summary>
    /// Any plain four-cornered shape, corners taken as given (a fan from the first): the polygons
    /// raylib's own shapes are made of, so a shape drawn this way covers the same pixels.
    /// </summary>
    public void Shape(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        var white = new Vector2(0.5f, 0.5f);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        Push(WhiteTexture, new Quad { P0 = a, P1 = b, P2 = c, P3 = d, T0 = white, T1 = white, T2 = white, T3 = white, C0 = color, C1 = color, C2 = color, C3 = color },
            new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>A triangle as a quad with its last corner doubled, turned to face the screen.</summary>
    public void Triangle(uint texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Raylib_cs.Color color)
    {
        if (FacesAway(a, b, c))
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
        }
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        Push(texture, new Quad { P0 = a, P1 = b, P2 = c, P3 = c, T0 = ua, T1 = ub, T2 = uc, T3 = uc, C0 = color, C1 = color, C2 = color, C3 = color }, new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>Whether the corners (window pixels, y down) wind the other way from raylib's quads.</summary>
    internal static bool FacesAway(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f;

    private void Push(uint texture, in Quad quad, UiRect box)
    {
        if (_hasOpen && _open.Texture != texture)
        {
            Close();
        }
        if (!_hasOpen)
        {
            _open = new Piece { Texture = texture, First = _quads.Count, Count = 0, Box = box };
            _hasOpen = true;
        }
        else
        {
            _open.Box = Union(_open.Box, box);
        }
        _quads.Add(quad);
        _open.Count++;
    }

    /// <summary>
    /// Places the open piece: into the latest run of its texture that nothing since overlaps, else
    /// into a new run at the end.
    /// </summary>
    private void Close()
    {
        if (!_hasOpen)
        {
            return;
        }
        _hasOpen = false;
        var piece = _open;
        _pieces.Add(piece);
        int index = _pieces.Count - 1;
        for (int r = _runs.Count - 1; r >= 0; r--)
        {
            var run = _runs[r];
            if (run.Texture == piece.Texture)
            {
                run.Pieces.Add(index);
                run.Box = Union(run.Box, piece.Box);
                return;
            }
            if (Overlaps(run, piece.Box))
            {
                break;
            }
        }
        var fresh = _spare.Count > 0 ? _spare.Pop() : new Run();
        fresh.Texture = piece.Texture;
        fresh.Pieces.Add(index);
        fresh.Box = piece.Box;
        _runs.Add(fresh);
    }

    private bool Overlaps(Run run, UiRect box)
    {
        if (!Touch(run.Box, box))
        {
            return false;
        }
        foreach (int p in run.Pieces)
        {
            if (Touch(_pieces[p].Box, box))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether two boxes share any area (edges that only meet do not: no pixel is drawn twice there).</summary>
    private static bool Touch(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static UiRect Union(UiRect a, UiRect b)
    {
        float x = MathF.Min(a.X, b.X);
        float y = MathF.Min(a.Y, b.Y);
        return new UiRect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>Sends everything gathered so far to rlgl, run by run.</summary>
    public void Flush()
    {
        Close();
        if (_runs.Count == 0)
        {
            Clear();
            return;
        }
        FindHidden();
        // Begin before the texture: rlgl starts a new draw with its default texture when the
        // primitive kind changes.
        Rlgl.Begin(DrawMode.Quads);
        foreach (var run in _runs)
        {
            if (!Shows(run))
            {
                continue;
            }
            Rlgl.SetTexture(run.Texture);
            Draws++;
            foreach (int p in run.Pieces)
            {
                var piece = _pieces[p];
                for (int i = piece.First; i < piece.First + piece.Count; i++)
                {
                    if (_hidden[i])
                    {
                        continue;
                    }
                    if (Rlgl.CheckRenderBatchLimit(4))
                    {
                        Draws++;
                    }
                    var q = _quads[i];
                    Rlgl.Color4ub(q.C0.R, q.C0.G, q.C0.B, q.C0.A);
                    Vertex(q.P0, q.T0);
                    Recolour(q.C0, q.C1);
                    Vertex(q.P1, q.T1);
                    Recolour(q.C1, q.C2);
                    Vertex(q.P2, q.T2);
                    Recolour(q.C2, q.C3);
                    Vertex(q.P3, q.T3);
                }
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Clear();
    }

    /// <summary>
    /// Marks every quad wholly inside a later opaque one. Pieces only change places where they
    /// overlap nothing in between, so of two overlapping quads the later in the list is drawn later.
    /// </summary>
    private void FindHidden()
    {
        _hidden.Clear();
        for (int i = 0; i < _quads.Count; i++)
        {
            bool hidden = false;
            if (_covers.Count > 0 && _covers[^1].Index > i)
            {
                var q = _quads[i];
                var min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
                var max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
                for (int c = _covers.Count - 1; c >= 0 && _covers[c].Index > i; c--)
                {
                    var b = _covers[c].Box;
                    if (min.X >= b.X && min.Y >= b.Y && max.X <= b.XMax && max.Y <= b.YMax)
                    {
                        hidden = true;
                        break;
                    }
                }
            }
            _hidden.Add(hidden);
        }
    }

    private bool Shows(Run run)
    {
        foreach (int p in run.Pieces)
        {
            var piece = _pieces[p];
            for (int i = piece.First; i < piece.First + piece.Count; i++)
            {
                if (!_hidden[i])
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Which quads (by their place in the list) would not be drawn, for tests.</summary>
    internal IEnumerable<int> HiddenQuads
    {
        get
        {
            Close();
            FindHidden();
            return Enumerable.Range(0, _hidden.Count).Where(i => _hidden[i]);
        }
    }

    private static void Recolour(Raylib_cs.Color was, Raylib_cs.Color c)
    {
        if (was.R != c.R || was.G != c.G || was.B != c.B || was.A != c.A)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        }
    }

    /// <summary>
    /// One line's glyphs (or their outlines, grown by <paramref name="outlineQuarters"/>/4 pixels)
    /// as quads from the atlas: placed as raylib places them, each with a texel of its empty margin
    /// so the edge filters out smoothly. Every glyph must have been packed before the atlas went up.
    /// </summary>
    public void Glyphs(UiAtlas atlas, GlyphFace face, ReadOnlySpan<char> line, Vector2 at, float size, Raylib_cs.Color color, int outlineQuarters)
    {
        const float w = UiAtlas.PageWidth, h = UiAtlas.PageHeight;
        float scale = size / face.BaseSize;
        float pen = at.X;
        foreach (var rune in line.EnumerateRunes())
        {
            var g = face.Get(FontSet.Drawable(rune.Value));
            if (g.Width > 0)
            {
                AtlasRegion region;
                int reach = 0;
                if (outlineQuarters > 0)
                {
                    GlyphFace.PackOutline(atlas, g, outlineQuarters, out region, out reach);
                }
                else
                {
                    region = g.Fill;
                }
                if (Page(region.Page) is { } page)
                {
                    var rr = region.Rect;
                    float x0 = pen + (g.OffsetX - reach - 1) * scale;
                    float y0 = at.Y + (g.OffsetY - reach - 1) * scale;
                    Add(page, x0, y0, x0 + (rr.Width + 2) * scale, y0 + (rr.Height + 2) * scale,
                        (rr.X - 1) / w, (rr.Y - 1) / h, (rr.XMax + 1) / w, (rr.YMax + 1) / h, color);
                }
            }
            pen += g.Advance * scale;
        }
    }

    private static void Vertex(Vector2 p, Vector2 t)
    {
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void Clear()
    {
        _quads.Clear();
        _covers.Clear();
        _pieces.Clear();
        foreach (var run in _runs)
        {
            run.Pieces.Clear();
            _spare.Push(run);
        }
        _runs.Clear();
        _hasOpen = false;
    }
}
