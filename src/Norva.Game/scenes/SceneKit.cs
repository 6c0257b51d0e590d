using System.Collections.Concurrent;
using System.Numerics;
using Norva.Engine;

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
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public SceneKit(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    private static readonly Mesh s_unitBox = Mesh.Box(Vector3.One, "unit box");
    private static readonly Mesh s_unitCylinder = Mesh.Cylinder(0.5f, 1f, 12, name: "unit cylinder");
    private static readonly Mesh s_unitCone = Mesh.Cylinder(0.5f, 1f, 10, 0f, "unit cone");
    private static readonly Mesh s_unitSphere = Mesh.Sphere(0.5f, 8, 12, "unit sphere");

    // The last batch built under each name with the parts it was built from: a load that places
    // the same parts again gets the same mesh.
    private static readonly ConcurrentDictionary<string, ((Mesh Mesh, Matrix4x4 Transform, Color Tint)[] Parts, Mesh Mesh)> s_batches = new(StringComparer.Ordinal);

    public Mesh UnitBox => s_unitBox;

    public Mesh UnitCylinder => s_unitCylinder;

    public Mesh UnitCone => s_unitCone;

    public Mesh UnitSphere => s_unitSphere;

    /// <summary>One material per name; the first call's colour and options stand.</summary>
    public Material Material(string name, Color color, float glossiness = 0.15f, Color? emission = null, bool unlit = false)
    {
        if (!_materials.TryGetValue(name, out var m))
        {
            m = new Material(name) { Color = color, Glossiness = glossiness, Emission = emission ?? Color.Black, Unlit = unlit };
            _materials[name] = m;
        }
        return m;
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
