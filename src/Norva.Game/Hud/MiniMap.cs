using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Levels;

namespace Norva.Game.Hud;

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

    /// <summary>Where the target is marked this frame, in map pixels, or null when there is none.</summary>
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

    /// <summary>Seconds between repaints while the car moves: the picture is small and a repaint walks every pixel.</summary>
    public const float RepaintEvery = 1f / 20f;

    // What the picture shows, kept to tell when it must be painted again.
    private Vector3 _paintedCentre;
    private Vector2 _paintedTop;
    private Vector3? _paintedTarget;
    private float _paintedAt = float.NegativeInfinity;
    private bool _painted;
    private bool _stale = true;

    protected override void LateUpdate()
    {
        if (_texture is null || Map.palyer is null)
        {
            return;
        }
        var (centre, top, right) = View();
        float metresPerPixel = MetresAcross / Size;
        TargetShownAt = TargetAt(centre, top, right, metresPerPixel);
        float moved = Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(_paintedCentre.X, _paintedCentre.Z)) / metresPerPixel;
        float turned = MathF.Acos(Math.Clamp(Vector2.Dot(top, _paintedTop), -1f, 1f)) * MathUtil.Rad2Deg;
        // A new target (the next gate, another bay) shows at once; the car's own moving waits its turn.
        var targetWorld = Engine.FindWithTag(Tags.Target)?.Transform.Position;
        bool targetMoved = targetWorld.HasValue != _paintedTarget.HasValue
            || (targetWorld is { } t && _paintedTarget is { } p && Vector3.Distance(t, p) > metresPerPixel);
        _stale |= !_painted || moved > 0.25f || turned > 0.5f || targetMoved;
        if (!_stale)
        {
            return;
        }
        // A picture nobody drew last frame waits until it is drawn or read again.
        bool shown = !_painted || Picture.LastDrawnFrame >= Engine.Time.FrameCount - 1;
        bool jumped = moved > 6f || turned > 20f;
        if (shown && (jumped || targetMoved || Engine.Time.UnscaledTime - _paintedAt >= RepaintEvery))
        {
            Paint();
        }
    }

    private (Vector3 Centre, Vector2 Top, Vector2 Right) View()
    {
        // The map camera's up is the top of the picture.
        var up = Map.Transform.Up;
        var top = Vector2.Normalize(new Vector2(up.X, up.Z));
        return (Map.Transform.Position, top, new Vector2(-top.Y, top.X));
    }

    private Vector2? TargetAt(Vector3 centre, Vector2 top, Vector2 right, float metresPerPixel)
    {
        if (Engine.FindWithTag(Tags.Target) is not { } target)
        {
            return null;
        }
        float half = Size / 2f;
        var d = new Vector2(target.Transform.Position.X - centre.X, target.Transform.Position.Z - centre.Z) / metresPerPixel;
        // World offset to map pixels: along "right" is +x, along "top" is -y.
        var at = new Vector2(Vector2.Dot(d, right), -Vector2.Dot(d, top));
        float limit = half - 8f;
        if (at.Length() > limit)
        {
            at = Vector2.Normalize(at) * limit;
        }
        return at + new Vector2(half, half);
    }

    private void Paint()
    {
        if (_texture is null)
        {
            return;
        }
        var (centre, top, right) = View();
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
        if (TargetAt(centre, top, right, metresPerPixel) is { } at)
        {
            Dot(at, 5f, s_target);
        }
        _texture.Overwrite(_pixels);
        _paintedCentre = centre;
        _paintedTop = top;
        _paintedTarget = Engine.FindWithTag(Tags.Target)?.Transform.Position;
        _paintedAt = Engine.Time.UnscaledTime;
        _painted = true;
        _stale = false;
    }

    /// <summary>How many times the picture was painted.</summary>
    public int Paints => _texture?.Version ?? 0;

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
    public Color PixelAt(int x, int y)
    {
        if (_stale && _painted)
        {
            Paint();
        }
        return _texture?.GetPixel(x, y) ?? Color.Clear;
    }
}
