using System.Numerics;
using Norva.Game.Gameplay;
using Norva.Game.Levels;

namespace Norva.Game.Scenes;

/// <summary>Small pieces the gameplay scenes place on the map from level records.</summary>
public static class GameplayPrefabs
{
    /// <summary>World position of a map spot, on the road surface.</summary>
    public static Vector3 At(Spot spot, float height = 0f) => new(spot.X, height, spot.Z);

    public static Quaternion Facing(Spot spot) => MathUtil.FromEulerDegrees(0f, spot.Heading, 0f);

    /// <summary>An empty marker at a spot (spawn points, station spots), under a parent.</summary>
    public static GameObject Marker(GameEngine e, string name, GameObject parent, Spot spot, float height = 0f)
    {
        var m = e.Create(name, parent);
        m.Transform.Position = At(spot, height);
        m.Transform.Rotation = Facing(spot);
        return m;
    }

    /// <summary>Mass of a traffic cone in kg: light enough that a car knocks it flying and hardly feels it.</summary>
    public const float ConeMass = 4f;

    /// <summary>
    /// A traffic cone standing on <paramref name="foot"/>: a light rigid body on a base plate,
    /// with a collider of its own tapered shape, so a car bowls it over instead of stopping
    /// on it. Tagged "hardle" unless told otherwise: knocking it counts as a hit.
    /// </summary>
    public static GameObject Cone(SceneKit kit, GameObject parent, Vector3 foot, string tag = Core.Tags.Hardle)
    {
        ArgumentNullException.ThrowIfNull(kit);
        // The body's origin sits near the cone's centre of mass, a quarter of the way up.
        const float origin = 0.22f;
        var cone = kit.Engine.Create("Cone", parent);
        cone.Tag = tag;
        cone.Transform.Position = foot + new Vector3(0f, origin, 0f);
        Vector3[] hull =
        [
            new(-0.3f, -origin, -0.3f), new(0.3f, -origin, -0.3f), new(-0.3f, -origin, 0.3f), new(0.3f, -origin, 0.3f),
            new(-0.3f, 0.05f - origin, -0.3f), new(0.3f, 0.05f - origin, -0.3f), new(-0.3f, 0.05f - origin, 0.3f), new(0.3f, 0.05f - origin, 0.3f),
            new(-0.04f, 0.9f - origin, -0.04f), new(0.04f, 0.9f - origin, -0.04f), new(-0.04f, 0.9f - origin, 0.04f), new(0.04f, 0.9f - origin, 0.04f),
        ];
        cone.AddComponent<ConvexCollider>().Points = hull;
        var body = cone.AddComponent<Rigidbody>();
        body.Mass = ConeMass;
        body.Friction = 0.6f;
        var look = kit.Shape("Shape", cone, ConeMesh.Value, kit.Material("cone", Color.White, 0.3f), new Vector3(0f, -origin, 0f), Vector3.One, isStatic: false);
        look.Transform.LocalRotation = Quaternion.Identity;
        Shadows.ForProp(kit.Engine, cone, new Vector2(0.9f, 0.9f), Shadows.PropLook(kit));
        return cone;
    }

    // Orange shell, white reflective band, dark rubber base plate; the foot at the origin.
    private static readonly Lazy<Mesh> ConeMesh = new(() => Mesh.Combine("traffic cone",
    [
        (Mesh.Box(new Vector3(0.6f, 0.05f, 0.6f)), Matrix4x4.CreateTranslation(0f, 0.025f, 0f), Color.FromHex("#2B2B2B")),
        (Mesh.Cylinder(0.25f, 0.85f, 14, 0.02f), Matrix4x4.CreateTranslation(0f, 0.05f + 0.425f, 0f), Color.FromHex("#FF7F11")),
        (Mesh.Cylinder(0.16f, 0.14f, 14, 0.124f), Matrix4x4.CreateTranslation(0f, 0.05f + 0.42f, 0f), Color.FromHex("#F4F4F4")),
    ]));

    /// <summary>
    /// A finish volume: a glowing bay with posts and a turning arrow; driving the car into it
    /// shows the level-complete panel once.
    /// </summary>
    public static GameObject FinishVolume(SceneKit kit, string name, GameObject parent, GameObject completePanel)
    {
        var zone = kit.Engine.Create(name, parent);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(7f, 3f, 8f);
        trigger.Center = new Vector3(0, 1.5f, 0);
        zone.AddComponent(new LevelComplete { levelComplete = completePanel });
        var glow = kit.Material("finish glow", Color.FromHex("#2ECC71").WithAlpha(0.55f), 0.1f, emission: Color.FromHex("#1E8449"));
        var post = kit.Material("finish post", Color.FromHex("#F4F6F7"), 0.4f, emission: Color.FromHex("#303030"));
        kit.Shape("Bay", zone, kit.UnitBox, glow, new Vector3(0, 0.03f, 0), new Vector3(7f, 0.04f, 8f), isStatic: false);
        foreach (var (x, z) in new[] { (-3.6f, -4f), (3.6f, -4f), (-3.6f, 4f), (3.6f, 4f) })
        {
            kit.Shape("Post", zone, kit.UnitCylinder, post, new Vector3(x, 0.8f, z), new Vector3(0.25f, 1.6f, 0.25f), isStatic: false);
        }
        var arrow = kit.Shape("Arrow", zone, kit.UnitCone, glow, new Vector3(0, 4.5f, 0), new Vector3(1.6f, 2f, 1.6f), isStatic: false);
        arrow.Transform.LocalRotation = MathUtil.FromEulerDegrees(180f, 0f, 0f);
        arrow.AddComponent<rotator>();
        return zone;
    }
}
