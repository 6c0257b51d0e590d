using System.Numerics;

namespace Norva.Game.Scenes;

/// <summary>
/// The grounds' generated surfaces: tarmac with grain and patches, kerb stones, grass, concrete
/// slabs, the stations' floor and the showroom's tiles. Each tiles seamlessly (its noise wraps at
/// the edge), is made once per process, and is drawn with mipmaps (the window makes them for
/// every generated texture this size), so it keeps its grain near and does not shimmer far off.
/// Colours are the surfaces' own: a material showing one keeps a white colour, or a light tint.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>Texels a side: 128 keeps the grain at about 2 cm on a 2.5 m repeat.</summary>
    public const int Size = 128;

    /// <summary>Metres one repeat of each surface covers on the ground.</summary>
    public const float TarmacRepeat = 4f;

    public const float GrassRepeat = 6f;

    public const float ConcreteRepeat = 3f;

    public const float TileRepeat = 2f;

    private static readonly Lazy<Texture> s_tarmac = new(() => Make("tarmac", Tarmac));
    private static readonly Lazy<Texture> s_grass = new(() => Make("grass", Grass));
    private static readonly Lazy<Texture> s_concrete = new(() => Make("concrete", Concrete));
    private static readonly Lazy<Texture> s_kerb = new(() => Make("kerb stones", Kerb));
    private static readonly Lazy<Texture> s_stationFloor = new(() => Make("station floor", StationFloor));
    private static readonly Lazy<Texture> s_tiles = new(() => Make("showroom tiles", ShowroomTiles));
    private static readonly Lazy<Texture> s_mud = new(() => Make("mud", Mud));

    public static Texture TarmacTexture => s_tarmac.Value;

    public static Texture GrassTexture => s_grass.Value;

    public static Texture ConcreteTexture => s_concrete.Value;

    /// <summary>Kerb stones: alternating light and dark blocks along u, four a repeat.</summary>
    public static Texture KerbTexture => s_kerb.Value;

    public static Texture StationFloorTexture => s_stationFloor.Value;

    public static Texture ShowroomTileTexture => s_tiles.Value;

    /// <summary>Churned mud: its own colour, for a pit's floor.</summary>
    public static Texture MudTexture => s_mud.Value;

    public const float MudRepeat = 3f;

    /// <summary>
    /// A tarmac surface for a box of this width and length on the ground (its top face's texture
    /// runs once across it), so the grain keeps its size in metres whatever the box's size.
    /// </summary>
    public static Material Tarmac(string name, float width, float length, Color? tint = null) => Covering(name, TarmacTexture, TarmacRepeat, width, length, tint);

    /// <summary>Any of the surfaces on a box of this width and length, its repeat kept in metres as for tarmac.</summary>
    public static Material Covering(string name, Texture texture, float repeat, float width, float length, Color? tint = null, float glossiness = 0.1f) => new(name)
    {
        MainTexture = texture,
        Color = tint ?? Color.White,
        TextureScale = new Vector2(width / repeat, length / repeat),
        Glossiness = glossiness,
    };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Vector3, float), Mesh> s_metreBoxes = new();

    /// <summary>
    /// A box of this size whose every face runs its texture by the metre (one repeat every
    /// <paramref name="repeat"/> metres), so boxes of any size share one surface at a texture
    /// scale of one: the window draws them merged in one call, each tinted its own colour.
    /// </summary>
    public static Mesh MetreBox(Vector3 size, float repeat) => s_metreBoxes.GetOrAdd((size, repeat), static k =>
    {
        var (size, repeat) = k;
        var box = Mesh.Box(size, "metre box");
        var uvs = new Vector2[box.Uvs.Length];
        for (int i = 0; i < uvs.Length; i++)
        {
            var n = box.Normals[i];
            // The extents each face's u and v run along (see Mesh.Box).
            var span = MathF.Abs(n.X) > 0.5f ? new Vector2(size.Z, size.Y)
                : MathF.Abs(n.Y) > 0.5f ? new Vector2(size.X, size.Z)
                : new Vector2(size.X, size.Y);
            uvs[i] = box.Uvs[i] * span / repeat;
        }
        return new Mesh("metre box", box.Positions, box.Normals, uvs, box.Indices);
    });

    private static Texture Make(string name, Func<float, float, Color> look) =>
        Texture.Generate(name, Size, Size, (x, y) => look((x + 0.5f) / Size, (y + 0.5f) / Size));

    // Dark grey with fine aggregate, faint lighter wear and a few darker repair patches.
    private static Color Tarmac(float u, float v)
    {
        float grain = Noise.Value(u, v, 128, 11) * 0.55f + Noise.Value(u, v, 64, 12) * 0.45f;
        float wear = Noise.Fractal(u, v, 4, 3, 13);
        float patch = Noise.Fractal(u, v, 2, 2, 14);
        float k = 0.36f + (grain - 0.5f) * 0.12f + (wear - 0.5f) * 0.04f;
        if (patch > 0.7f)
        {
            // A repair: a shade darker and smoother.
            k = 0.32f + (grain - 0.5f) * 0.05f;
        }
        // Odd bright stones in the mix.
        if (Noise.Hash(Noise.Cell(u, 128), Noise.Cell(v, 128), 15) > 0.985f)
        {
            k += 0.1f;
        }
        return new Color(k, k * 1.01f, k * 1.04f);
    }

    // Two greens in clumps, blades as fine noise, a little dry straw.
    private static Color Grass(float u, float v)
    {
        float clump = Noise.Fractal(u, v, 4, 3, 21);
        float blade = Noise.Value(u, v, 64, 22);
        float dry = Noise.Fractal(u, v, 2, 2, 23);
        var lush = Color.FromHex("#4F8A3A");
        var deep = Color.FromHex("#3A6E2C");
        var straw = Color.FromHex("#8C9A4A");
        var c = Color.Lerp(deep, lush, clump);
        c = Color.Lerp(c, straw, MathF.Max(0f, dry - 0.62f) * 1.6f);
        return c * (0.86f + blade * 0.26f);
    }

    // Pale slabs with joints on a grid, each slab its own shade, a light speckle.
    private static Color Concrete(float u, float v)
    {
        const int slabs = 2;
        float fu = u * slabs % 1f;
        float fv = v * slabs % 1f;
        bool joint = fu < 0.02f || fv < 0.02f;
        float shade = Noise.Hash(Noise.Cell(u, slabs), Noise.Cell(v, slabs), 31) * 0.08f;
        float speck = Noise.Value(u, v, 64, 32) * 0.08f + Noise.Fractal(u, v, 4, 2, 33) * 0.06f;
        float k = joint ? 0.5f : 0.68f + shade + speck - 0.07f;
        return new Color(k, k * 0.99f, k * 0.96f);
    }

    // Red and white blocks along u (the kerb's length), bevelled darker at their ends.
    private static Color Kerb(float u, float v)
    {
        const int blocks = 4;
        int block = (int)(u * blocks);
        float fu = u * blocks % 1f;
        float edge = MathF.Min(fu, 1f - fu);
        var c = block % 2 == 0 ? Color.FromHex("#C8352B") : Color.FromHex("#ECECE6");
        float grit = 0.92f + Noise.Value(u, v, 64, 41) * 0.1f;
        return c * (edge < 0.03f ? 0.7f : grit);
    }

    // Sealed grey floor with a faint trowel swirl and a drain-grid line, the stations' bays.
    private static Color StationFloor(float u, float v)
    {
        float swirl = Noise.Fractal(u, v, 4, 3, 51);
        float speck = Noise.Value(u, v, 64, 52);
        float k = 0.5f + (swirl - 0.5f) * 0.1f + (speck - 0.5f) * 0.05f;
        if (v % 0.5f < 0.015f)
        {
            k *= 0.7f;
        }
        return new Color(k * 0.97f, k, k * 1.03f);
    }

    // Brown ruts along v with wet dark pools and lighter drying crust between them.
    private static Color Mud(float u, float v)
    {
        float churn = Noise.Fractal(u, v, 4, 3, 71);
        float rut = MathF.Abs(MathF.Sin(u * MathF.Tau * 3f + (Noise.Fractal(u, v, 2, 2, 72) - 0.5f) * 4f));
        float clod = Noise.Value(u, v, 32, 73);
        var crust = Color.FromHex("#7A5634");
        var wet = Color.FromHex("#3A2412");
        var c = Color.Lerp(wet, crust, Math.Clamp(churn * 1.3f - 0.2f + rut * 0.25f, 0f, 1f));
        return c * (0.88f + clod * 0.22f);
    }

    // Polished dark tiles with thin light grout, four a repeat; each tile its own shade.
    private static Color ShowroomTiles(float u, float v)
    {
        const int tiles = 2;
        float fu = u * tiles % 1f;
        float fv = v * tiles % 1f;
        if (fu < 0.015f || fv < 0.015f)
        {
            return Color.FromHex("#525B69");
        }
        float shade = Noise.Hash(Noise.Cell(u, tiles), Noise.Cell(v, tiles), 61) * 0.05f;
        float cloud = Noise.Fractal(u, v, 4, 2, 62) * 0.05f;
        float k = 0.27f + shade + cloud;
        return new Color(k * 0.95f, k, k * 1.1f);
    }

    /// <summary>Tileable value noise on the unit square: lattices wrap at their period.</summary>
    internal static class Noise
    {
        public static int Cell(float t, int period) => Math.Clamp((int)(t * period), 0, period - 1);

        public static float Hash(int x, int y, int seed)
        {
            unchecked
            {
                uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / (float)0x1000000;
            }
        }

        public static float Value(float u, float v, int period, int seed)
        {
            float x = u * period;
            float y = v * period;
            int x0 = (int)MathF.Floor(x);
            int y0 = (int)MathF.Floor(y);
            float fx = x - x0;
            float fy = y - y0;
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            float at(int i, int j) => Hash(Wrap(x0 + i, period), Wrap(y0 + j, period), seed);
            float top = at(0, 0) + (at(1, 0) - at(0, 0)) * fx;
            float bottom = at(0, 1) + (at(1, 1) - at(0, 1)) * fx;
            return top + (bottom - top) * fy;
        }

        /// <summary>Octaves of value noise, each at twice the period, halving in weight; 0..1.</summary>
        public static float Fractal(float u, float v, int period, int octaves, int seed)
        {
            float sum = 0f;
            float weight = 0.5f;
            float total = 0f;
            for (int o = 0; o < octaves; o++)
            {
                sum += Value(u, v, period << o, seed + o * 101) * weight;
                total += weight;
                weight *= 0.5f;
            }
            return sum / total;
        }

        private static int Wrap(int i, int period) => ((i % period) + period) % period;
    }
}
