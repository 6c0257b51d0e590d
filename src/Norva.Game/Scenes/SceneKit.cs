using System.Collections.Concurrent;
using System.Numerics;

namespace Norva.Game.Scenes;

/// <summary>
/// Shared meshes and materials of the gameplay scenes and the small helpers that place them.
/// Static scenery uses one unit mesh per shape and one material per colour, so the window
/// draws each kind in a single instanced batch. Meshes never change once built, so the unit
/// shapes and batched scenery are built once per process and shared by every load; materials
/// stay per kit, as scenes change their textures and colours.
/// </summary>
public sealed class SceneKit
{
    private readonly Dictionary<MaterialKey, Material> _materials = [];

    public SceneKit(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    private static readonly Mesh s_unitBox = Mesh.Box(Vector3.One, "unit box");
    private static readonly Mesh s_unitCylinder = Mesh.Cylinder(0.5f, 1f, 12, name: "unit cylinder");
    private static readonly Mesh s_unitCone = Mesh.Cylinder(0.5f, 1f, 10, 0f, "unit cone");
    private static readonly Mesh s_unitSphere = Mesh.Sphere(0.5f, 8, 12, "unit sphere");
    private static readonly ConcurrentDictionary<Vector3, Mesh> s_boxes = new();
    private static readonly ConcurrentDictionary<(float Radius, float Height), Mesh> s_cylinders = new();

    // The last batch built under each name with the parts it was built from: a load that places
    // the same parts again gets the same mesh.
    private static readonly ConcurrentDictionary<string, ((Mesh Mesh, Matrix4x4 Transform, Color Tint)[] Parts, Mesh Mesh)> s_batches = new(StringComparer.Ordinal);

    public Mesh UnitBox => s_unitBox;

    public Mesh UnitCylinder => s_unitCylinder;

    public Mesh UnitCone => s_unitCone;

    public Mesh UnitSphere => s_unitSphere;

    /// <summary>One material per name and look, shared by every shape that asks for it.</summary>
    public Material Material(string name, Color color, float glossiness = 0.15f, Color? emission = null, bool unlit = false)
    {
        var key = new MaterialKey(name, color, glossiness, emission ?? Color.Black, unlit);
        if (!_materials.TryGetValue(key, out var m))
        {
            m = new Material(name) { Color = color, Glossiness = glossiness, Emission = key.Emission, Unlit = unlit };
            _materials[key] = m;
        }
        return m;
    }

    /// <summary>An empty object at a local position, turned about the vertical.</summary>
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

    /// <summary>A drawn box of its own size; with <paramref name="solid"/> a car cannot drive through it.</summary>
    public GameObject Box(string name, GameObject parent, Vector3 local, Vector3 size, Material material, bool solid = false)
    {
        var o = Empty(name, parent, local);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = s_boxes.GetOrAdd(size, static s => Mesh.Box(s));
        r.Material = material;
        if (solid)
        {
            o.AddComponent<BoxCollider>().Size = size;
        }
        return o;
    }

    /// <summary>An upright cylinder centred on its local position, or lying when tilted about an axis.</summary>
    public GameObject Cylinder(string name, GameObject parent, Vector3 local, float radius, float height, Material material, Vector3? tiltAxis = null)
    {
        var o = Empty(name, parent, local);
        if (tiltAxis is { } axis)
        {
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
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }

    /// <summary>A particle spray from a local position toward another, fading out as it goes.</summary>
    public ParticleEmitter Spray(string name, GameObject parent, Vector3 local, Vector3 aimAt, Color start, Color end, float rate, float speed, float size)
    {
        var o = Empty(name, parent, local);
        var dir = aimAt - local;
        if (dir.LengthSquared() > 1e-6f)
        {
            o.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(dir), MathF.Abs(dir.Y) > 0.99f * dir.Length() ? Vector3.UnitZ : Vector3.UnitY);
        }
        var p = o.AddComponent<ParticleEmitter>();
        p.Rate = rate;
        p.Speed = speed;
        p.Lifetime = 0.9f;
        p.SpreadDegrees = 22f;
        p.StartSize = size;
        p.EndSize = size * 1.8f;
        p.StartColor = start;
        p.EndColor = end.WithAlpha(0f);
        p.MaxParticles = 400;
        return p;
    }

    /// <summary>An animation controller of typed states and transitions, on an animator that starts switched off.</summary>
    public static Animator Animate(GameObject o, string name, IEnumerable<AnimState> states, IEnumerable<AnimTransition> transitions)
    {
        ArgumentNullException.ThrowIfNull(o);
        var controller = new AnimatorController(name);
        foreach (var state in states)
        {
            controller.State(state.Name, state.Clip);
        }
        foreach (var move in transitions)
        {
            controller.OnTrue(move.From, move.Parameter, move.To);
        }
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        animator.Enabled = false;
        return animator;
    }

    /// <summary>A drawn object; static ones never move after the build.</summary>
    public GameObject Shape(string name, GameObject? parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f, bool isStatic = true)
    {
        var o = Engine.Create(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = isStatic;
        return o;
    }

    /// <summary>A static box with a matching solid collider (buildings, kerbs, ground).</summary>
    public GameObject SolidBox(string name, GameObject? parent, Material material, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var o = Shape(name, parent, UnitBox, material, center, size, yaw);
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o;
    }

    /// <summary>An invisible static wall.</summary>
    public GameObject Wall(string name, GameObject? parent, Vector3 center, Vector3 size)
    {
        var o = Engine.Create(name, parent);
        o.Transform.LocalPosition = center;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>One static renderer for many placed parts (lane markings, crossings).</summary>
    public GameObject Batch(string name, GameObject? parent, Material material, IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts)
    {
        var o = Engine.Create(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Combined(name, parts);
        r.Material = material;
        r.IsStatic = true;
        r.CastShadows = false;
        return o;
    }

    /// <summary>
    /// Merges the drawn parts under <paramref name="root"/> that never move against it (a
    /// station's shell) into one renderer per surface (gloss, emission, unlit, texture), each
    /// part's colour carried in its vertices: forty boxes draw in a handful of calls wherever the
    /// root is put. The parts keep their objects, colliders and components; only their renderers
    /// are switched off. Parts under <paramref name="keep"/> (a figure), see-through and static
    /// ones stay as they are.
    /// </summary>
    /// <returns>The merged renderers' objects, children of the root.</returns>
    public IReadOnlyList<GameObject> MergeStill(GameObject root, params GameObject[] keep)
    {
        ArgumentNullException.ThrowIfNull(root);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var groups = new Dictionary<(Texture?, Vector2, float, Color, bool), List<(Mesh, Matrix4x4, Color)>>();
        // The root itself may be hidden until the car comes; parts hidden inside it are left alone.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh || r.Material is not { } m || r.IsStatic || !r.Enabled || m.Color.A < 0.999f
                || keep.Any(k => Under(r.GameObject, k)) || HiddenBelow(r.GameObject, root))
            {
                continue;
            }
            var key = (m.MainTexture, m.TextureScale, m.Glossiness, m.Emission, m.Unlit);
            if (!groups.TryGetValue(key, out var parts))
            {
                groups[key] = parts = [];
            }
            parts.Add((mesh, r.GameObject.Transform.LocalToWorld * toRoot, m.Color));
            r.Enabled = false;
        }
        var merged = new List<GameObject>();
        foreach (var ((texture, scale, gloss, emission, unlit), parts) in groups)
        {
            var o = Engine.Create("Still" + merged.Count, root);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Combine($"{root.Name} still {merged.Count}", parts);
            // White, so the vertex colours are the parts' own.
            var material = Material($"still {gloss} {emission} {unlit}", Color.White, gloss, emission, unlit);
            if (texture is not null)
            {
                material = new Material($"still {texture.Name}") { MainTexture = texture, TextureScale = scale, Glossiness = gloss, Emission = emission, Unlit = unlit };
            }
            r.Material = material;
            merged.Add(o);
        }
        return merged;
    }

    private static bool HiddenBelow(GameObject o, GameObject root)
    {
        for (var at = o; at is not null && at != root; at = at.Parent)
        {
            if (!at.ActiveSelf)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Under(GameObject o, GameObject ancestor)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static Mesh Combined(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts)
    {
        var list = parts.ToArray();
        if (s_batches.TryGetValue(name, out var cached) && cached.Parts.AsSpan().SequenceEqual(list))
        {
            return cached.Mesh;
        }
        var mesh = Mesh.Combine(name, list);
        s_batches[name] = (list, mesh);
        return mesh;
    }

    public static Matrix4x4 Place(Vector3 position, Vector3 scale, float yaw = 0f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(position);
}
