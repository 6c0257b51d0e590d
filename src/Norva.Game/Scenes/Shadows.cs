using System.Numerics;
using Norva.Game.Gameplay;
using Norva.Vehicle;

namespace Norva.Game.Scenes;

/// <summary>
/// Shadows and contact shading: the soft patches a <see cref="GroundShadow"/> lays under a car or
/// a prop, and the dark skirts that sit buildings, walls and trees on the ground, all merged into
/// one see-through mesh per scene so they draw in a single call.
/// </summary>
public static class Shadows
{
    private const int TexSize = 64;

    // A soft ellipse: dark in the middle, gone at the rim.
    private static readonly Lazy<Texture> s_blob = new(() => Texture.Generate("shadow blob", TexSize, TexSize, static (x, y) =>
    {
        float u = (x + 0.5f) / TexSize * 2f - 1f;
        float v = (y + 0.5f) / TexSize * 2f - 1f;
        float r = MathF.Sqrt(u * u + v * v);
        return new Color(1f, 1f, 1f, Smooth(1f, 0.35f, r));
    }));

    // A soft rounded box: the body's outline, fading over its outer quarter.
    private static readonly Lazy<Texture> s_body = new(() => Texture.Generate("shadow body", TexSize, TexSize, static (x, y) =>
    {
        float u = MathF.Abs((x + 0.5f) / TexSize * 2f - 1f);
        float v = MathF.Abs((y + 0.5f) / TexSize * 2f - 1f);
        float du = MathF.Max(0f, u - 0.6f) / 0.4f;
        float dv = MathF.Max(0f, v - 0.72f) / 0.28f;
        return new Color(1f, 1f, 1f, Smooth(1f, 0.1f, MathF.Sqrt(du * du + dv * dv)));
    }));

    private static readonly Mesh s_patch = Mesh.Plane(1f, 1f, "shadow patch");

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The shadow's own see-through look: unlit black, its softness from the texture.</summary>
    public static Material Patch(string name, bool round, float opacity) =>
        new(name) { Color = new Color(0.02f, 0.025f, 0.035f, opacity), Unlit = true, MainTexture = round ? s_blob.Value : s_body.Value, Glossiness = 0f };

    /// <summary>A car's shadow: its body's outline and a patch under each wheel, fading as the car leaves the ground.</summary>
    public static GroundShadow ForCar(GameEngine e, GameObject car, float? flatGround = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(car);
        var body = car.FindChild(CarTags.BodyObject)?.GetComponent<BoxCollider>();
        var size = body?.Size ?? new Vector3(1.8f, 1f, 4.5f);
        var wheels = car.GetComponentsInChildren<CarWheel>(includeInactive: true);
        var wheelLook = Patch($"{car.Name} wheel shadow", round: true, 0.55f);
        var shadow = car.AddComponent(new GroundShadow
        {
            Body = Quad(e, $"{car.Name} shadow", Patch($"{car.Name} shadow", round: false, 0.75f)),
            Wheels = [.. wheels.Select(w => w.Transform)],
            WheelPatches = [.. wheels.Select(w => Quad(e, $"{car.Name} wheel shadow", wheelLook))],
            Footprint = new Vector2(size.X + 1.1f, size.Z + 1.2f),
            WheelPatch = new Vector2(wheels.Count > 0 ? wheels[0].Radius * 1.4f : 0.45f, wheels.Count > 0 ? wheels[0].Radius * 2.6f : 0.8f),
            FadeHeight = 5f,
            Opacity = 0.75f,
            FlatGround = flatGround,
        });
        return shadow;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneKit, Material> s_propLooks = new();

    /// <summary>The one look of every prop's shadow in a scene, so they all draw in one call.</summary>
    public static Material PropLook(SceneKit kit) => s_propLooks.GetValue(kit, static _ => Patch("prop shadow", round: true, 0.5f));

    /// <summary>A prop's round shadow, in a look shared by every prop of the scene.</summary>
    public static GroundShadow ForProp(GameEngine e, GameObject prop, Vector2 size, Material look)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(prop);
        return prop.AddComponent(new GroundShadow { Body = Quad(e, $"{prop.Name} shadow", look), Footprint = size });
    }

    private static GameObject Quad(GameEngine e, string name, Material look)
    {
        var o = e.Create(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = s_patch;
        r.Material = look;
        r.CastShadows = false;
        o.SetActive(false);
        return o;
    }

    /// <summary>What stands on the ground and darkens it round its foot; <paramref name="Reach"/> (metres out) when its ground is narrower than the scene's.</summary>
    public readonly record struct Foot(Vector3 Centre, Vector2 Size, float YawDegrees, bool Round = false, float? Reach = null);

    /// <summary>
    /// One see-through mesh of dark skirts round the feet of buildings and walls (darkest at the
    /// wall, gone <paramref name="reach"/> metres out) and soft discs under trees, over a ground
    /// at each foot's height.
    /// </summary>
    public static GameObject? ContactShade(SceneKit kit, string name, IEnumerable<Foot> feet, float reach = 1.6f, float darkness = 0.6f, bool isStatic = true)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(feet);
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var idx = new List<int>();
        var dark = new Color(0f, 0f, 0f, darkness);
        var clear = new Color(0f, 0f, 0f, 0f);
        foreach (var f in feet)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f.YawDegrees * MathUtil.Deg2Rad);
            var at = f.Centre + new Vector3(0f, GroundShadow.Lift, 0f);
            float spread = f.Reach ?? reach;
            if (f.Round)
            {
                // A fan: dark centre, clear rim.
                int c = p.Count;
                Add(at, dark);
                float r = MathF.Max(f.Size.X, f.Size.Y) * 0.5f + spread;
                // A town has hundreds of small pools: under a metre and a half, six sides do.
                int sides = r < 1.5f ? 6 : 12;
                for (int i = 0; i < sides; i++)
                {
                    float a = i * MathF.Tau / sides;
                    Add(at + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r), clear);
                }
                for (int i = 0; i < sides; i++)
                {
                    idx.AddRange([c, c + 1 + i, c + 1 + (i + 1) % sides]);
                }
                continue;
            }
            // Four strips round the box's foot: inner edge dark on the wall, outer edge clear.
            float hx = f.Size.X * 0.5f;
            float hz = f.Size.Y * 0.5f;
            Vector3[] inner = [new(-hx, 0f, -hz), new(hx, 0f, -hz), new(hx, 0f, hz), new(-hx, 0f, hz)];
            Vector3[] outer = [new(-hx - spread, 0f, -hz - spread), new(hx + spread, 0f, -hz - spread), new(hx + spread, 0f, hz + spread), new(-hx - spread, 0f, hz + spread)];
            int b = p.Count;
            for (int i = 0; i < 4; i++)
            {
                Add(at + Vector3.Transform(inner[i], turn), dark);
            }
            for (int i = 0; i < 4; i++)
            {
                Add(at + Vector3.Transform(outer[i], turn), clear);
            }
            for (int i = 0; i < 4; i++)
            {
                int j = (i + 1) % 4;
                // Wound to face up.
                idx.AddRange([b + i, b + 4 + j, b + 4 + i, b + i, b + j, b + 4 + j]);
            }
        }
        if (idx.Count == 0)
        {
            return null;
        }
        var mesh = new Mesh(name, [.. p], [.. n], [.. uv], [.. idx], [.. col]);
        var o = kit.Engine.Create(name);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Just under opaque, so it takes the see-through pass; the darkness is in the vertices.
        renderer.Material = new Material(name) { Color = new Color(1f, 1f, 1f, 0.99f), Unlit = true, Glossiness = 0f };
        // A station's shading moves with the station when a level places it.
        renderer.IsStatic = isStatic;
        renderer.CastShadows = false;
        return o;

        void Add(Vector3 position, Color c)
        {
            p.Add(position);
            n.Add(Vector3.UnitY);
            uv.Add(Vector2.Zero);
            col.Add(c);
        }
    }
}
