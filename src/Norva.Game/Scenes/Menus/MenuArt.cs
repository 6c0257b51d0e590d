using System.Numerics;

namespace Norva.Game.Scenes.Menus;

/// <summary>Pictures of the menu made in code: coin, padlock, button looks, loading posters.</summary>
internal static class MenuArt
{
    public static readonly Color Gold = Color.FromHex("#F2C94C");
    public static readonly Color Night = Color.FromHex("#0E1624");

    public static Texture Coin() => Texture.Generate("menu coin", 32, 32, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16f, 16f));
        if (d > 15f)
        {
            return Color.Clear;
        }
        return d > 12f ? Color.FromHex("#C98A12") : d > 6f ? Gold : Color.FromHex("#F7DC7A");
    });

    /// <summary>A plain disc with a soft edge, for radial fills (a rounded box loses its rounding once part-filled).</summary>
    public static Texture Disc(string name, Color color) => Texture.Generate(name, 128, 128, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64f, 64f));
        return color.WithAlpha(color.A * Math.Clamp(63.5f - d, 0f, 1f));
    });

    public static Texture Padlock() => Texture.Generate("menu padlock", 24, 30, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        // The body, with a dark keyhole.
        if (y >= 13 && y <= 28 && x >= 2 && x <= 21)
        {
            bool hole = Vector2.Distance(p, new Vector2(12f, 19f)) < 2.6f || (x >= 11 && x <= 12 && y >= 19 && y <= 24);
            return hole ? Color.FromHex("#2B3440") : Gold;
        }
        // The shackle: a half ring above the body.
        float d = Vector2.Distance(p, new Vector2(12f, 12f));
        bool ring = d >= 5f && d <= 8.5f && y <= 12;
        bool legs = y > 12 && y < 14 && ((x >= 4 && x <= 6) || (x >= 17 && x <= 19));
        return ring || legs ? Color.FromHex("#D0D5DD") : Color.Clear;
    });

    // Building heights along the skyline, in pixels, from a fixed pattern.
    private static float Tower(int x)
    {
        int block = x / 22;
        return 18f + (block * 37 % 13) * 6f + ((block & 1) == 0 ? 10f : 0f);
    }

    /// <summary>A vertical gradient, for button looks and backdrops.</summary>
    public static Texture Gradient(string name, Color top, Color bottom)
    {
        var t = Texture.Generate(name, 4, 32, (_, y) => Color.Lerp(top, bottom, y / 31f));
        t.Repeat = false;
        return t;
    }

    /// <summary>
    /// A loading poster: a dusk sky over a road running to the horizon, in one of a few moods.
    /// </summary>
    /// <summary>
    /// The posters the splash and the menu show, each made once per process (they never change)
    /// and shared by every load; <see cref="Warm"/> makes them on workers while the splash is up.
    /// </summary>
    private static readonly Dictionary<PosterMood, Lazy<Texture>> s_posters = new()
    {
        [PosterMood.Night] = Make("splash poster", "#0E1E3A", "#E67E22"),
        [PosterMood.Dusk] = Make("dusk poster", "#1B2A4A", "#E67E22"),
        [PosterMood.Noon] = Make("noon poster", "#2F74D0", "#CFE6F7"),
        [PosterMood.Dawn] = Make("dawn poster", "#4A3A6A", "#F5B7B1"),
        [PosterMood.Evening] = Make("evening poster", "#1D4E89", "#F3C98B"),
        [PosterMood.Harbour] = Make("harbour poster", "#2C5C8F", "#F0B27A", skyline: true),
    };

    private static Task? s_warming;

    private static Lazy<Texture> Make(string name, string sky, string glow, bool skyline = false) =>
        new(() => Poster(name, Color.FromHex(sky), Color.FromHex(glow), skyline), LazyThreadSafetyMode.ExecutionAndPublication);

    public static Texture Poster(PosterMood mood) => s_posters[mood].Value;

    /// <summary>Starts making every poster on worker threads (once per process).</summary>
    public static Task Warm() => s_warming ??= Task.Run(() => Parallel.ForEach(s_posters.Values, p => _ = p.Value));

    /// <summary>A poster made on the spot, for a scene with its own look; the shared ones come by mood.</summary>
    public static Texture Poster(string name, Color sky, Color glow, bool skyline = false)
    {
        const int w = 480, h = 270;
        var poster = Texture.Generate(name, w, h, (x, y) =>
        {
            float v = y / (float)(h - 1);
            float horizon = 0.58f;
            if (skyline && v < horizon && v > horizon - Tower(x) / h)
            {
                // Lit windows on a dark town against the sky.
                bool window = (x / 4) % 3 == 1 && (y / 5) % 2 == 1 && ((x * 7 + y * 3) % 11) < 6;
                return window ? Color.FromHex("#F7D774") : Color.FromHex("#1B2433");
            }
            if (v < horizon)
            {
                var c = Color.Lerp(sky, glow, MathF.Pow(v / horizon, 1.6f));
                // A low sun on the horizon.
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(w * 0.7f, h * horizon));
                return d < 27f ? Color.Lerp(Color.FromHex("#FFF4D0"), c, d / 27f * 0.6f) : c;
            }
            float t = (v - horizon) / (1f - horizon);
            float half = 18f + t * 210f;
            float dx = MathF.Abs(x - w / 2f);
            if (dx < half)
            {
                // Road with a dashed centre line that grows toward the viewer.
                bool dash = dx < 1.5f + t * 7f && ((int)(MathF.Log(t + 0.05f) * 9f) & 1) == 0;
                return dash ? Color.FromHex("#F5F5F0") : Color.Lerp(Color.FromHex("#3A3F4A"), Color.FromHex("#22262E"), t);
            }
            return Color.Lerp(Color.FromHex("#27402F"), Color.FromHex("#182A1F"), t);
        });
        // Stretched over a panel: edge pixels must not bleed in from the other side.
        poster.Repeat = false;
        return poster;
    }

    /// <summary>A speaker, with sound waves when on and a cross when off, for the sound toggle.</summary>
    public static Texture Speaker(bool on) => Texture.Generate(on ? "sound on" : "sound off", 48, 48, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var ink = Color.FromHex("#F5F7FA");
        var back = on ? Color.FromHex("#27AE60") : Color.FromHex("#5B6672");
        float r = Vector2.Distance(p, new Vector2(24f, 24f));
        if (r > 23.5f)
        {
            return Color.Clear;
        }
        // The speaker: a box and a cone opening to the right.
        bool box = x >= 10 && x <= 16 && y >= 19 && y <= 29;
        bool cone = x > 16 && x <= 24 && MathF.Abs(y + 0.5f - 24f) <= 5f + (x - 16) * 0.9f;
        if (box || cone)
        {
            return ink;
        }
        if (on)
        {
            float d = Vector2.Distance(p, new Vector2(22f, 24f));
            bool wave = p.X > 27f && ((d > 8f && d < 10.5f) || (d > 13.5f && d < 16f)) && MathF.Abs(p.Y - 24f) < d * 0.7f;
            return wave ? ink : back;
        }
        bool cross = p.X > 28f && p.X < 40f && (MathF.Abs(p.X - 34f - (p.Y - 24f)) < 1.6f || MathF.Abs(p.X - 34f + (p.Y - 24f)) < 1.6f) && MathF.Abs(p.Y - 24f) < 6f;
        return cross ? Color.FromHex("#EB5757") : back;
    });
}

/// <summary>The looks of the menu's posters: sky and horizon colours, one with the town's skyline.</summary>
internal enum PosterMood
{
    Night,
    Dusk,
    Noon,
    Dawn,
    Evening,
    Harbour,
}
