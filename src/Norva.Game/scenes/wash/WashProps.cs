/*
 * Makes the parts that wash stations are put together from: boxes, cylinders, trigger volumes,
 * sprays, HUD widgets and the textures for a car's body. An instance works for one engine and
 * keeps its own materials, while meshes and textures sit in static caches that outlive it. World
 * parts start from Empty, which places them relative to a parent, and most HUD parts start from
 * Widget. The body textures need no instance; mud and soap are computed from a repeatable noise
 * function.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Norva.Engine;

namespace Norva.Game.Scenes.Wash;

/// <summary>Small building blocks for the wash stations: coloured boxes and cylinders, HUD widgets, textures.</summary>
internal sealed class WashProps(GameEngine e)
{
    // Meshes and generated textures never change once built: each is made once per process and
    // shared by every load (materials stay per scene, the car wash swaps their textures).
    private static readonly ConcurrentDictionary<Vector3, Mesh> s_boxes = new();
    /// <summary>
    /// The key compares floats exactly, so 0.3 and 0.3001 are two meshes. The number of sides is
    /// not in the key; if it ever varies, it must be added.
    /// </summary>
    private static readonly ConcurrentDictionary<(float Radius, float Height), Mesh> s_cylinders = new();
    /// <summary>
    /// Equal colours get the same texture instance, so textures can be compared by reference.
    /// Nothing here removes entries, so the cache grows with each new paint colour.
    /// </summary>
    private static readonly ConcurrentDictionary<Color, Texture> s_cleanPaint = new();
    private static readonly ConcurrentDictionary<Color, Texture> s_mud = new();
    /// <summary>
    /// Soap does not depend on the paint, so one texture does for every car. Lazy builds it at
    /// first use, and once even if several threads ask together.
    /// </summary>
    private static readonly Lazy<Texture> s_soap = new(MakeSoap);

    private readonly Dictionary<string, Material> _materials = [];

    public GameEngine Engine { get; } = e;

    /// <summary>
    /// Position and yaw are relative to the parent. Yaw turns about the vertical axis; 90 degrees
    /// becomes about 1.571 radians.
    /// </summary>
    public GameObject Empty(string name, GameObject? parent, Vector3 local, float yawDegrees = 0f)
    {
        var o = Engine.Create(name, parent);
        o.Transform.LocalPosition = local;
        if (yawDegrees != 0f)
        {
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        }
        return o;
    }

    /// <summary>
    /// Equal arguments return the same material, so changing it changes everything painted with it.
    /// The key holds all four arguments because the name carries just the colour. The hex text is
    /// compared as written: "#ffffff" and "#FFFFFF" make two materials.
    /// </summary>
    public Material Paint(string hex, float gloss = 0.2f, bool unlit = false, string? emission = null)
    {
        var key = $"{hex}/{gloss}/{unlit}/{emission}";
        if (!_materials.TryGetValue(key, out var m))
        {
            m = new Material("wash " + hex) { Color = Color.FromHex(hex), Glossiness = gloss, Unlit = unlit };
            if (emission is not null)
            {
                m.Emission = Color.FromHex(emission);
            }
            _materials[key] = m;
        }
        return m;
    }

    /// <summary>A drawn box; with <paramref name="solid"/> a car cannot drive through it.</summary>
    public GameObject Box(string name, GameObject parent, Vector3 local, Vector3 size, Material material, bool solid = false)
    {
        var o = Empty(name, parent, local);
        var r = o.AddComponent<MeshRenderer>();
        // The size is built into the mesh and the object's scale is left alone, so children are
        // not stretched and the collider can use the same numbers.
        r.Mesh = s_boxes.GetOrAdd(size, static s => Mesh.Box(s));
        r.Material = material;
        if (solid)
        {
            o.AddComponent<BoxCollider>().Size = size;
        }
        return o;
    }

    /// <summary>An upright cylinder standing on its local origin's height centre.</summary>
    public GameObject Cylinder(string name, GameObject parent, Vector3 local, float radius, float height, Material material, Vector3? tiltAxis = null)
    {
        var o = Empty(name, parent, local);
        if (tiltAxis is { } axis)
        {
            // A quarter turn about a unit axis: X lays the cylinder along Z, and Z lays it along
            // X.
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, MathF.PI / 2f);
        }
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = s_cylinders.GetOrAdd((radius, height), static k => Mesh.Cylinder(k.Radius, k.Height, 14));
        r.Material = material;
        return o;
    }

    /// <summary>A trigger volume.</summary>
    public GameObject Trigger(string name, GameObject parent, Vector3 local, Vector3 size, string? tag = null)
    {
        var o = Empty(name, parent, local);
        if (tag is not null)
        {
            o.Tag = tag;
        }
        // There is no renderer, so the volume is invisible, and as a trigger it reports contact
        // without blocking.
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }

    public ParticleEmitter Spray(string name, GameObject parent, Vector3 local, Vector3 aimAt, string startHex, string endHex, float rate, float speed, float size)
    {
        var o = Empty(name, parent, local);
        // Both points are in the parent's space, so their difference is the direction to spray in.
        var dir = aimAt - local;
        // Points closer than about 1 mm give no usable direction, and normalising a zero vector
        // yields NaN; the emitter then keeps its default rotation.
        if (dir.LengthSquared() > 1e-6f)
        {
            // An up vector parallel to the view direction leaves the rotation undefined, so within
            // about 8 degrees of vertical Z stands in for Y. For (0, -3.9, 0), 3.9 exceeds 0.99 *
            // 3.9 and Z is used; for (2.6, -0.4, 0) Y is.
            o.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(dir), MathF.Abs(dir.Y) > 0.99f * dir.Length() ? Vector3.UnitZ : Vector3.UnitY);
        }
        var p = o.AddComponent<ParticleEmitter>();
        p.Rate = rate;
        p.Speed = speed;
        p.Lifetime = 0.9f;
        p.SpreadDegrees = 22f;
        p.StartSize = size;
        p.EndSize = size * 1.8f;
        p.StartColor = Color.FromHex(startHex);
        p.EndColor = Color.FromHex(endHex).WithAlpha(0f);
        // About rate * 0.9 particles are alive at once: 234 at a rate of 260. Above roughly 444 a
        // second this cap thins the spray.
        p.MaxParticles = 400;
        return p;
    }

    // ---- HUD ----

    public GameObject Canvas(string name, int sortOrder)
    {
        var o = Engine.Create(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<RectTransform>().Fill();
        return o;
    }

    /// <summary>A widget at a rectangle in 1280x720 reference pixels from the top-left corner.</summary>
    public GameObject Widget(string name, GameObject parent, float x, float y, float w, float h)
    {
        var o = Engine.Create(name, parent);
        var rt = o.AddComponent<RectTransform>();
        // With both anchors on one point, SizeDelta is the widget's real size and does not follow
        // the parent's.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return o;
    }

    public Image Panel(string name, GameObject parent, float x, float y, float w, float h, string hex, float alpha = 0.8f)
    {
        var image = Widget(name, parent, x, y, w, h).AddComponent<Image>();
        image.Color = Color.FromHex(hex).WithAlpha(alpha);
        image.CornerRadius = 14f;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label filling its parent widget.</summary>
    public Label Text(string name, GameObject parent, string text, float size, string hex = "#FFFFFF")
    {
        var o = Engine.Create(name, parent);
        // Stretches over the parent, so the parent needs a rectangle of its own, as Widget and
        // Panel give.
        o.AddComponent<RectTransform>().Fill();
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.FromHex(hex);
        label.Outline = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A hint banner across the top of the screen, hidden until a station shows it.</summary>
    public GameObject Hint(string name, GameObject parent, string text, string hex)
    {
        // Centred on the 1280-wide reference: 340 + 600 + 340.
        var panel = Panel(name, parent, 340, 150, 600, 64, hex, 0.85f);
        Text("Text", panel.GameObject, text, 30f);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    // ---- body textures ----

    /// <summary>Clean paint: the car's own colour, evenly.</summary>
    public static Texture CleanPaint(Color paint) => s_cleanPaint.GetOrAdd(paint, static p => Texture.Solid("clean paint", p));

    /// <summary>Mud: dark brown cover with darker splashes and a little paint showing through.</summary>
    public static Texture Mud(Color paint) => s_mud.GetOrAdd(paint, MakeMud);

    private static Texture MakeMud(Color paint) => Texture.Generate("mud", 64, 64, (x, y) =>
    {
        // Noise is between 0 and 1. Above 0.82 the paint shows, moved 45% of the way to brown: a
        // red of 1.0 becomes about 0.74. Below 0.3 is a dark splash, and the rest is plain mud.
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
        // Another seed than the mud's, so the bubbles do not repeat its blotches.
        float n = Noise(x, y, 3);
        if (n > 0.75f)
        {
            return Color.FromHex("#BFE3FF");
        }
        return n < 0.2f ? Color.FromHex("#F2F6FA") : Color.White;
    });

    /// <summary>
    /// Each 8-pixel cell blends the hashes of its four corners, so neighbouring cells meet without
    /// a step and the result stays within 0 to 1. Pixel (13, 4) is in cell (1, 0) with weights
    /// 0.625 and 0.5. Coordinates must not be negative, as division rounds toward zero.
    /// </summary>
    private static float Noise(int x, int y, int seed)
    {
        // Blotches: a hash sampled on a coarse grid and blended, repeatable with no generator state.
        static float Hash(int x, int y, int s)
        {
            // The products are meant to wrap: 6 * 374761393 is already more than an int holds, and
            // a checked build would throw.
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
