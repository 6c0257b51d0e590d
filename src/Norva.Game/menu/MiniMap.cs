using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Levels;

namespace Norva.Game.Menu;

/// <summary>
/// Draws what the map camera sees as a round schematic map in the HUD: the town's roads around
/// the car, heading up, the car as an arrow in the middle and the current target as a dot (or,
/// when it is out of view, as a dot on the rim in its direction).
/// </summary>
public sealed class MiniMap : Component
{
    public mpcamera Map = null!;
    public Image Picture = null!;

    /// <summary>Pixels across the map picture.</summary>
    public int Size = 128;

    /// <summary>Metres across the view: what a 60 degree lens sees of the ground from the camera's height.</summary>
    public float MetresAcross = 2f * mpcamera.Height.Y * MathF.Tan(30f * MathUtil.Deg2Rad);

    /// <summary>What counts as road on the map (a scene without the town's streets gives its own).</summary>
    public Func<float, float, bool> OnRoad = static (x, z) => CityMap.IsOnRoad(x, z, 0f);

    private static readonly byte[] s_ground = Rgba(Color.FromHex("#2E4A36"));
    private static readonly byte[] s_road = Rgba(Color.FromHex("#9AA3AD"));
    private static readonly byte[] s_rim = Rgba(Color.FromHex("#F5F7FA"));
    private static readonly byte[] s_car = Rgba(Color.FromHex("#2F80ED"));
    private static readonly byte[] s_target = Rgba(Color.FromHex("#F2C94C"));

    private byte[] _pixels = [];
    private Texture? _texture;

    /// <summary>Where the target was drawn last frame, in map pixels, or null when there is none.</summary>
    public Vector2? TargetShownAt { get; private set; }

    protected override void Start()
    {
        // The gameplay controller activates the chosen car as the scene starts: follow that one.
        Map.palyer ??= (Engine.FindWithTag(Tags.Player) ?? throw new InvalidOperationException("no active object tagged Player for the map")).Transform;
        _pixels = new byte[Size * Size * 4];
        _texture = Texture.Generate("mini map", Size, Size, static (_, _) => Color.Clear);
        _texture.Repeat = false;
        Picture.Sprite = _texture;
    }

    protected override void LateUpdate()
    {
        if (_texture is null || Map.palyer is null)
        {
            return;
        }
        var centre = Map.Transform.Position;
        // The map camera's up is the top of the picture.
        var up = Map.Transform.Up;
        var top = Vector2.Normalize(new Vector2(up.X, up.Z));
        var right = new Vector2(-top.Y, top.X);
        float metresPerPixel = MetresAcross / Size;
        float half = Size / 2f;
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                float dx = px + 0.5f - half;
                float dy = py + 0.5f - half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                byte[] c;
                if (r > half)
                {
                    Put(px, py, s_ground, 0);
                    continue;
                }
                if (r > half - 3f)
                {
                    c = s_rim;
                }
                else
                {
                    var world = new Vector2(centre.X, centre.Z) + (right * dx - top * dy) * metresPerPixel;
                    c = OnRoad(world.X, world.Y) ? s_road : s_ground;
                }
                Put(px, py, c, 255);
            }
        }
        DrawCar(half);
        TargetShownAt = null;
        if (Engine.FindWithTag(Tags.Target) is { } target)
        {
            var d = new Vector2(target.Transform.Position.X - centre.X, target.Transform.Position.Z - centre.Z) / metresPerPixel;
            // World offset to map pixels: along "right" is +x, along "top" is -y.
            var at = new Vector2(Vector2.Dot(d, right), -Vector2.Dot(d, top));
            float limit = half - 8f;
            if (at.Length() > limit)
            {
                at = Vector2.Normalize(at) * limit;
            }
            TargetShownAt = at + new Vector2(half, half);
            Dot(TargetShownAt.Value, 5f, s_target);
        }
        _texture.Overwrite(_pixels);
    }

    // An arrow pointing up: the car, heading to the top of the map.
    private void DrawCar(float half)
    {
        for (int y = -7; y <= 6; y++)
        {
            float width = (y + 7) * 0.45f;
            for (int x = (int)-width; x <= (int)width; x++)
            {
                Put((int)half + x, (int)half + y, s_car, 255);
            }
        }
    }

    private void Dot(Vector2 at, float radius, byte[] c)
    {
        for (int y = (int)(at.Y - radius); y <= (int)(at.Y + radius); y++)
        {
            for (int x = (int)(at.X - radius); x <= (int)(at.X + radius); x++)
            {
                if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), at) <= radius * radius)
                {
                    Put(x, y, c, 255);
                }
            }
        }
    }

    private void Put(int x, int y, byte[] c, byte alpha)
    {
        if (x < 0 || y < 0 || x >= Size || y >= Size)
        {
            return;
        }
        int i = (y * Size + x) * 4;
        _pixels[i] = c[0];
        _pixels[i + 1] = c[1];
        _pixels[i + 2] = c[2];
        _pixels[i + 3] = alpha;
    }

    private static byte[] Rgba(Color c) =>
        [(byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), 255];

    /// <summary>The colour drawn at a map pixel.</summary>
    public Color PixelAt(int x, int y) => _texture?.GetPixel(x, y) ?? Color.Clear;
}
