using System.Collections.Concurrent;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// The car body's textures through the wash: clean paint, mud and soap. Each is generated once
/// per process and shared by every load.
/// </summary>
internal static class WashTextures
{
    private static readonly ConcurrentDictionary<Color, Texture> s_cleanPaint = new();
    private static readonly ConcurrentDictionary<Color, Texture> s_mud = new();
    private static readonly Lazy<Texture> s_soap = new(MakeSoap);

    /// <summary>Clean paint: the car's own colour, evenly.</summary>
    public static Texture CleanPaint(Color paint) => s_cleanPaint.GetOrAdd(paint, static p => Texture.Solid("clean paint", p));

    /// <summary>Mud: dark brown cover with darker splashes and a little paint showing through.</summary>
    public static Texture Mud(Color paint) => s_mud.GetOrAdd(paint, MakeMud);

    private static Texture MakeMud(Color paint) => Texture.Generate("mud", 64, 64, (x, y) =>
    {
        float n = Noise(x, y, 7);
        if (n > 0.82f)
        {
            return Color.Lerp(paint, Color.FromHex("#6B4A2B"), 0.45f);
        }
        return n < 0.3f ? Color.FromHex("#3B2614") : Color.FromHex("#5A3A1E");
    });

    /// <summary>Soap: white foam with pale blue bubbles.</summary>
    public static Texture Soap() => s_soap.Value;

    private static Texture MakeSoap() => Texture.Generate("soap", 64, 64, (x, y) =>
    {
        float n = Noise(x, y, 3);
        if (n > 0.75f)
        {
            return Color.FromHex("#BFE3FF");
        }
        return n < 0.2f ? Color.FromHex("#F2F6FA") : Color.White;
    });

    private static float Noise(int x, int y, int seed)
    {
        // Blotches: a hash sampled on a coarse grid and blended, repeatable with no generator state.
        static float Hash(int x, int y, int s)
        {
            unchecked
            {
                uint h = (uint)(x * 374761393 + y * 668265263 + s * 144269);
                h = (h ^ (h >> 13)) * 1274126177u;
                return (h ^ (h >> 16)) / (float)uint.MaxValue;
            }
        }
        int cx = x / 8, cy = y / 8;
        float fx = (x % 8) / 8f, fy = (y % 8) / 8f;
        float a = Hash(cx, cy, seed), b = Hash(cx + 1, cy, seed), c = Hash(cx, cy + 1, seed), d = Hash(cx + 1, cy + 1, seed);
        float top = a + (b - a) * fx;
        float bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }
}
