/*
 * Draws ads straight to the screen with immediate raylib calls, so the order of the calls is the
 * stacking order. Draw resets the tally, has the SDK list its visible views, sends each to the
 * banner or medium-rectangle routine, and paints a presenting full-screen ad last. Those routines
 * place their parts in dp, scaled by the window size, and hand text and shapes to small helpers
 * that draw and add to DrawCalls. Warm uses the same scale to load fonts ahead of the first ad.
 */
using System.Globalization;
using System.Numerics;
using Norva.Ads.Sdk;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Norva.Desktop.Rendering;

/// <summary>
/// Draws what the ads SDK has on screen over the game, as a phone would: banner strips and
/// the medium rectangle where the layout puts them, and a full-screen ad with its countdown
/// and close button. Every ad carries the test-ad mark and a made-up advertiser.
/// </summary>
internal sealed class AdOverlayRenderer(FontSet fonts)
{
    private static readonly RlColor TagBack = new(255, 204, 0, 255);
    private static readonly RlColor TagText = new(20, 20, 20, 255);
    private static readonly RlColor White = new(255, 255, 255, 255);
    /// <summary>
    /// Black at 150 of 255 alpha, so the ad still shows through the reward pill and the close
    /// button's disc.
    /// </summary>
    private static readonly RlColor Shade = new(0, 0, 0, 150);

    /// <summary>
    /// Handed to the SDK on each Draw and kept between frames, which spares a new list per frame.
    /// </summary>
    private readonly List<BannerView> _visible = [];

    /// <summary>
    /// Starts again from zero in each Draw, so between frames it holds the last frame's tally.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Loads the faces a banner and a medium rectangle draw with at this window size, so the
    /// frame the first ad shows in does not load them (several milliseconds on a software GL).
    /// </summary>
    public void Warm(Vector2 screen)
    {
        float dp = AdLayout.DpScale(screen);
        foreach (var (size, bold) in new[] { (9f, true), (14f, true), (11f, false), (18f, true), (12f, false) })
        {
            // Only the loading matters, so the font is dropped. Sizes 9, 14 and 11 are the
            // banner's tag, advertiser and headline at their upper limits; 18 and 12 are the
            // rectangle's advertiser and headline. Change them together with those routines.
            _ = fonts.For(size * dp, bold);
        }
    }

    public void Draw(MobileAds sdk, Vector2 screen, double now)
    {
        DrawCalls = 0;
        sdk.VisibleViews(_visible);
        foreach (var view in _visible)
        {
            if (view.Creative is not { } creative)
            {
                // A view without a creative has nothing to paint, so it is passed over and the
                // rest still draw.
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
        if (sdk.Presenting is { } ad)
        {
            // Comes after the loop so that the full-screen ad lies over the banners.
            DrawFullScreen(ad, screen, now);
        }
    }

    private void DrawBanner(AdRect r, Creative c, float dp)
    {
        Fill(r, Hex(c.Background));
        Raylib.DrawRectangleLinesEx(Rl(r), MathF.Max(1f, dp), Hex(c.Accent));
        float pad = 6 * dp;
        var tag = Tag(new Vector2(r.X + pad, r.Y + pad), 9 * dp);
        float textX = r.X + pad;
        float lineH = (r.Height - 2 * pad) / 2;
        float buttonW = MathF.Min(70 * dp, r.Width * 0.25f);
        // Three pads: left edge, gap before the button, right edge. A view 320 by 50 at dp 1 has a
        // 70 wide button and 232 for text, so text runs from 6 to 238 and the button from 244 to
        // 314.
        float textW = r.Width - buttonW - 3 * pad;
        // Starts after the tag and gives up the tag's width and one pad, so it ends at the same
        // right limit as the headline below.
        Text(c.Advertiser, new Vector2(tag.X + tag.Width + pad, r.Y + pad), MathF.Min(lineH * 0.8f, 14 * dp), White, bold: true, textW - tag.Width - pad);
        Text(c.Headline, new Vector2(textX, r.Y + pad + lineH), MathF.Min(lineH * 0.75f, 11 * dp), White, bold: false, textW);
        var button = new AdRect(r.X + r.Width - buttonW - pad, r.Y + (r.Height - MathF.Min(28 * dp, r.Height - 2 * pad)) / 2, buttonW, MathF.Min(28 * dp, r.Height - 2 * pad));
        Pill(button, Hex(c.Accent));
        Centred("OPEN", button, MathF.Min(button.Height * 0.5f, 12 * dp), Hex(c.Background), bold: true);
    }

    private void DrawMediumRectangle(AdRect r, Creative c, float dp)
    {
        Fill(r, Hex(c.Background));
        Raylib.DrawRectangleLinesEx(Rl(r), MathF.Max(1f, dp), Hex(c.Accent));
        float pad = 10 * dp;
        var picture = new AdRect(r.X + pad, r.Y + pad, r.Width - 2 * pad, r.Height * 0.5f);
        Raylib.DrawRectangleGradientV((int)picture.X, (int)picture.Y, (int)picture.Width, (int)picture.Height, Hex(c.Accent), Hex(c.Background));
        DrawCalls++;
        // A simple emblem, so the picture area reads as a picture rather than an empty box.
        var centre = new Vector2(picture.X + picture.Width / 2, picture.Y + picture.Height * 0.55f);
        // The smaller accent disc must follow the larger one: what stays visible of the first is a
        // ring a tenth of the picture's height thick.
        Raylib.DrawCircleV(centre, picture.Height * 0.28f, Hex(c.Background));
        Raylib.DrawCircleV(centre, picture.Height * 0.18f, Hex(c.Accent));
        DrawCalls += 2;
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
        // Both the start and the height are cut to whole pixels, which can lose a row; the extra
        // one covers it. At height 721 that is 324 + 396 = 720, one short. It begins in the
        // background colour, so it blends into the fill above.
        Raylib.DrawRectangleGradientV(0, (int)(screen.Y * 0.45f), (int)screen.X, (int)(screen.Y * 0.55f) + 1, Hex(c.Background), Hex(c.Accent));
        DrawCalls++;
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
            // The share of the reward time elapsed, held within 0 to 1: 12 s into a 30 s reward
            // fills 0.4 of the width. The enclosing test also keeps the divisor above zero.
            var bar = new AdRect(0, screen.Y - 8 * dp, screen.X * (float)Math.Clamp((now - ad.ShownAt) / ad.RewardSeconds, 0, 1), 8 * dp);
            Fill(bar, TagBack);
            string status = ad.RewardPaid ? "Reward earned" : $"Reward in {ad.SecondsLeft(now).ToString(CultureInfo.InvariantCulture)} s";
            var pill = new AdRect(screen.X - 240 * dp, 16 * dp, 170 * dp, 32 * dp);
            Pill(pill, Shade);
            Centred(status, pill, 13 * dp, White, bold: true);
        }

        var close = AdLayout.CloseButton(screen);
        var middle = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        Raylib.DrawCircleV(middle, close.Width / 2, Shade);
        DrawCalls++;
        if (ad.CanClose(now))
        {
            float arm = close.Width * 0.22f;
            float thick = MathF.Max(2f, 3 * dp);
            Raylib.DrawLineEx(middle - new Vector2(arm, arm), middle + new Vector2(arm, arm), thick, White);
            Raylib.DrawLineEx(middle + new Vector2(-arm, arm), middle + new Vector2(arm, -arm), thick, White);
            DrawCalls += 2;
        }
        else
        {
            // Rounded up, so 3.8 s left reads 4. The floor of 1 below keeps a zero or negative
            // count from showing while the ad still can't be closed.
            int left = (int)Math.Ceiling(ad.CloseDelay - (now - ad.ShownAt));
            Centred(Math.Max(left, 1).ToString(CultureInfo.InvariantCulture), close, 16 * dp, White, bold: true);
        }
    }

    /// <summary>
    /// Returns the box it drew, whose width depends on the measured label, so the banner can start
    /// the advertiser's name after it.
    /// </summary>
    private AdRect Tag(Vector2 at, float size)
    {
        var font = fonts.For(size, bold: true);
        var text = Creative.TestAdLabel.ToUpperInvariant();
        var m = Raylib.MeasureTextEx(font, text, size, 0);
        var r = new AdRect(at.X, at.Y, m.X + size * 0.8f, size * 1.4f);
        Raylib.DrawRectangleRounded(Rl(r), 0.3f, 4, TagBack);
        Raylib.DrawTextEx(font, text, new Vector2(r.X + size * 0.4f, r.Y + size * 0.2f), size, 0, TagText);
        DrawCalls += 2;
        return r;
    }

    private void Text(string text, Vector2 at, float size, RlColor color, bool bold, float maxWidth)
    {
        var font = fonts.For(size, bold, FontSet.NeedsExtended(text));
        var shown = text;
        // Cut to fit rather than spill over the next view or off the screen.
        while (shown.Length > 4 && Raylib.MeasureTextEx(font, shown, size, 0).X > maxWidth)
        {
            // Drops four characters and adds three dots, so each pass is one shorter: "Headline"
            // becomes "Head...", then "Hea...". Cutting stops at four characters, whatever the
            // width.
            shown = shown[..^4] + "...";
        }
        Raylib.DrawTextEx(font, shown, at, size, 0, color);
        DrawCalls++;
    }

    private void Centred(string text, AdRect r, float size, RlColor color, bool bold)
    {
        var font = fonts.For(size, bold, FontSet.NeedsExtended(text));
        var m = Raylib.MeasureTextEx(font, text, size, 0);
        // Text wider than the box isn't cut here; the offset turns negative and it overhangs both
        // sides equally.
        Raylib.DrawTextEx(font, text, new Vector2(r.X + (r.Width - m.X) / 2, r.Y + (r.Height - m.Y) / 2), size, 0, color);
        DrawCalls++;
    }

    private void Fill(AdRect r, RlColor color)
    {
        Raylib.DrawRectangleRec(Rl(r), color);
        DrawCalls++;
    }

    private void Pill(AdRect r, RlColor color)
    {
        Raylib.DrawRectangleRounded(Rl(r), 0.5f, 8, color);
        DrawCalls++;
    }

    private static Rectangle Rl(AdRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor Hex(string hex) => Norva.Engine.Rendering.Color.FromHex(hex).ToRl();
}
