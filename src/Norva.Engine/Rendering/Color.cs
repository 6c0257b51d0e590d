/*
 * Holds a colour as four floats in an immutable value, so each operation returns a new one. Hex
 * text is parsed to bytes and passes through FromBytes, while blending and multiplying work on the
 * floats directly and don't clamp their results.
 */
namespace Norva.Engine.Rendering;

/// <summary>Linear RGBA colour, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels, as colour pickers give them.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Read in place: generated textures call this once a pixel, and a string per pair was most of a menu's load.
        var h = hex.AsSpan().TrimStart('#');
        // The leading # is optional, and null text becomes an empty span, so it is rejected here
        // too.
        if (h.Length is not (6 or 8))
        {
            throw new FormatException($"colour {hex} is not #RRGGBB or #RRGGBBAA");
        }
        byte P(ReadOnlySpan<char> h, int i) => byte.TryParse(h.Slice(i, 2), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var b)
            ? b : throw new FormatException($"colour {hex} is not #RRGGBB or #RRGGBBAA");
        // "#FF8000" gives bytes 255, 128, 0 and, lacking a fourth pair, alpha 255: G is 128/255,
        // about 0.502.
        return FromBytes(P(h, 0), P(h, 2), P(h, 4), h.Length == 8 ? P(h, 6) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, a t outside 0..1 would run past a or b.
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is kept, so scaling brightness leaves opacity alone; 0.8 times 2 gives 1.6, which
    /// Texture.Generate caps at byte 255.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);
}
