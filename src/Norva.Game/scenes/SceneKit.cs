using System.Numerics;
using Norva.Engine;

namespace Norva.Game.Scenes;

/// <summary>
/// Shared meshes and materials of the gameplay scenes and the small helpers that place them.
/// Static scenery uses one unit mesh per shape and one material per colour, so the window
/// draws each kind in a single instanced batch.
/// </summary>
public sealed class SceneKit
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public SceneKit(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    public Mesh UnitBox { get; } = Mesh.Box(Vector3.One, "unit box");

    public Mesh UnitCylinder { get; } = Mesh.Cylinder(0.5f, 1f, 12, name: "unit cylinder");

    public Mesh UnitCone { get; } = Mesh.Cylinder(0.5f, 1f, 10, 0f, "unit cone");

    public Mesh UnitSphere { get; } = Mesh.Sphere(0.5f, 8, 12, "unit sphere");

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
        r.Mesh = Mesh.Combine(name, parts);
        r.Material = material;
        r.IsStatic = true;
        r.CastShadows = false;
        return o;
    }

    public static Matrix4x4 Place(Vector3 position, Vector3 scale, float yaw = 0f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(position);
}
