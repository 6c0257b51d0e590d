/*
 * Exercises UI atlas packing on the CPU, from the bare rectangle packer up to the glyphs,
 * outlines, discs and generated pictures stored through it. Atlases are built with `gpu: false`
 * and their page bytes read back through `Pixels`, four bytes a pixel with alpha last. The packing
 * tests share one check that rectangles keep their margin from each other and from the page edge.
 * The later tests cover when a region stays valid: until a full atlas restarts at `StartFrame`, or
 * until a cached texture is overwritten.
 */
using Norva.Desktop.Rendering;
using Norva.Desktop.Rendering.Ui;
using Norva.Desktop.Window;

namespace Norva.Window.Tests;

/// <summary>The UI atlas without a GPU: what is packed where, glyphs and their outlines.</summary>
public class UiAtlasTests
{
    /// <summary>
    /// Takes rectangles of a single page; those of different pages could share coordinates and fail
    /// here wrongly.
    /// </summary>
    private static void AssertApartAndInside(IReadOnlyList<PixelRect> rects, int width, int height, int margin)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            Assert.True(r.X >= margin && r.Y >= margin && r.XMax <= width - margin && r.YMax <= height - margin, $"{r} is not inside the page with its margin");
            // Growing one of the two by the margin is enough to test the gap between them, so each
            // pair is looked at once.
            var grown = new PixelRect(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
            for (int j = i + 1; j < rects.Count; j++)
            {
                Assert.False(grown.Overlaps(rects[j]), $"{r} and {rects[j]} are closer than the margin");
            }
        }
    }

    [Fact]
    public void Packed_pictures_stay_inside_the_page_apart_by_the_margin_until_it_is_full()
    {
        // A margin of 4 on both sides leaves 248 of the 256 pixels, which is why a picture 250
        // wide is refused below.
        var packer = new AtlasPacker(256, 256, 4);
        var rects = new List<PixelRect>();
        // The fixed seed gives the same sizes on each run, so a failure can be repeated.
        var random = new Random(7);
        bool full = false;
        // The limit turns a packer that never refuses into a failed assertion, not an endless
        // loop.
        for (int i = 0; i < 2000 && !full; i++)
        {
            int w = random.Next(1, 60);
            int h = random.Next(1, 60);
            if (packer.TryAdd(w, h, out var r))
            {
                Assert.Equal((w, h), (r.Width, r.Height));
                rects.Add(r);
            }
            else
            {
                full = true;
            }
        }

        Assert.True(full, "a small page never filled");
        // Guards against a packer that passes the spacing check by giving up after a few pictures.
        Assert.True(rects.Count > 20);
        AssertApartAndInside(rects, 256, 256, 4);
        // A picture wider than the page never fits, even on an empty one.
        Assert.False(new AtlasPacker(256, 256, 4).TryAdd(250, 8, out _));
    }

    [Fact]
    public void Every_glyph_of_a_face_is_packed_once_and_drawn_from_the_same_place_again()
    {
        using var fonts = new FontSet(new Log(null, false), new AssetPaths());
        var face = fonts.Face(40f, bold: true);
        Assert.NotNull(face);
        var atlas = new UiAtlas(gpu: false);
        // Latin, Greek and Cyrillic, with letters such as 'l' and 'o' repeated so that the branch
        // for a glyph already seen is taken.
        string text = "Hello, Wörld! Ωμέγα Привет 0123456789 ÀÉÎÕÜ";
        face.Require(text);

        var regions = new Dictionary<int, AtlasRegion>();
        foreach (var rune in text.EnumerateRunes())
        {
            var g = face.Get(FontSet.Drawable(rune.Value));
            Assert.True(GlyphFace.PackFill(atlas, g));
            // A space packs successfully but has no pixels, so it has no rectangle to compare and
            // no outline.
            if (g.Width == 0)
            {
                continue;
            }
            Assert.True(GlyphFace.PackOutline(atlas, g, 8, out var outline, out int reach));
            Assert.Equal(2, reach);
            // The outline reaches 2 pixels past the glyph on every side, so each dimension grows
            // by 4.
            Assert.Equal((g.Width + 4, g.Height + 4), (outline.Rect.Width, outline.Rect.Height));
            if (regions.TryGetValue(rune.Value, out var seen))
            {
                Assert.Equal(seen, g.Fill);
            }
            regions[rune.Value] = g.Fill;
            // Outlines are stored under the negated code point, so fill and outline share one
            // dictionary without clashing. A repeated letter replaces its own entry; listed twice,
            // it would count as overlapping itself.
            regions[-rune.Value] = outline;
        }

        // Must hold before the spacing check, which knows nothing of pages.
        Assert.Equal(1, atlas.PageCount);
        AssertApartAndInside([.. regions.Values.Select(r => r.Rect)], UiAtlas.PageWidth, UiAtlas.PageHeight, UiAtlas.Margin);
        // The coverage written is the glyph's own: the 'H' has solid ink somewhere in its region.
        var h = face.Get('H');
        var pixels = atlas.Pixels(0);
        int ink = 0;
        for (int y = 0; y < h.Height; y++)
        {
            for (int x = 0; x < h.Width; x++)
            {
                // Steps from the glyph's corner on the page to the pixel, then to its alpha byte;
                // above 200 counts as solid.
                ink += pixels[((h.Fill.Rect.Y + y) * UiAtlas.PageWidth + h.Fill.Rect.X + x) * 4 + 3] > 200 ? 1 : 0;
            }
        }
        // More than a fifth of the box must be inked: a 20 by 30 'H' would need over 120 pixels.
        Assert.True(ink > h.Width * h.Height / 5, $"only {ink} inked pixels in the packed H");
    }

    [Theory]
    [InlineData(0x4E2D)]    // a letter of a script the game carries no glyphs for
    [InlineData(0x1F600)]   // a face beyond the basic plane (two UTF-16 units)
    [InlineData(0x0378)]    // unassigned
    public void A_character_without_a_glyph_is_drawn_as_the_replacement_mark(int codepoint)
    {
        using var fonts = new FontSet(new Log(null, false), new AssetPaths());
        var face = fonts.Face(28f, bold: false)!;
        // U+1F600 becomes two UTF-16 units here. Handled one by one they would give two marks, and
        // the width would no longer match that of the string with a single U+FFFD.
        string odd = "A" + char.ConvertFromUtf32(codepoint) + "B";

        Assert.Equal(FontSet.Replacement, FontSet.Drawable(codepoint));
        var mark = face.Get(FontSet.Replacement);
        Assert.True(mark.Width > 0 && mark.Advance > 0, "the replacement mark is visible");
        Assert.Equal(face.Measure("A\uFFFDB", 28f), face.Measure(odd, 28f));
        // Control characters take a space's room and draw nothing.
        Assert.Equal(face.Measure("A B", 28f), face.Measure("A\tB", 28f));
        // The counterpart: a character that has a glyph is passed through unchanged.
        Assert.Equal('é', FontSet.Drawable('é'));
    }

    [Fact]
    public void An_outline_covers_where_the_four_shifted_copies_did_and_is_as_dark()
    {
        // One inked pixel in a 3x3 glyph, grown by a pixel: the copies land on the four diagonals.
        var dot = new byte[9];
        dot[4] = 255;
        // One pixel of padding on each side makes the result 5x5 and moves the dot from (1, 1) to
        // (2, 2), so its diagonal copies land at 1 and 3.
        var ring = GlyphFace.Dilate(dot, 3, 3, 1f, 1);
        byte At(int x, int y) => ring[y * 5 + x];
        byte single = (byte)MathF.Round(GlyphFace.OutlineOpacity * 255f);
        Assert.Equal([single, single, single, single], new[] { At(1, 1), At(3, 1), At(1, 3), At(3, 3) });
        // The dot's own place and its straight neighbours stay empty, because no copy is shifted
        // there.
        Assert.Equal(0, At(2, 2));
        Assert.Equal(0, At(2, 1));

        // Inside solid ink all four copies overlap: nearly opaque, as four layers were.
        var solid = Enumerable.Repeat((byte)255, 36).ToArray();
        var grown = GlyphFace.Dilate(solid, 6, 6, 1f, 1);
        // The result is 8 wide and the ink fills 1 to 6. Copies shifted by one cover 0 to 5 and 2
        // to 7, so (4, 4) lies under all four.
        Assert.True(grown[4 * 8 + 4] >= 254);
        // Half a pixel of shift reaches half into the first ring.
        var half = GlyphFace.Dilate(solid, 6, 6, 0.5f, 1);
        // Row 0 is outside the ink, where just the two copies shifted upwards reach, each by half.
        // Row 1 is the first inked row, which those two cover fully.
        Assert.InRange(half[0 * 8 + 4], 100, 200);
        Assert.True(half[1 * 8 + 4] >= 250);
    }

    [Fact]
    public void An_atlas_that_fills_up_starts_over_on_the_next_frame()
    {
        var atlas = new UiAtlas(gpu: false);
        Assert.True(atlas.TryReserve(8, 8, out var small));
        Assert.True(atlas.Disc(20f, out var disc, out int radius));
        // The disc is packed larger than asked for, so a caller has to work with the radius handed
        // back, not with its own 20.
        Assert.Equal(32, radius);
        // Ends because `TryReserve` refuses once the last allowed page has no room.
        while (atlas.TryReserve(500, 400, out _))
        {
        }

        Assert.Equal(UiAtlas.MaxPages, atlas.PageCount);
        Assert.True(atlas.Full);
        // Filling up does not invalidate what was handed out: regions already used in this frame
        // must still point at their pictures.
        Assert.True(atlas.IsCurrent(small));

        // The restart happens here, between frames. Regions kept from before are stale afterwards
        // and have to be requested again, as the disc is below.
        atlas.StartFrame();

        Assert.False(atlas.Full);
        Assert.False(atlas.IsCurrent(small));
        Assert.False(atlas.IsCurrent(disc));
        Assert.Equal(1, atlas.PageCount);
        Assert.True(atlas.Disc(20f, out var again, out _));
        Assert.True(atlas.IsCurrent(again));
        // The fresh page is blank again: white, fully transparent, except what was just packed.
        var pixels = atlas.Pixels(0);
        // Pixel (600, 400) is far from the one disc packed since the restart.
        Assert.Equal(0, pixels[(400 * UiAtlas.PageWidth + 600) * 4 + 3]);
    }

    [Fact]
    public void A_small_generated_picture_goes_into_the_atlas_with_its_edge_repeated_around_it()
    {
        var atlas = new UiAtlas(gpu: false);
        Assert.True(atlas.TryReserve(2, 2, out var region));
        // Row by row: red, green, then blue and a half-transparent white, so each corner can be
        // told apart.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128];

        atlas.WriteRgba(region, rgba);

        var pixels = atlas.Pixels(0).ToArray();
        // Coordinates are relative to the region, so negative ones, or those above 1, read the
        // border around it.
        byte[] At(int x, int y) => pixels.AsSpan(((region.Rect.Y + y) * UiAtlas.PageWidth + region.Rect.X + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(0, 0));
        // The border repeats the nearest edge pixel, corners included, so that smoothed sampling
        // at the edge picks up the picture's own colour and not a neighbour's.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(-UiAtlas.Margin, -UiAtlas.Margin));
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, At(1 + UiAtlas.Margin, 1 + UiAtlas.Margin));
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(1 + 2, 0));
        // Beyond the margin the page is untouched.
        Assert.Equal(0, At(1 + UiAtlas.Margin + 1, 0)[3]);
    }

    [Fact]
    public void A_picture_made_twice_is_packed_once_and_one_redrawn_later_leaves_the_atlas()
    {
        // Each call makes a new texture object with identical pixels.
        static Texture Badge() => Texture.Generate("badge", 16, 16, (x, y) => new Color(x / 15f, y / 15f, 0.5f, 1f));
        using var cache = new TextureCache(new Log(null, false), new AssetPaths());
        var first = Badge();
        var second = Badge();
        var poster = Texture.Generate("poster", 480, 270, (_, _) => Color.White);

        Assert.True(cache.TryAtlas(first, out var a));
        Assert.True(cache.TryAtlas(second, out var b));
        // Separate objects get the same region, so pictures are matched by content and not by
        // identity.
        Assert.Equal(a, b);
        Assert.False(cache.TryAtlas(poster, out _));

        // The mini map is made once and redrawn every frame: it moves to a texture of its own.
        first.Overwrite(new byte[16 * 16 * 4]);
        Assert.False(cache.TryAtlas(first, out _));
        // Asked twice, as the refusal has to last and not just follow the change once.
        Assert.False(cache.TryAtlas(first, out _));
        // The twin still uses the shared region, so the first one leaving must neither free nor
        // alter it.
        Assert.True(cache.TryAtlas(second, out var still));
        Assert.Equal(a, still);
    }
}
