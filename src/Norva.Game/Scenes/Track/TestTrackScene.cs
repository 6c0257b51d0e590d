/*
 * Lays out a small driving scene in code, then lets the player change cars while it runs. Build
 * creates the whole layout inside one engine build callback; most fixed pieces go through Solid,
 * which adds collision, and Draw, which only adds the visible mesh. The car comes before the
 * camera and the swapper because both are handed a reference to it. From then on
 * TestTrackCarSwapper owns that reference: a number key makes it replace the car and point the
 * driving cameras at the new one.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Vehicle;

namespace Norva.Game.Scenes.Track;

/// <summary>
/// A driving test ground: flat ground inside walls, a ramp, loose crates, a trigger zone that
/// logs each wheel in and out, sky, sun, a car with its camera and HUD. Keys 1 to 6 swap the car.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "testtrack";

    /// <summary>
    /// Edge length of the square ground, centred on the origin, so it runs from -80 to 80. Walls
    /// and lane length follow this value, but the count and spacing of the lane marks are fixed
    /// numbers and need adjusting with it.
    /// </summary>
    public const float GroundSize = 160f;

    /// <summary>Where the car starts: facing -Z with the ramp ahead and the zone on the way.</summary>
    public static readonly Vector3 SpawnPoint = new(0f, 0.05f, 40f);

    public static readonly Vector3 RampCenter = new(0f, 0f, -10f);

    /// <summary>
    /// Half the trigger's height of 2, so the volume stands on the ground and reaches from y 0 to
    /// 2.
    /// </summary>
    public static readonly Vector3 ZoneCenter = new(0f, 1f, 20f);

    public static void Build(GameEngine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.Build(() =>
        {
            Environment(e);
            Ground(e);
            Walls(e);
            Ramp(e);
            Crates(e);
            Zone(e);
            var car = CarFactory.Build(e, CarModels.Sedan);
            car.Transform.Position = SpawnPoint;
            var camera = e.Create("MainCamera");
            camera.Tag = Tags.MainCamera;
            // The car faces -Z, so adding 7 on Z starts the camera behind it, at (0, 3.05, 47).
            camera.Transform.Position = SpawnPoint + new Vector3(0f, 3f, 7f);
            camera.AddComponent<Camera>().FieldOfView = 60f;
            var driving = camera.AddComponent<DrivingCamera>();
            driving.Target = car;
            var hud = DrivingHud.Build(e);
            hud.Tag = Tags.RccCanvas;
            e.Create("CarSwapper").AddComponent<TestTrackCarSwapper>().Car = car;
            e.Log.Write($"test track: {CarModels.Sedan.DisplayName} at the start, keys 1-{CarModels.All.Length} swap cars, C switches the view");
        });
    }

    private static void Environment(GameEngine e)
    {
        e.RenderSettings.Skybox = new SkyMaterial("test track sky")
        {
            TopColor = Color.FromHex("#3C78D8"),
            HorizonColor = Color.FromHex("#CFE3F5"),
            GroundColor = Color.FromHex("#5E6B52"),
            Clouds = 0.35f,
        };
        e.RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.48f);
        var sun = e.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(-50f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;
    }

    private static void Ground(GameEngine e)
    {
        // The box is 1 thick and centred at -0.5, which puts its top at y 0, the level the other
        // pieces are placed from.
        var ground = Solid(e, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(GroundSize, 1f, GroundSize), Color.FromHex("#6E7F5A"));
        ground.Tag = Tags.Ground;
        // A painted lane for a sense of speed: drawn only, it is part of the ground.
        var lane = e.Create("Lane");
        // Lifted slightly off the ground's top, since two surfaces at the same height would
        // flicker.
        lane.Transform.Position = new Vector3(0f, 0.005f, 0f);
        Draw(lane, Mesh.Plane(8f, GroundSize - 10f, "lane"), Color.FromHex("#3B3E44"), isStatic: true);
        for (int i = 0; i < 14; i++)
        {
            var dash = e.Create("LaneMark", lane);
            // Local to the lane, so the marks end up at y 0.007, just above it. Z runs from -68
            // for the first to 68.5 for the last (-80 + 12 + 13 * 10.5), inside the lane's ends at
            // -75 and 75.
            dash.Transform.LocalPosition = new Vector3(0f, 0.002f, -GroundSize / 2f + 12f + i * 10.5f);
            Draw(dash, Mesh.Plane(0.25f, 3f, "lane-mark"), Color.FromHex("#F2F2E8"), isStatic: true);
        }
    }

    private static void Walls(GameEngine e)
    {
        float half = GroundSize / 2f;
        var colour = Color.FromHex("#B8B2A7");
        // Each wall is centred on the ground's edge, so half its thickness stands inside and the
        // inner faces are at 79.5.
        Solid(e, "WallNorth", new Vector3(0f, 1f, -half), new Vector3(GroundSize, 2f, 1f), colour).Tag = "Wall";
        Solid(e, "WallSouth", new Vector3(0f, 1f, half), new Vector3(GroundSize, 2f, 1f), colour).Tag = "Wall";
        Solid(e, "WallWest", new Vector3(-half, 1f, 0f), new Vector3(1f, 2f, GroundSize), colour).Tag = "Wall";
        Solid(e, "WallEast", new Vector3(half, 1f, 0f), new Vector3(1f, 2f, GroundSize), colour).Tag = "Wall";
    }

    private static void Ramp(GameEngine e)
    {
        // Collider, mesh and deck all take their size from these three constants. The deck's
        // centre works out at z -18 and y 0.7, so it starts at z -15 where the slope ends, with
        // its top level at 1.4.
        const float width = 6f;
        const float height = 1.4f;
        const float length = 10f;
        var ramp = e.Create("Ramp");
        ramp.Tag = "Ramp";
        ramp.Transform.Position = RampCenter;
        float x = width / 2f;
        float z = length / 2f;
        // Six corners of a wedge: the +Z edge has only ground-level points and the -Z edge also
        // has raised ones, so a car heading -Z drives up the slope.
        ramp.AddComponent<ConvexCollider>().Points =
        [
            new(-x, 0f, z), new(x, 0f, z), new(-x, 0f, -z), new(x, 0f, -z),
            new(-x, height, -z), new(x, height, -z),
        ];
        Draw(ramp, Mesh.Wedge(width, height, length), Color.FromHex("#C9782E"), isStatic: true);
        // A landing deck behind the ramp's top, so the car can drive over it rather than drop off.
        Solid(e, "RampDeck", RampCenter + new Vector3(0f, height / 2f, -length / 2f - 3f), new Vector3(width, height, 6f), Color.FromHex("#B56A28"));
    }

    private static void Crates(GameEngine e)
    {
        var colour = Color.FromHex("#A87A46");
        for (int i = 0; i < 6; i++)
        {
            var crate = e.Create($"Crate{i + 1}");
            crate.Tag = "Crate";
            // Two layers of three. Crate index 4 lands at x -12.7, y 1.52, z -5. The 1.02 layer
            // step leaves a 0.02 gap so the unit cubes don't start overlapping, and i % 2 shifts
            // each upper crate 0.2 from the one below.
            crate.Transform.Position = new Vector3(-14f + (i % 3) * 1.3f, 0.5f + (i / 3) * 1.02f, -5f + (i % 2) * 0.2f);
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            crate.AddComponent<Rigidbody>().Mass = 40f;
            Draw(crate, Mesh.Cube(), colour, isStatic: false);
        }
    }

    private static void Zone(GameEngine e)
    {
        var zone = e.Create("WheelZone");
        zone.Transform.Position = ZoneCenter;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 2f, 4f);
        box.IsTrigger = true;
        zone.AddComponent<WheelZoneLogger>();
        var mark = e.Create("WheelZoneMark", zone);
        // Ends up at y 0.01, above both the lane and its marks, so the zone's colour stays
        // visible.
        mark.Transform.LocalPosition = new Vector3(0f, -0.99f, 0f);
        Draw(mark, Mesh.Plane(8f, 4f, "zone"), Color.FromHex("#3FA7D6").WithAlpha(0.8f), isStatic: true);
    }

    /// <summary>
    /// Takes the box's centre, not its base, and uses one size for collider and mesh so they match.
    /// No Rigidbody is added, unlike the crates.
    /// </summary>
    private static GameObject Solid(GameEngine e, string name, Vector3 center, Vector3 size, Color colour)
    {
        var o = e.Create(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        Draw(o, Mesh.Box(size), colour, isStatic: true);
        return o;
    }

    private static void Draw(GameObject o, Mesh mesh, Color colour, bool isStatic)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(mesh.Name) { Color = colour };
        r.IsStatic = isStatic;
    }
}

/// <summary>Number keys swap the test car for another model at the same place.</summary>
public sealed class TestTrackCarSwapper : Component
{
    public GameObject? Car { get; set; }

    protected override void Update()
    {
        var input = Engine.Input;
        // Stops at nine because the keys are counted up from D1, and index 8 is D9.
        for (int i = 0; i < CarModels.All.Length && i < 9; i++)
        {
            if (input.GetKeyDown(Key.D1 + i))
            {
                Swap(CarModels.All[i]);
                // At most one swap per frame; if several keys go down together, the lowest number
                // wins.
                return;
            }
        }
    }

    private void Swap(CarModel model)
    {
        // Read before the old car is destroyed. With no car, the new one starts at the spawn
        // point, unrotated.
        var at = Car?.Transform.Position ?? TestTrackScene.SpawnPoint;
        var facing = Car?.Transform.Rotation ?? Quaternion.Identity;
        if (Car is not null)
        {
            Engine.Destroy(Car);
        }
        Car = CarFactory.Build(Engine, model);
        // Raised so that a model of another size drops onto its wheels instead of starting inside
        // the ground.
        Car.Transform.Position = at + new Vector3(0f, 0.3f, 0f);
        Car.Transform.Rotation = facing;
        // The cameras still hold the destroyed car, so each needs the new reference.
        foreach (var cam in Engine.FindObjectsOfType<DrivingCamera>())
        {
            cam.Target = Car;
        }
        Log.Write($"test track: now driving {model.DisplayName}");
    }
}
