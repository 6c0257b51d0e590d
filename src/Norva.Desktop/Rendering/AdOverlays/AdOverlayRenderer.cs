using System.Globalization;
using System.Numerics;
using Norva.Ads.Sdk;
using Norva.Desktop.Rendering.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Norva.Desktop.Rendering.AdOverlays;

/// <summary>
/// Draws what the ads SDK has on screen over the game, as a phone would: banner strips and
/// the medium rectangle where the layout puts them, and a full-screen ad with its countdown
/// and close button. Every ad carries the test-ad mark and a made-up advertiser.
/// Text comes from the UI's atlas and everything goes through the UI's quad batching; the
/// shapes are the very polygons raylib's shape calls make, so the ads look as they always did.
/// </summary>
internal sealed class AdOverlayRenderer(FontSet fonts, TextureCache textures)
{
    private static readonly RlColor TagBack = new(255, 204, 0, 255);
    private static readonly RlColor TagText = new(20, 20, 20, 255);
    private static readonly RlColor White = new(255, 255, 255, 255);
    private static readonly RlColor Shade = new(0, 0, 0, 150);
    private static readonly string TagLabel = Creative.TestAdLabel.ToUpperInvariant();

    private readonly List<BannerView> _visible = [];
    private readonly UiQuads _quads = new();

    // The ads are laid out twice a frame: first to pack every glyph they show (the atlas goes up
    // once, before any quad samples it), then to draw.
    private bool _emit;
    private bool _inAtlas;

    public int DrawCalls { get; private set; }

    /// <summary>
    /// Loads the faces a banner and a medium rectangle draw with at this window size, with the
    /// plain letters and digits rasterised, so the frame the first ad shows in does not do it
    /// (several milliseconds on a software GL).
    /// </summary>
    public void Warm(Vector2 screen)
    {
        float dp = AdLayout.DpScale(screen);
        foreach (var (size, bold) in new[] { (9f, true), (14f, true), (11f, false), (18f, true), (12f, false) })
        {
            fonts.Face(size * dp, bold)?.Require(Printable);
        }
    }

    private static readonly string Printable = new([.. Enumerable.Range(0x20, 0x5F).Select(c => (char)c)]);

    public void Draw(MobileAds sdk, Vector2 screen, double now)
    {
        DrawCalls = 0;
        sdk.VisibleViews(_visible);
        var presenting = sdk.Presenting;
        if (presenting is null && !_visible.Exists(v => v.Creative is not null))
        {
            return;
        }
        var atlas = textures.Atlas;
        _emit = false;
        _inAtlas = true;
        Layout(presenting, screen, now);
        atlas.Upload();
        _emit = true;
        _quads.Begin(atlas);
        Layout(presenting, screen, now);
        _quads.Flush();
        DrawCalls += _quads.Draws;
    }

    private void Layout(FullScreenAd? presenting, Vector2 screen, double now)
    {
        foreach (var view in _visible)
        {
            if (view.Creative is not { } creative)
            {
                continue;
            }
            var rect = AdLayout.ViewRect(view.Size, view.Position, screen);
            if (view.Format == AdFormat.MediumRectangle)
            {
                DrawMediumRectangle(rect, creative, AdLayout.DpScale(screen));
            }
            else
            {
                DrawBanner(rect, creative, AdLayout.DpScale(screen));
            }
        }
        if (presenting is { } ad)
        {
            DrawFullScreen(ad, screen, now);
        }
    }

    private void DrawBanner(AdRect r, Creative c, float dp)
    {
        Fill(r, Hex(c.Background));
        Border(r, MathF.Max(1f, dp), Hex(c.Accent));
        float pad = 6 * dp;
        var tag = Tag(new Vector2(r.X + pad, r.Y + pad), 9 * dp);
        float textX = r.X + pad;
        float lineH = (r.Height - 2 * pad) / 2;
        float buttonW = MathF.Min(70 * dp, r.Width * 0.25f);
        float textW = r.Width - buttonW - 3 * pad;
        Text(c.Advertiser, new Vector2(tag.X + tag.Width + pad, r.Y + pad), MathF.Min(lineH * 0.8f, 14 * dp), White, bold: true, textW - tag.Width - pad);
        Text(c.Headline, new Vector2(textX, r.Y + pad + lineH), MathF.Min(lineH * 0.75f, 11 * dp), White, bold: false, textW);
        var button = new AdRect(r.X + r.Width - buttonW - pad, r.Y + (r.Height - MathF.Min(28 * dp, r.Height - 2 * pad)) / 2, buttonW, MathF.Min(28 * dp, r.Height - 2 * pad));
        Pill(button, Hex(c.Accent));
        Centred("OPEN", button, MathF.Min(button.Height * 0.5f, 12 * dp), Hex(c.Background), bold: true);
    }

    private void DrawMediumRectangle(AdRect r, Creative c, float dp)
    {
        Fill(r, Hex(c.Background));
        Border(r, MathF.Max(1f, dp), Hex(c.Accent));
        float pad = 10 * dp;
        var picture = new AdRect(r.X + pad, r.Y + pad, r.Width - 2 * pad, r.Height * 0.5f);
        GradientV((int)picture.X, (int)picture.Y, (int)picture.Width, (int)picture.Height, Hex(c.Accent), Hex(c.Background));
        // A simple emblem, so the picture area reads as a picture rather than an empty box.
        var centre = new Vector2(picture.X + picture.Width / 2, picture.Y + picture.Height * 0.55f);
        Circle(centre, picture.Height * 0.28f, Hex(c.Background));
        Circle(centre, picture.Height * 0.18f, Hex(c.Accent));
        Tag(new Vector2(picture.X + 4 * dp, picture.Y + 4 * dp), 10 * dp);
        float y = picture.Y + picture.Height + 6 * dp;
        Text(c.Advertiser, new Vector2(r.X + pad, y), 18 * dp, White, bold: true, r.Width - 2 * pad);
        Text(c.Headline, new Vector2(r.X + pad, y + 24 * dp), 12 * dp, White, bold: false, r.Width - 2 * pad);
        var button = new AdRect(r.X + pad, r.Y + r.Height - pad - 30 * dp, r.Width - 2 * pad, 30 * dp);
        Pill(button, Hex(c.Accent));
        Centred("LEARN MORE", button, 13 * dp, Hex(c.Background), bold: true);
    }

    private void DrawFullScreen(FullScreenAd ad, Vector2 screen, double now)
    {
        var c = ad.Creative;
        float dp = AdLayout.DpScale(screen);
        var whole = new AdRect(0, 0, screen.X, screen.Y);
        Fill(whole, Hex(c.Background));
        GradientV(0, (int)(screen.Y * 0.45f), (int)screen.X, (int)(screen.Y * 0.55f) + 1, Hex(c.Background), Hex(c.Accent));
        Tag(new Vector2(16 * dp, 16 * dp), 14 * dp);
        float width = MathF.Min(screen.X - 64 * dp, 520 * dp);
        float x = (screen.X - width) / 2;
        Centred(c.Advertiser, new AdRect(x, screen.Y * 0.28f, width, 40 * dp), 30 * dp, White, bold: true);
        Centred(c.Headline, new AdRect(x, screen.Y * 0.28f + 44 * dp, width, 24 * dp), 15 * dp, White, bold: false);
        var button = new AdRect((screen.X - 180 * dp) / 2, screen.Y * 0.28f + 84 * dp, 180 * dp, 40 * dp);
        Pill(button, White);
        Centred(ad.RewardSeconds > 0 ? "PLAY NOW" : "INSTALL", button, 16 * dp, Hex(c.Background), bold: true);
        Centred("A test ad from the game's simulated ad network: no real advertiser, nothing to buy.",
            new AdRect(x, screen.Y - 40 * dp, width, 20 * dp), 10 * dp, new RlColor(255, 255, 255, 200), bold: false);

        if (ad.RewardSeconds > 0)
        {
            var bar = new AdRect(0, screen.Y - 8 * dp, screen.X * (float)Math.Clamp((now - ad.ShownAt) / ad.RewardSeconds, 0, 1), 8 * dp);
            Fill(bar, TagBack);
            string status = ad.RewardPaid ? "Reward earned" : $"Reward in {ad.SecondsLeft(now).ToString(CultureInfo.InvariantCulture)} s";
            var pill = new AdRect(screen.X - 240 * dp, 16 * dp, 170 * dp, 32 * dp);
            Pill(pill, Shade);
            Centred(status, pill, 13 * dp, White, bold: true);
        }

        var close = AdLayout.CloseButton(screen);
        var middle = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        Circle(middle, close.Width / 2, Shade);
        if (ad.CanClose(now))
        {
            float arm = close.Width * 0.22f;
            float thick = MathF.Max(2f, 3 * dp);
            Line(middle - new Vector2(arm, arm), middle + new Vector2(arm, arm), thick, White);
            Line(middle + new Vector2(-arm, arm), middle + new Vector2(arm, -arm), thick, White);
        }
        else
        {
            int left = (int)Math.Ceiling(ad.CloseDelay - (now - ad.ShownAt));
            Centred(Math.Max(left, 1).ToString(CultureInfo.InvariantCulture), close, 16 * dp, White, bold: true);
        }
    }

    private AdRect Tag(Vector2 at, float size)
    {
        var m = Width(TagLabel, size, bold: true);
        var r = new AdRect(at.X, at.Y, m + size * 0.8f, size * 1.4f);
        Rounded(r, 0.3f, 4, TagBack);
        Line(TagLabel, new Vector2(r.X + size * 0.4f, r.Y + size * 0.2f), size, TagText, bold: true);
        return r;
    }

    private void Text(string text, Vector2 at, float size, RlColor color, bool bold, float maxWidth)
    {
        var shown = text;
        // Cut to fit rather than spill over the next view or off the screen.
        while (shown.Length > 4 && Width(shown, size, bold) > maxWidth)
        {
            shown = shown[..^4] + "...";
        }
        Line(shown, at, size, color, bold);
    }

    private void Centred(string text, AdRect r, float size, RlColor color, bool bold)
    {
        float w = Width(text, size, bold);
        // A line is as tall as its size, as raylib measures one.
        Line(text, new Vector2(r.X + (r.Width - w) / 2, r.Y + (r.Height - size) / 2), size, color, bold);
    }

    private float Width(string text, float size, bool bold) =>
        fonts.Face(size, bold) is { } face ? face.Measure(text, size) : Raylib.MeasureTextEx(fonts.For(size, bold, FontSet.NeedsExtended(text)), text, size, 0).X;

    /// <summary>One line of text at a point (not snapped to whole pixels: the ads never were).</summary>
    private void Line(string text, Vector2 at, float size, RlColor color, bool bold)
    {
        var face = fonts.Face(size, bold);
        if (!_emit)
        {
            if (face is null)
            {
                _inAtlas = false;
                return;
            }
            foreach (var rune in text.EnumerateRunes())
            {
                if (!GlyphFace.PackFill(textures.Atlas, face.Get(FontSet.Drawable(rune.Value))))
                {
                    _inAtlas = false;
                    return;
                }
            }
            return;
        }
        if (_inAtlas && face is not null)
        {
            _quads.Glyphs(textures.Atlas, face, text, at, size, color, 0);
            return;
        }
        // No font file, or the atlas overflowed this frame: a raylib font, in its place in the order.
        _quads.Flush();
        Raylib.DrawTextEx(fonts.For(size, bold, FontSet.NeedsExtended(text)), text, at, size, 0, color);
        DrawCalls++;
    }

    private void Fill(AdRect r, RlColor color)
    {
        if (_emit)
        {
            _quads.Solid(r.X, r.Y, r.X + r.Width, r.Y + r.Height, color);
        }
    }

    /// <summary>A frame inside the rectangle, in four strips, as raylib's thick outline is drawn.</summary>
    private void Border(AdRect r, float thick, RlColor color)
    {
        if (thick > r.Width / 2 || thick > r.Height / 2)
        {
            thick = MathF.Min(r.Width, r.Height) / 2;
        }
        if (!_emit || thick <= 0f)
        {
            return;
        }
        Fill(new AdRect(r.X, r.Y, r.Width, thick), color);
        Fill(new AdRect(r.X, r.Y - thick + r.Height, r.Width, thick), color);
        Fill(new AdRect(r.X, r.Y + thick, thick, r.Height - thick * 2f), color);
        Fill(new AdRect(r.X - thick + r.Width, r.Y + thick, thick, r.Height - thick * 2f), color);
    }

    private void GradientV(int x, int y, int width, int height, RlColor top, RlColor bottom)
    {
        if (_emit)
        {
            _quads.Gradient(x, y, x + width, y + height, top, bottom);
        }
    }

    private void Pill(AdRect r, RlColor color) => Rounded(r, 0.5f, 8, color);

    /// <summary>A rounded rectangle made as raylib makes one: corner fans of two segments a quad, then five plain parts.</summary>
    private void Rounded(AdRect r, float roundness, int segments, RlColor color)
    {
        if (!_emit)
        {
            return;
        }
        float radius = (r.Width > r.Height ? r.Height : r.Width) * MathF.Min(roundness, 1f) / 2;
        if (radius <= 0f)
        {
            return;
        }
        float left = r.X, innerLeft = r.X + radius, innerRight = r.X + r.Width - radius, right = r.X + r.Width;
        float top = r.Y, innerTop = r.Y + radius, innerBottom = r.Y + r.Height - radius, bottom = r.Y + r.Height;
        Vector2 tl = new(innerLeft, innerTop), tr = new(innerRight, innerTop), br = new(innerRight, innerBottom), bl = new(innerLeft, innerBottom);
        Fan(tl, radius, 180f, 90f, segments, color);
        Fan(tr, radius, 270f, 90f, segments, color);
        Fan(br, radius, 0f, 90f, segments, color);
        Fan(bl, radius, 90f, 90f, segments, color);
        _quads.Shape(new(innerLeft, top), tl, tr, new(innerRight, top), color);
        _quads.Shape(new(right, innerTop), tr, br, new(right, innerBottom), color);
        _quads.Shape(bl, new(innerLeft, bottom), new(innerRight, bottom), br, color);
        _quads.Shape(new(left, innerTop), new(left, innerBottom), bl, tl, color);
        _quads.Shape(tl, bl, br, tr, color);
    }

    /// <summary>A filled circle of 36 segments, raylib's for a circle.</summary>
    private void Circle(Vector2 centre, float radius, RlColor color)
    {
        if (_emit)
        {
            Fan(centre, radius, 0f, 360f, 36, color);
        }
    }

    /// <summary>A sector (degrees, y down) as a fan, two segments to a quad and the odd one doubled at the centre.</summary>
    private void Fan(Vector2 centre, float radius, float start, float sweep, int segments, RlColor color)
    {
        const float toRad = MathF.PI / 180f;
        float step = sweep / segments;
        float angle = start;
        Vector2 At(float a) => new(centre.X + MathF.Cos(toRad * a) * radius, centre.Y + MathF.Sin(toRad * a) * radius);
        for (int i = 0; i < segments / 2; i++)
        {
            _quads.Shape(centre, At(angle + step * 2), At(angle + step), At(angle), color);
            angle += step * 2;
        }
        if (segments % 2 == 1)
        {
            _quads.Shape(centre, At(angle + step), At(angle), centre, color);
        }
    }

    /// <summary>A thick line as the two triangles raylib draws for one.</summary>
    private void Line(Vector2 from, Vector2 to, float thick, RlColor color)
    {
        var d = to - from;
        float length = d.Length();
        if (!_emit || length <= 0f || thick <= 0f)
        {
            return;
        }
        float scale = thick / (2 * length);
        var half = new Vector2(-scale * d.Y, scale * d.X);
        Vector2 a = from - half, b = from + half, c = to - half, e = to + half;
        _quads.Shape(c, a, b, b, color);
        _quads.Shape(e, c, b, b, color);
    }

    private static RlColor Hex(string hex) => Norva.Engine.Rendering.Color.FromHex(hex).ToRl();
}
