using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// Builds a drivable car from a catalogue entry. The hierarchy is what the game looks up:
/// <code>
/// root (tag "Player"; Rigidbody, CarController)      sits on the ground between the wheels
///   Body (tag "body"; box collider of the lower body)
///     Cabin (untagged; box collider of the cabin)
///     Paint, Trim, Glass, Lights, Mirrors             the drawn body
///   FL, FR, RL, RR (tags "WheelFL".."WheelRR"; trigger sphere, CarWheel)
///     Mesh                                            the drawn wheel: moves, steers, spins
///   Pickup (tag "bus"; trigger box)
/// </code>
/// Wheel and pickup colliders are triggers: they take part in trigger volumes but never push,
/// since the wheels hold the car up by their rays.
/// </summary>
public static class CarFactory
{
    /// <summary>Builds the car at the origin (or under <paramref name="parent"/>) and returns its root.</summary>
    public static GameObject Build(GameEngine e, CarModel model, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(model);
        GameObject root = null!;
        e.Build(() => root = Create(e, model, parent));
        return root;
    }

    private static GameObject Create(GameEngine e, CarModel model, GameObject? parent)
    {
        var d = model.Dimensions;
        var h = model.Handling;
        var meshes = CarMeshes.For(model);

        var root = e.Create(model.DisplayName, parent);
        root.Tag = CarTags.Player;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = h.Mass;
        rb.Friction = 0.1f;

        // Body colliders: the lower body carries the "body" tag; the cabin sits on an untagged
        // child, so a volume that pays per "body" entry hears one entry per drive-in.
        var body = e.Create(CarTags.BodyObject, root);
        body.Tag = CarTags.Body;
        float bottom = d.GroundClearance + 0.06f;
        float ends = CarController.EndsBottom(d);
        // One convex piece, so a thing it touches is one contact: the ends sit no lower than a
        // wheel's radius and the floor between the wheels at the clearance, the underside
        // sloping between them, so a step the wheels can climb meets a tyre before the bumper.
        float halfL = d.Length / 2f, halfW = d.Width / 2f, halfFloor = CarController.FloorLength(d) / 2f;
        var lower = body.AddComponent<ConvexCollider>();
        var points = new List<Vector3>();
        foreach (float x in (float[])[-halfW, halfW])
        {
            foreach (float z in (float[])[-1f, 1f])
            {
                points.Add(new Vector3(x, d.BeltHeight, z * halfL));
                points.Add(new Vector3(x, ends, z * halfL));
                points.Add(new Vector3(x, bottom, z * halfFloor));
            }
        }
        lower.Points = points;
        float cabinLen = (d.CabinEnd - d.CabinStart) * d.Length;
        var cabin = e.Create(CarTags.CabinObject, body).AddComponent<BoxCollider>();
        cabin.Size = new Vector3(d.Width * 0.86f, d.Height - d.BeltHeight, cabinLen);
        cabin.Center = new Vector3(0f, (d.Height + d.BeltHeight) / 2f, -d.Length / 2f + (d.CabinStart + d.CabinEnd) / 2f * d.Length);

        var paint = new Material($"{model.Id} paint") { Color = model.Look.Paint, Glossiness = 0.7f };
        var mirror = new Material($"{model.Id} mirrors") { Color = model.Look.Mirror, Glossiness = 0.5f };
        // The drawn body leans on its springs; the colliders above stay with the rigid body.
        var motion = root.AddComponent<CarBodyMotion>();
        motion.PivotHeight = d.GroundClearance + 0.25f * (d.Height - d.GroundClearance);
        motion.Add(Renderer(e, body, "Paint", meshes.Paint, paint));
        motion.Add(Renderer(e, body, "Trim", meshes.Trim, new Material($"{model.Id} trim") { Glossiness = 0.25f }));
        motion.Add(Renderer(e, body, "Glass", meshes.Glass, new Material($"{model.Id} glass") { Color = model.Look.Glass, Glossiness = 0.95f }));
        motion.Add(Renderer(e, body, "Lights", meshes.Lights, new Material($"{model.Id} lights") { Unlit = true }));
        motion.Add(Renderer(e, body, "Mirrors", meshes.Mirrors, mirror));

        // Wheels: the object sits at the resting place; the mount is the top of the travel.
        float travel = h.SuspensionTravel;
        var wheelMaterial = new Material($"{model.Id} wheels") { Glossiness = 0.3f };
        for (int i = 0; i < 4; i++)
        {
            var position = (WheelPosition)i;
            bool front = i < 2;
            bool left = i % 2 == 0;
            var rest = new Vector3((left ? -1f : 1f) * WheelX(d), d.WheelRadius, (front ? -1f : 1f) * d.WheelBase / 2f);
            var wheelObject = e.Create(CarTags.WheelNames[i], root);
            wheelObject.Tag = CarTags.WheelTags[i];
            wheelObject.Transform.LocalPosition = rest;
            var sphere = wheelObject.AddComponent<SphereCollider>();
            sphere.Radius = d.WheelRadius;
            sphere.IsTrigger = true;
            var visual = e.Create(CarTags.VisualObject, wheelObject);
            Renderer(e, visual, null, meshes.Wheel, wheelMaterial);
            var wheel = wheelObject.AddComponent<CarWheel>();
            wheel.Position = position;
            wheel.Radius = d.WheelRadius;
            wheel.Width = d.WheelWidth;
            wheel.Travel = travel;
            // Resting at 40 % of the travel (the springs are tuned for it).
            wheel.MountPoint = rest + new Vector3(0f, 0.6f * travel, 0f);
            wheel.Compression = 0.4f * travel;
            wheel.Visual = visual.Transform;
            if (!left)
            {
                visual.Transform.LocalRotation = Quaternion.Identity;
            }
        }

        var pickup = e.Create(CarTags.PickupObject, root);
        pickup.Tag = CarTags.Pickup;
        var pickupBox = pickup.AddComponent<BoxCollider>();
        pickupBox.IsTrigger = true;
        pickupBox.Size = new Vector3(d.Width * 0.7f, (d.BeltHeight - bottom) * 0.6f, d.Length * 0.6f);
        pickupBox.Center = new Vector3(0f, (d.BeltHeight + bottom) / 2f, 0f);

        root.AddComponent(new CarLights
        {
            HeadAt = new Vector3(0f, 1.1f, -d.Length / 2f - 4.5f),
            TailAt = new Vector3(0f, 0.7f, d.Length / 2f + 0.9f),
        });

        var car = root.AddComponent<CarController>();
        car.Model = model;
        car.PaintMaterial = paint;
        car.MirrorMaterial = mirror;
        return root;
    }

    /// <summary>
    /// The car as the catalogue draws it, standing on its wheels, for scenery (customers waiting at
    /// a station, displays): no rigid body, no colliders, no controller. <paramref name="paint"/>
    /// overrides the model's paint.
    /// </summary>
    public static GameObject BuildModel(GameEngine e, CarModel model, GameObject? parent = null, Color? paint = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(model);
        GameObject root = null!;
        e.Build(() =>
        {
            var d = model.Dimensions;
            var meshes = CarMeshes.For(model);
            root = e.Create(model.DisplayName, parent);
            Renderer(e, root, "Paint", meshes.Paint, new Material($"{model.Id} paint") { Color = paint ?? model.Look.Paint, Glossiness = 0.7f });
            Renderer(e, root, "Trim", meshes.Trim, new Material($"{model.Id} trim") { Glossiness = 0.25f });
            Renderer(e, root, "Glass", meshes.Glass, new Material($"{model.Id} glass") { Color = model.Look.Glass, Glossiness = 0.95f });
            Renderer(e, root, "Lights", meshes.Lights, new Material($"{model.Id} lights") { Unlit = true });
            Renderer(e, root, "Mirrors", meshes.Mirrors, new Material($"{model.Id} mirrors") { Color = model.Look.Mirror, Glossiness = 0.5f });
            var wheels = new Material($"{model.Id} wheels") { Glossiness = 0.3f };
            for (int i = 0; i < 4; i++)
            {
                bool front = i < 2;
                bool left = i % 2 == 0;
                var wheel = e.Create(CarTags.WheelNames[i], root);
                wheel.Transform.LocalPosition = new Vector3((left ? -1f : 1f) * WheelX(d), d.WheelRadius, (front ? -1f : 1f) * d.WheelBase / 2f);
                Renderer(e, wheel, null, meshes.Wheel, wheels);
            }
        });
        return root;
    }

    /// <summary>Half the track as built: wheels stand flush with the body's side so they are seen whole.</summary>
    internal static float WheelX(CarDimensions d) => MathF.Max(d.TrackWidth / 2f, d.Width / 2f - d.WheelWidth / 2f + 0.02f);

    private static Transform Renderer(GameEngine e, GameObject parent, string? name, Mesh mesh, Material material)
    {
        var target = name is null ? parent : e.Create(name, parent);
        var r = target.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return target.Transform;
    }
}
