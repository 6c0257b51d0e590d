using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Levels;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Wash;

public sealed partial class WashStations
{
    private sealed record MudParts(GameObject Fountain, GameObject Point, GameObject BusStop, GameObject Marker);

    private static GameObject MudPit(SceneKit p, GameObject root, out MudParts parts)
    {
        var s = Station(p, root, StationSet.MudPitName);
        var mudBrown = SurfaceTextures.Covering("mud pit", SurfaceTextures.MudTexture, SurfaceTextures.MudRepeat, 5.6f, 10f, glossiness: 0.6f);
        p.Box("Puddle", s, new Vector3(3, 0.02f, 0), new Vector3(5.6f, 0.04f, 10f), mudBrown);
        for (int i = 0; i < 6; i++)
        {
            // Low mounds sitting on the ground, not pucks hovering over it.
            p.Cylinder("Splash" + i, s, new Vector3(i % 2 == 0 ? 0.9f : 5.1f, 0.05f, -4f + i * 1.6f), 0.55f, 0.1f, p.Paint("#4A2E15", 0.7f));
        }
        // A timber edge around the pit so it reads as a built attraction, not a stain on the road.
        var timber = p.Paint("#7A5230", 0.2f);
        p.Box("EdgeLeft", s, new Vector3(0.1f, 0.08f, 0), new Vector3(0.2f, 0.16f, 10.2f), timber);
        p.Box("EdgeRight", s, new Vector3(5.9f, 0.08f, 0), new Vector3(0.2f, 0.16f, 10.2f), timber);
        var sign = p.Empty("MudSign", s, new Vector3(7.5f, 0, 8f));
        p.Box("Post", sign, new Vector3(0, 1.2f, 0), new Vector3(0.15f, 2.4f, 0.15f), p.Paint("#444444"));
        p.Box("Board", sign, new Vector3(0, 2.5f, 0), new Vector3(2.2f, 1f, 0.1f), p.Paint("#8A5A2B", unlit: true));
        // A splat and a warning band on the board's face.
        p.Box("Band", sign, new Vector3(0, 2.1f, 0.06f), new Vector3(2.2f, 0.16f, 0.02f), p.Paint("#FFD23F", unlit: true));
        p.Cylinder("Splat", sign, new Vector3(0, 2.6f, 0.06f), 0.32f, 0.02f, p.Paint("#3B2614", unlit: true), Vector3.UnitX);

        var fountain = p.Empty("mudfountain", s, new Vector3(3, 0, 0));
        p.Spray("Left", fountain, new Vector3(-2.8f, 0.2f, 0), new Vector3(-1.5f, 3f, 0), Color.FromHex("#6B4A2B"), Color.FromHex("#3B2614"), 90f, 6f, 0.28f);
        p.Spray("Right", fountain, new Vector3(2.8f, 0.2f, 0), new Vector3(1.5f, 3f, 0), Color.FromHex("#6B4A2B"), Color.FromHex("#3B2614"), 90f, 6f, 0.28f);
        p.Spray("Middle", fountain, new Vector3(0, 0.1f, 0), new Vector3(0, 4f, 0), Color.FromHex("#5A3A1E"), Color.FromHex("#3B2614"), 60f, 7f, 0.3f);
        fountain.SetActive(false);

        var point = p.Empty("MudPOINt", s, new Vector3(3, 0, -10f));
        p.Box("Ring", point, new Vector3(0, 0.03f, 0), new Vector3(5f, 0.05f, 1.2f), p.Paint("#FFB000", unlit: true));
        point.SetActive(false);

        p.Trigger(WashNames.MudOn, s, new Vector3(3, 1.5f, MudOnZ), new Vector3(5.8f, 3f, 1.5f));
        p.Trigger(WashNames.MudOff, s, new Vector3(3, 1.5f, MudOffZ), new Vector3(5.8f, 3f, 1.5f));

        // The bus stop stands on the pavement before the pit; it appears as the car comes by.
        var busStop = p.Empty("BusStop", s, new Vector3(8f, 0, BusStopZ + 3f));
        var glass = p.Paint("#A8D8F0", 0.9f);
        Roofed(p.Box("Roof", busStop, new Vector3(0, 2.6f, 0), new Vector3(1.8f, 0.12f, 4f), p.Paint("#2E5E8C")), new Vector3(1.8f, 0.12f, 4f));
        p.Box("Back", busStop, new Vector3(0.8f, 1.3f, 0), new Vector3(0.08f, 2.4f, 4f), glass);
        p.Box("Bench", busStop, new Vector3(0.4f, 0.5f, 0), new Vector3(0.5f, 0.1f, 3f), p.Paint("#7A5230"));
        p.Box("Sign", busStop, new Vector3(-0.7f, 2.2f, 2.2f), new Vector3(0.6f, 0.6f, 0.06f), p.Paint("#F2C500", unlit: true));
        busStop.SetActive(false);
        p.Trigger(WashNames.BusStopOn, s, new Vector3(3, 1.5f, BusStopZ), new Vector3(5.8f, 3f, 1.5f));
        // The parcels listen on a volume of their own: the stop's volume goes off on the first
        // car collider that enters, before the car's pickup can be heard in it.
        var parcelsOn = p.Trigger("ParcelsTrigger", s, new Vector3(3, 1.5f, BusStopZ), new Vector3(5.8f, 3f, 1.5f));

        // Parcels stacked by the stop topple when a car's pickup brushes past the stop's volume.
        var crate = p.Paint("#C08A4A", 0.2f);
        var parcels = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var parcel = p.Box("Parcel" + i, s, new Vector3(8.4f, 0.4f + i * 0.6f, BusStopZ + 6.5f + (i % 2) * 0.12f), new Vector3(0.6f, 0.55f, 0.6f), crate, solid: true);
            var body = parcel.AddComponent<Rigidbody>();
            body.Mass = 8f;
            body.IsKinematic = true;
            parcels.Add(parcel);
        }
        parcelsOn.AddComponent<gravity_activator>().balls = [.. parcels];

        Shade(p, s, "MudContactShade",
            new(new Vector3(0.1f, 0.04f, 0f), new Vector2(0.2f, 10.2f), 0f, Reach: 0.5f),
            new(new Vector3(5.9f, 0.04f, 0f), new Vector2(0.2f, 10.2f), 0f, Reach: 0.5f),
            new(new Vector3(7.5f, CityMap.PavementHeight, 8f), new Vector2(0.15f, 0.15f), 0f, Round: true, Reach: 0.5f));
        var marker = Beacon(p, s, "MudTarget", "#8A5A2B");
        parts = new MudParts(fountain, point, busStop, marker);
        return s.Parent!;
    }

    /// <summary>A station's own camera, on only while the station works on the car.</summary>
    private static void WorkCamera(GameObject station, string name, Vector3 local, Func<bool> working)
    {
        var o = station.Engine.Create(name, station);
        o.Transform.LocalPosition = local;
        var lens = o.AddComponent(new Camera { Depth = 40f, FieldOfView = 58f });
        lens.Enabled = false;
        o.AddComponent(new StationCamera { Lens = lens, Working = working });
    }

    /// <summary>Keeps the rain out from under a station's roof.</summary>
    private static void Roofed(GameObject roof, Vector3 size) => roof.AddComponent(new RainShelter { Size = size });

    private sealed record BayParts(
        GameObject Building, GameObject SoapPoint, Transform CarPos, Transform CarPos1, GameObject[] Water,
        GameObject[] Rests, Camera Camera, GameObject Rain, GameObject Marker);

    private static GameObject WashBay(SceneKit p, GameObject root, out BayParts parts)
    {
        var s = Station(p, root, StationSet.WashBayName);
        // The shell a player sees from the road; the machinery inside stays put whatever it shows.
        var building = p.Empty("ServiceStation", s, Vector3.Zero);
        var wall = p.Paint("#E9EEF3", 0.3f);
        var blue = p.Paint("#1F7AE0", 0.5f);
        p.Box("WallKerb", building, new Vector3(6.1f, 2.2f, 0), new Vector3(0.3f, 4.4f, 11f), wall, solid: true);
        p.Box("WallMiddle", building, new Vector3(-0.1f, 2.2f, 0), new Vector3(0.3f, 4.4f, 11f), wall, solid: true);
        Roofed(p.Box("Roof", building, new Vector3(3, 4.5f, 0), new Vector3(6.6f, 0.3f, 11.4f), blue), new Vector3(6.6f, 0.3f, 11.4f));
        p.Box("Stripe", building, new Vector3(3, 3.9f, 5.6f), new Vector3(6.4f, 0.6f, 0.1f), p.Paint("#FFD23F", unlit: true));
        // The wash hand by the entrance, waving the next car in.
        var hand = Figures.Person(p, "WashHand", building, new Vector3(7.4f, 0, 7.2f), 180f, FigureLook.WashHand, FigurePose.Pointing);
        p.Box("Sign", building, new Vector3(3, 5.3f, 5.2f), new Vector3(4f, 1.2f, 0.2f), p.Paint("#1F7AE0", unlit: true, emission: "#0B2D55"));
        // Soap bubbles on the sign's face and a white rim, so it reads as a car wash from afar.
        var foam = p.Paint("#FFFFFF", unlit: true);
        p.Box("SignRim", building, new Vector3(3, 5.3f, 5.18f), new Vector3(4.2f, 1.4f, 0.16f), foam);
        for (int i = 0; i < 5; i++)
        {
            float r = i % 2 == 0 ? 0.32f : 0.22f;
            p.Cylinder("SignBubble" + i, building, new Vector3(1.6f + i * 0.7f, 5.3f + (i % 2 == 0 ? 0.1f : -0.15f), 5.32f), r, 0.04f, foam, Vector3.UnitX);
        }
        // Door frames front and back, and a roof edge that overhangs the walls.
        var frame = p.Paint("#174F93", 0.4f);
        foreach (float z in new[] { 5.45f, -5.45f })
        {
            p.Box("DoorPostKerb" + (z > 0 ? "In" : "Out"), building, new Vector3(6.1f, 2.2f, z), new Vector3(0.5f, 4.4f, 0.3f), frame);
            p.Box("DoorPostMiddle" + (z > 0 ? "In" : "Out"), building, new Vector3(-0.1f, 2.2f, z), new Vector3(0.5f, 4.4f, 0.3f), frame);
        }
        p.Box("RoofEdge", building, new Vector3(3, 4.72f, 0), new Vector3(6.9f, 0.16f, 11.7f), p.Paint("#FFD23F", 0.3f));
        p.Box("WallStripeKerb", building, new Vector3(6.27f, 1.2f, 0), new Vector3(0.04f, 0.35f, 10.6f), blue);
        p.Box("WallStripeMiddle", building, new Vector3(-0.27f, 1.2f, 0), new Vector3(0.04f, 0.35f, 10.6f), blue);
        Floor(p, building, "BayFloor", new Vector3(3f, 0f, 0f), new Vector2(6.1f, 11f), SurfaceTextures.StationFloorTexture, Color.FromHex("#D4DCE4"));
        Shade(p, building, "BayContactShade",
            new(new Vector3(6.1f, FloorTop, 0f), new Vector2(0.5f, 11f), 0f, Reach: 1.2f),
            new(new Vector3(-0.1f, FloorTop, 0f), new Vector2(0.5f, 11f), 0f, Reach: 1.2f));
        building.SetActive(false);
        p.Trigger(WashNames.WashStationOn, s, new Vector3(0, 2, 17f), new Vector3(12f, 4f, 14f));
        p.Trigger(WashNames.WashStationOff, s, new Vector3(0, 2, -20f), new Vector3(12f, 4f, 8f));

        var soap = p.Trigger(WashNames.SoapPoint, s, new Vector3(3, 1.5f, SoapPointZ), new Vector3(5f, 3f, 1.2f));
        p.Box("EntryLight", soap, new Vector3(0, -1.45f, 0), new Vector3(5f, 0.05f, 1.2f), p.Paint("#35E06B", unlit: true));
        soap.SetActive(false);

        var carPos = p.Empty("carpos", s, new Vector3(3, 0, 0));
        var carPos1 = p.Empty("carpos1", s, new Vector3(3, 0, -WashLevels.WashExitAhead));

        // Brushes: rollers over and beside the car, spinners at the corners.
        var bristle = p.Paint("#2E8BFF", 0.1f);
        var bristle2 = p.Paint("#FF4FA3", 0.1f);
        var top = Roller(p, s, WashNames.Box001Copy, new Vector3(3, 2.1f, 0), 2.6f, 0.45f, bristle, Vector3.UnitX);
        Sweep(top, new Vector3(3, 2.1f, 3.5f), new Vector3(3, 2.1f, -3.5f), 4f);
        var left = Roller(p, s, WashNames.Box001, new Vector3(1.1f, 1.1f, 0), 2f, 0.4f, bristle2, null);
        Sweep(left, new Vector3(1.1f, 1.1f, 3f), new Vector3(1.1f, 1.1f, -3f), 3f);
        var right = Roller(p, s, WashNames.Box002, new Vector3(4.9f, 1.1f, 0), 2f, 0.4f, bristle2, null);
        Sweep(right, new Vector3(4.9f, 1.1f, -3f), new Vector3(4.9f, 1.1f, 3f), 3f);
        var side = p.Empty(WashNames.SideBrushes, s, new Vector3(3, 0, 0));
        Roller(p, side, "SideLeft", new Vector3(-1.7f, 1f, 0), 1.8f, 0.3f, bristle, null);
        Roller(p, side, "SideRight", new Vector3(1.7f, 1f, 0), 1.8f, 0.3f, bristle, null);
        Sweep(side, new Vector3(3, 0, 2.5f), new Vector3(3, 0, -2.5f), 2.5f);
        var clean1 = Roller(p, s, WashNames.Clean1, new Vector3(0.9f, 1f, -3.2f), 1.8f, 0.45f, bristle2, null);
        clean1.AddComponent<rotater>().Enabled = false;
        var clean2 = Roller(p, s, WashNames.Clean2, new Vector3(5.1f, 1f, -3.2f), 1.8f, 0.45f, bristle2, null);
        clean2.AddComponent<rotater>().Enabled = false;
        var clean3 = p.Empty(WashNames.Clean3, s, new Vector3(3, 2.3f, -2f));
        var roller3 = Roller(p, clean3, "Roller", Vector3.Zero, 2.4f, 0.35f, bristle, Vector3.UnitX);
        roller3.AddComponent<rotaterx>().Enabled = false;
        Sweep(clean3, new Vector3(3, 2.3f, 3f), new Vector3(3, 2.3f, -3f), 5f);
        var rests = new[]
        {
            p.Empty("Clean2 rest", s, clean2.Transform.LocalPosition),
            p.Empty("Clean1 rest", s, clean1.Transform.LocalPosition),
            p.Empty("Clean3 rest", s, clean3.Transform.LocalPosition),
        };

        var water = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var jet = p.Empty("water" + (i + 1), s, new Vector3(3, 0, 0));
            float z = i == 0 ? 0f : i == 1 ? 2.5f : -2.5f;
            // Fat, blue-tinted drops: thin white ones vanish against the white walls.
            p.Spray("Top", jet, new Vector3(0, 3.9f, z), new Vector3(0, 0, z), Color.FromHex("#CFEBFF"), Color.FromHex("#3E9BFF"), 260f, 6f, 0.17f);
            p.Spray("Left", jet, new Vector3(-2.6f, 1.2f, z), new Vector3(0, 0.8f, z), Color.FromHex("#CFEBFF"), Color.FromHex("#3E9BFF"), 200f, 5f, 0.15f);
            p.Spray("Right", jet, new Vector3(2.6f, 1.2f, z), new Vector3(0, 0.8f, z), Color.FromHex("#CFEBFF"), Color.FromHex("#3E9BFF"), 200f, 5f, 0.15f);
            jet.SetActive(false);
            water[i] = jet;
            // The nozzle arch the jets come from, part of the shell so it shows while they are off.
            var arch = p.Paint("#8C96A0", 0.6f);
            p.Box("NozzleTop" + i, building, new Vector3(3, 4.05f, z), new Vector3(5.9f, 0.12f, 0.12f), arch);
            p.Box("NozzleLeft" + i, building, new Vector3(0.15f, 2.1f, z), new Vector3(0.12f, 3.9f, 0.12f), arch);
            p.Box("NozzleRight" + i, building, new Vector3(5.85f, 2.1f, z), new Vector3(0.12f, 3.9f, 0.12f), arch);
        }

        // The shell is still whatever the brushes do: a few draws instead of forty.
        p.MergeStill(building, hand);

        // Inside view: from just outside the exit, looking back in at the car under the brushes.
        var cameraObject = p.Empty("WashBayCamera", s, new Vector3(4.4f, 2.9f, -7.8f));
        cameraObject.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(3, 0.8f, 0) - cameraObject.Transform.LocalPosition), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 50f;
        camera.FieldOfView = 62f;

        var rain = p.Empty("Rain", s, Vector3.Zero);
        var drops = rain.AddComponent<ParticleEmitter>();
        drops.Rate = 900f;
        drops.BoxSize = new Vector3(160f, 1f, 160f);
        drops.Speed = 14f;
        drops.Streaks = true;
        drops.StartColor = Color.FromHex("#A9C7E8").WithAlpha(0.7f);
        drops.EndColor = Color.FromHex("#A9C7E8").WithAlpha(0.2f);
        drops.Lifetime = 1.4f;
        drops.MaxParticles = 1500;
        rain.Transform.LocalPosition = new Vector3(0, 18f, 0);
        rain.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        rain.SetActive(false);

        var marker = Beacon(p, s, "WashTarget", "#1F7AE0");
        parts = new BayParts(building, soap, carPos.Transform, carPos1.Transform, water, rests, camera, rain, marker);
        return s.Parent!;
    }

    private sealed record PumpParts(GameObject Building, GameObject Point, GameObject Marker);

    private static GameObject FuelStation(SceneKit p, GameObject root, out PumpParts parts)
    {
        var s = Station(p, root, StationSet.FuelStationName);
        var building = p.Empty("FuelStationBuilding", s, Vector3.Zero);
        var red = p.Paint("#D62828", 0.4f);
        var white = p.Paint("#F4F4F4", 0.3f);
        Roofed(p.Box("Canopy", building, new Vector3(4.5f, 5f, 0), new Vector3(9f, 0.5f, 9f), white), new Vector3(9f, 0.5f, 9f));
        p.Box("CanopyEdge", building, new Vector3(4.5f, 5f, 4.55f), new Vector3(9f, 0.6f, 0.1f), red);
        p.Box("PillarA", building, new Vector3(7.6f, 2.5f, 3f), new Vector3(0.4f, 5f, 0.4f), white, solid: true);
        p.Box("PillarB", building, new Vector3(7.6f, 2.5f, -3f), new Vector3(0.4f, 5f, 0.4f), white, solid: true);
        for (int i = 0; i < 2; i++)
        {
            var pump = p.Empty("Pump" + i, building, new Vector3(7.5f, 0, i == 0 ? 1.2f : -1.2f));
            p.Box("Body", pump, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 1.8f, 0.9f), red, solid: true);
            p.Box("Screen", pump, new Vector3(-0.36f, 1.4f, 0), new Vector3(0.02f, 0.4f, 0.5f), p.Paint("#7CFFB2", unlit: true));
            p.Shape("Fittings", pump, PumpFittings.Value, p.Paint("#FFFFFF", 0.35f), Vector3.Zero, Vector3.One);
        }
        // The price pylon: on a post, with a white face and three price bars.
        p.Box("PylonPost", building, new Vector3(8.2f, 1.25f, 6.5f), new Vector3(0.25f, 2.5f, 0.25f), p.Paint("#444444"));
        p.Box("PriceSign", building, new Vector3(8.2f, 3.5f, 6.5f), new Vector3(0.2f, 2f, 1.6f), p.Paint("#D62828", unlit: true));
        p.Box("PriceFace", building, new Vector3(8.09f, 3.35f, 6.5f), new Vector3(0.02f, 1.4f, 1.3f), p.Paint("#FFFFFF", unlit: true));
        for (int i = 0; i < 3; i++)
        {
            p.Box("Price" + i, building, new Vector3(8.07f, 3.8f - i * 0.45f, 6.5f), new Vector3(0.02f, 0.22f, 0.9f), p.Paint("#1B1F24", unlit: true));
        }
        // The attendant waves cars in beside the pumps.
        var attendant = Figures.Person(p, "Attendant", building, new Vector3(6.4f, 0, 3.3f), 90f, FigureLook.Attendant, FigurePose.Pointing);
        p.Box("PumpIsland", building, new Vector3(7.5f, 0.08f, 0), new Vector3(1.3f, 0.16f, 4.2f), p.Paint("#B8BEC6", 0.2f));
        p.Box("CanopyStripe", building, new Vector3(4.5f, 4.7f, 4.56f), new Vector3(9f, 0.12f, 0.08f), p.Paint("#FFD23F", unlit: true));
        // The forecourt under the canopy, on the lane; the pumps stand on the pavement beside it.
        Floor(p, building, "Forecourt", new Vector3(3f, 0f, 0f), new Vector2(5.8f, 9f), SurfaceTextures.ConcreteTexture, Color.FromHex("#E8E6E0"));
        const float kerb = CityMap.PavementHeight;
        Shade(p, building, "FuelContactShade",
            new(new Vector3(7.5f, kerb, 0f), new Vector2(1.3f, 4.2f), 0f, Reach: 0.6f),
            new(new Vector3(7.6f, kerb, 3f), new Vector2(0.4f, 0.4f), 0f, Round: true, Reach: 0.5f),
            new(new Vector3(7.6f, kerb, -3f), new Vector2(0.4f, 0.4f), 0f, Round: true, Reach: 0.5f),
            new(new Vector3(8.2f, kerb, 6.5f), new Vector2(0.25f, 0.25f), 0f, Round: true, Reach: 0.4f));
        p.MergeStill(building, attendant);
        building.SetActive(false);
        p.Trigger(WashNames.FuelStationOn, s, new Vector3(0, 2, 17f), new Vector3(12f, 4f, 14f));
        p.Trigger(WashNames.FuelStationOff, s, new Vector3(0, 2, -19f), new Vector3(12f, 4f, 10f));

        // While the tank fills: ahead of the car on the open side, the car in front of the pumps.
        WorkCamera(s, "PumpCamera", new Vector3(0.6f, 2.7f, -8.2f), () => StationProgress.PlayerWash(s.Engine) is { IsRefueling: true });

        var point = p.Trigger(WashNames.GasPoint, s, new Vector3(3, 1.5f, 0), new Vector3(4.6f, 3f, 2f));
        p.Box("PumpSpot", point, new Vector3(0, -1.45f, 0), new Vector3(4.6f, 0.05f, 2f), p.Paint("#FFD23F", unlit: true));
        point.SetActive(false);

        var marker = Beacon(p, s, "FuelTarget", "#D62828");
        parts = new PumpParts(building, point, marker);
        return s.Parent!;
    }

    // What a pump carries besides its body: a white head, a plinth, the nozzle in its holster
    // and the hose looping down from the head to it; the pump's own red and screen stay separate.
    private static readonly Lazy<Mesh> PumpFittings = new(() =>
    {
        var dark = Color.FromHex("#1E1E1E");
        var steel = Color.FromHex("#9AA3AD");
        var box = Mesh.Box(Vector3.One);
        var hose = new List<(Mesh, Matrix4x4, Color)>
        {
            (box, Matrix4x4.CreateScale(0.78f, 0.2f, 0.98f) * Matrix4x4.CreateTranslation(0, 1.9f, 0), Color.FromHex("#F4F4F4")),
            (box, Matrix4x4.CreateScale(0.8f, 0.06f, 1.0f) * Matrix4x4.CreateTranslation(0, 1.78f, 0), Color.FromHex("#FFD23F")),
            (box, Matrix4x4.CreateScale(0.86f, 0.1f, 1.06f) * Matrix4x4.CreateTranslation(0, 0.05f, 0), steel),
            (box, Matrix4x4.CreateScale(0.08f, 0.28f, 0.2f) * Matrix4x4.CreateTranslation(-0.39f, 1.05f, 0.28f), dark),
            (box, Matrix4x4.CreateScale(0.05f, 0.06f, 0.24f) * Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(-0.45f, 1.17f, 0.24f), steel),
            (box, Matrix4x4.CreateScale(0.03f, 0.14f, 0.36f) * Matrix4x4.CreateTranslation(-0.36f, 0.75f, 0f), Color.FromHex("#2B2B2B")),
        };
        Vector3[] loop = [new(-0.36f, 1.62f, 0.3f), new(-0.5f, 1.2f, 0.42f), new(-0.56f, 0.55f, 0.4f), new(-0.5f, 0.35f, 0.3f), new(-0.43f, 0.95f, 0.28f)];
        for (int k = 0; k + 1 < loop.Length; k++)
        {
            hose.Add((Mesh.Cylinder(0.5f, 1f, 8), Figures.Between(loop[k], loop[k + 1], 0.025f), dark));
        }
        return Mesh.Combine("pump fittings", hose);
    });

    private sealed record ShopParts(
        GameObject Building, GameObject Point, GameObject Stand, GameObject Changer, GameObject Changer1, GameObject CarPos,
        GameObject Tire1, GameObject Tire2, GameObject TireCar, GameObject Service, GameObject Dummies, GameObject Marker);

    private static GameObject Workshop(SceneKit p, GameObject root, out ShopParts parts)
    {
        var s = Station(p, root, StationSet.WorkShopName);
        var building = p.Empty("WorkShopBuilding", s, Vector3.Zero);
        var brick = p.Paint("#A45A3A", 0.2f);
        var grey = p.Paint("#5B6168", 0.3f);
        p.Box("WallKerb", building, new Vector3(6.1f, 2.5f, 0), new Vector3(0.3f, 5f, 12f), brick, solid: true);
        p.Box("WallMiddle", building, new Vector3(-0.1f, 2.5f, 0), new Vector3(0.3f, 5f, 12f), brick, solid: true);
        Roofed(p.Box("Roof", building, new Vector3(3, 5.1f, 0), new Vector3(6.6f, 0.3f, 12.4f), grey), new Vector3(6.6f, 0.3f, 12.4f));
        p.Box("Sign", building, new Vector3(3, 5.9f, 6f), new Vector3(4.5f, 1.2f, 0.2f), p.Paint("#FF8C1A", unlit: true, emission: "#552B00"));
        // A tyre on the sign, door frames, a roof edge and tyre racks along the walls inside.
        var sticker = p.Paint("#1E1E1E", 0.1f);
        p.Cylinder("SignTyre", building, new Vector3(3, 5.9f, 6.13f), 0.45f, 0.05f, sticker, Vector3.UnitX);
        p.Cylinder("SignRim", building, new Vector3(3, 5.9f, 6.17f), 0.2f, 0.04f, p.Paint("#D9DDE2", unlit: true), Vector3.UnitX);
        var trim = p.Paint("#3B3F45", 0.3f);
        foreach (float z in new[] { 6f, -6f })
        {
            p.Box("DoorPostKerb" + (z > 0 ? "In" : "Out"), building, new Vector3(6.1f, 2.5f, z), new Vector3(0.5f, 5f, 0.3f), trim);
            p.Box("DoorPostMiddle" + (z > 0 ? "In" : "Out"), building, new Vector3(-0.1f, 2.5f, z), new Vector3(0.5f, 5f, 0.3f), trim);
            p.Box("DoorHead" + (z > 0 ? "In" : "Out"), building, new Vector3(3, 4.75f, z), new Vector3(6.7f, 0.4f, 0.3f), trim);
        }
        p.Box("RoofEdge", building, new Vector3(3, 5.32f, 0), new Vector3(6.9f, 0.14f, 12.7f), p.Paint("#FF8C1A", 0.3f));
        // Light panels on the inner faces of the walls, so the bay is not a dark brick tunnel.
        var tiles = p.Paint("#D8D2C4", 0.3f);
        p.Box("PanelKerb", building, new Vector3(5.93f, 1.3f, 0), new Vector3(0.04f, 2.6f, 11.4f), tiles);
        p.Box("PanelMiddle", building, new Vector3(0.07f, 1.3f, 0), new Vector3(0.04f, 2.6f, 11.4f), tiles);
        for (int i = 0; i < 3; i++)
        {
            p.Box("RackShelf" + i, building, new Vector3(5.71f, 0.9f + i * 0.9f, -3.8f), new Vector3(0.4f, 0.05f, 2.4f), trim);
            for (int k = 0; k < 3; k++)
            {
                p.Cylinder("RackTyre" + i + k, building, new Vector3(5.71f, 1.23f + i * 0.9f, -4.6f + k * 0.8f), 0.3f, 0.22f, sticker, Vector3.UnitZ);
            }
        }
        Floor(p, building, "ShopFloor", new Vector3(3f, 0f, 0f), new Vector2(6.1f, 12f), SurfaceTextures.StationFloorTexture, Color.FromHex("#C8C4BC"));
        Shade(p, building, "ShopContactShade",
            new(new Vector3(6.1f, FloorTop, 0f), new Vector2(0.5f, 12f), 0f, Reach: 1.2f),
            new(new Vector3(-0.1f, FloorTop, 0f), new Vector2(0.5f, 12f), 0f, Reach: 1.2f));
        p.MergeStill(building);
        building.SetActive(false);
        p.Trigger(WashNames.WorkShopOn, s, new Vector3(0, 2, 18f), new Vector3(12f, 4f, 12f));
        p.Trigger(WashNames.WorkShopOff, s, new Vector3(0, 2, -19f), new Vector3(12f, 4f, 10f));

        // The point: a striped barrier the car noses into; it goes with the point once the service starts.
        var point = p.Empty("tirepoint", s, new Vector3(3, 0, TirePointZ));
        p.Box(WashNames.TirePoint, point, new Vector3(0, 0.55f, 0), new Vector3(5f, 1.1f, 0.4f), p.Paint("#FFD23F", unlit: true), solid: true);
        p.Box("Stripe", point, new Vector3(0, 0.55f, 0.21f), new Vector3(1.2f, 1.12f, 0.02f), p.Paint("#222222"));
        point.SetActive(false);

        var carPos = p.Empty("CarPos", s, new Vector3(3, 0, 0));
        // While the tyres are changed: from inside the bay ahead of the car, the lift and both changers in view.
        WorkCamera(s, "ShopCamera", new Vector3(4.7f, 2.7f, -5.4f), () => StationProgress.PlayerTyres(s.Engine)?.ChangeSeconds is not null);
        var metal = p.Paint("#9AA3AD", 0.6f);
        var stand = p.Empty("stand", s, new Vector3(3, 0, 0));
        p.Box("LiftArmLeft", stand, new Vector3(-1.1f, 0.05f, 0), new Vector3(0.25f, 0.1f, 3.4f), metal);
        p.Box("LiftArmRight", stand, new Vector3(1.1f, 0.05f, 0), new Vector3(0.25f, 0.1f, 3.4f), metal);
        SceneKit.Animate(stand, "stand",
            [
                new AnimState("Raise", Clip("Raise", 2f, false, ("", new Vector3(3, 0, 0), new Vector3(3, 0.25f, 0)))),
                new AnimState("Lower", Clip("Lower", 2f, false, ("", new Vector3(3, 0.25f, 0), new Vector3(3, 0, 0)))),
            ],
            [new AnimTransition(WashNames.TireChangeParam, "Lower")]);

        var changer = TyreChanger(p, s, "changer", new Vector3(-0.1f + 0.9f, 0, 1.35f), metal);
        var changer1 = TyreChanger(p, s, "changer1", new Vector3(5.1f, 0, -1.35f), metal);

        var rubber = p.Paint("#1E1E1E", 0.1f);
        var tire1 = Tyre(p, s, "Tire1", new Vector3(1.4f, 0.34f, 1.35f), rubber);
        tire1.AddComponent<Rotatetire>();
        var tire2 = Tyre(p, s, "Tire2", new Vector3(4.6f, 0.34f, -1.35f), rubber);
        tire2.AddComponent<Rotatetire>();
        var tireCar = p.Empty("TireCar", s, new Vector3(7.3f, 0, 3f));
        for (int i = 0; i < 4; i++)
        {
            p.Cylinder("Old" + i, tireCar, new Vector3(0, 0.12f + i * 0.24f, 0), 0.34f, 0.24f, rubber);
        }

        var service = p.Empty("TireShop1", s, Vector3.Zero);
        // Two mechanics at the tyre changers, facing the car on the lift.
        Figures.Person(p, "Mechanic", service, new Vector3(0.7f, 0, 2.6f), 270f, FigureLook.Mechanic, FigurePose.Working);
        Figures.Person(p, "Mechanic2", service, new Vector3(5.3f, 0, -0.2f), 90f, FigureLook.Mechanic, FigurePose.Working);
        p.Box("WorkLamp", service, new Vector3(3, 4.8f, 0), new Vector3(2.5f, 0.1f, 0.4f), p.Paint("#FFF6C8", unlit: true, emission: "#FFF0A0"));

        // Cars of earlier customers waiting by the shop, shown while the car is in.
        var dummies = p.Empty("ShopCustomers", s, new Vector3(7.6f, 0, -4.5f));
        Vehicle.CarFactory.BuildModel(p.Engine, Vehicle.CarModels.Hatchback, dummies, Color.FromHex("#7C3AED"));
        dummies.AddComponent<cardummeyController>();
        dummies.SetActive(false);

        var marker = Beacon(p, s, "TyreTarget", "#FF8C1A");
        parts = new ShopParts(building, point, stand, changer, changer1, carPos, tire1, tire2, tireCar, service, dummies, marker);
        return s.Parent!;
    }

    private static GameObject TyreChanger(SceneKit p, GameObject s, string name, Vector3 at, Material metal)
    {
        var c = p.Empty(name, s, at);
        p.Box("Base", c, new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), p.Paint("#C0392B", 0.4f));
        p.Box("Arm", c, new Vector3(0, 1.1f, 0), new Vector3(0.12f, 0.8f, 0.12f), metal);
        p.Cylinder("Turntable", c, new Vector3(0, 0.82f, 0), 0.35f, 0.05f, metal).AddComponent<RotateTireChange>();
        SceneKit.Animate(c, name,
            [
                new AnimState("Idle", Clip("Idle", 2f, true, ("Arm", new Vector3(0, 1.1f, 0), new Vector3(0, 1.15f, 0), new Vector3(0, 1.1f, 0)))),
                new AnimState("Remove", Clip("Remove", 3f, true, ("Arm", new Vector3(0, 1.1f, 0), new Vector3(0, 0.9f, 0), new Vector3(0, 1.1f, 0)))),
                new AnimState("Fit", Clip("Fit", 3f, true, ("Arm", new Vector3(0, 1.1f, 0), new Vector3(0, 1.25f, 0), new Vector3(0, 1.1f, 0)))),
                new AnimState("Done", Clip("Done", 1f, false, ("Arm", new Vector3(0, 1.1f, 0)))),
            ],
            [
                new AnimTransition(WashNames.Changebool1, "Remove"),
                new AnimTransition(WashNames.Changebool2, "Fit"),
                new AnimTransition(WashNames.Changebool3, "Done"),
            ]);
        return c;
    }

    /// <summary>A tyre whose axle is its object's x axis, so a spinner on the object rolls it.</summary>
    private static GameObject Tyre(SceneKit p, GameObject parent, string name, Vector3 at, Material rubber)
    {
        var o = p.Empty(name, parent, at);
        p.Cylinder("Rubber", o, Vector3.Zero, 0.34f, 0.24f, rubber, Vector3.UnitZ);
        // A bright rim with one spoke across it, so the tyre is seen to turn.
        var rim = p.Paint("#C9CED6", 0.7f);
        p.Cylinder("Rim", o, Vector3.Zero, 0.2f, 0.26f, rim, Vector3.UnitZ);
        p.Box("Spoke", o, Vector3.Zero, new Vector3(0.28f, 0.3f, 0.07f), p.Paint("#5B6168", 0.4f));
        return o;
    }

    private static GameObject Destination(SceneKit p, GameObject root, Hud hud, GameObject controls, out GameObject marker)
    {
        var s = Station(p, root, StationSet.DestinationName);
        var line = p.Paint("#FFFFFF", unlit: true);
        p.Box("LineLeft", s, new Vector3(0.9f, 0.02f, 0), new Vector3(0.15f, 0.03f, 7.4f), line);
        p.Box("LineRight", s, new Vector3(5.1f, 0.02f, 0), new Vector3(0.15f, 0.03f, 7.4f), line);
        p.Box("LineEnd", s, new Vector3(3f, 0.02f, -3.7f), new Vector3(4.3f, 0.03f, 0.15f), line);
        p.Box("Letter", s, new Vector3(3f, 0.02f, 2.6f), new Vector3(1.2f, 0.03f, 1.2f), p.Paint("#2F6FD6", unlit: true));
        // The bay shows green before the car is in, as the hint says; it brightens once the car is inside.
        var zoneFloor = SurfaceTextures.Covering("parking zone", SurfaceTextures.StationFloorTexture, SurfaceTextures.ConcreteRepeat, 4f, 7.2f, Color.FromHex("#5CE896"));
        p.Box("ZoneFloor", s, new Vector3(3f, 0.012f, 0), new Vector3(4f, 0.01f, 7.2f), zoneFloor);
        // A "P" on the square, read from the car coming in: stem on the left, bowl toward the far end.
        var letterInk = p.Paint("#FFFFFF", unlit: true);
        p.Box("LetterStem", s, new Vector3(2.78f, 0.04f, 2.6f), new Vector3(0.16f, 0.01f, 0.9f), letterInk);
        p.Box("LetterBowlTop", s, new Vector3(3.0f, 0.04f, 2.23f), new Vector3(0.44f, 0.01f, 0.16f), letterInk);
        p.Box("LetterBowlMiddle", s, new Vector3(3.0f, 0.04f, 2.63f), new Vector3(0.44f, 0.01f, 0.16f), letterInk);
        p.Box("LetterBowlSide", s, new Vector3(3.22f, 0.04f, 2.43f), new Vector3(0.16f, 0.01f, 0.56f), letterInk);

        var zone = p.Trigger("ParkingZone", s, new Vector3(3, 1f, 0), new Vector3(4f, 2f, 7.2f));
        var glow = p.Box("FullImage", s, new Vector3(3, 0.03f, 0), new Vector3(4f, 0.02f, 7.2f), p.Paint("#35E06B", unlit: true, emission: "#0F5A25"));
        glow.SetActive(false);
        var lot = zone.AddComponent<ParkingLot>();
        lot.controls = controls;
        lot.progress = hud.ParkFill;
        lot.FullImage = glow;

        var hint = p.Empty("ParkHere", s, new Vector3(3, 3.2f, -3.4f));
        p.Box("Board", hint, Vector3.Zero, new Vector3(1.4f, 1.4f, 0.1f), p.Paint("#2F6FD6", unlit: true));
        p.Box("P", hint, new Vector3(0, 0, 0.06f), new Vector3(0.5f, 0.9f, 0.02f), p.Paint("#FFFFFF", unlit: true));
        var bay = zone.AddComponent<Gameplay.Parking>();
        bay.parkm = hint;
        // The painted bay is still; the sign over it comes and goes.
        p.MergeStill(s, hint);
        p.Empty(ParkingNames.Refuler, s, Vector3.Zero);

        marker = Beacon(p, s, "ParkTarget", "#35E06B");
        return s.Parent!;
    }

    /// <summary>Top of a station's floor over the road, clear of the road's paint.</summary>
    private const float FloorTop = 0.03f;

    /// <summary>A station's floor on the road: one of the grounds' surfaces, its grain kept in metres.</summary>
    private static void Floor(SceneKit p, GameObject parent, string name, Vector3 centre, Vector2 size, Texture texture, Color tint)
    {
        var look = SurfaceTextures.Covering(name, texture, SurfaceTextures.ConcreteRepeat, size.X, size.Y, tint, 0.3f);
        p.Box(name, parent, centre + new Vector3(0f, FloorTop / 2f, 0f), new Vector3(size.X, FloorTop, size.Y), look);
    }

    /// <summary>The dark at the foot of a station's walls and posts, in one draw; it moves with the station.</summary>
    private static void Shade(SceneKit p, GameObject parent, string name, params Shadows.Foot[] feet) =>
        Shadows.ContactShade(p, name, feet, isStatic: false)?.SetParent(parent, keepWorld: false);

    /// <summary>
    /// A station, parked out of town until a level places its root on a lane's centre. Its parts
    /// are laid out from the road's centre line, one lane to the left of the root.
    /// </summary>
    private static GameObject Station(SceneKit p, GameObject root, string name) =>
        p.Empty("Layout", p.Empty(name, root, Parked), new Vector3(-WashLevels.LaneOffset, 0, 0));

    /// <summary>A tall light column over the station's lane, tagged "Target" for the arrow; the guide shows one at a time.</summary>
    private static GameObject Beacon(SceneKit p, GameObject station, string name, string hex)
    {
        // The arrow aims at the beacon's origin: at roof height, so it points level, not at the ground.
        var b = p.Empty(name, station, new Vector3(3, 2.2f, 0));
        b.Tag = Tags.Target;
        p.Cylinder("Column", b, new Vector3(0, 7f, 0), 0.35f, 10f, p.Paint(hex, unlit: true, emission: hex));
        b.SetActive(false);
        return b;
    }

    private static GameObject Roller(SceneKit p, GameObject parent, string name, Vector3 at, float length, float radius, Material m, Vector3? lying)
    {
        var o = p.Empty(name, parent, at);
        var bristles = p.Cylinder("Bristles", o, Vector3.Zero, radius, length, m, lying is { } axis ? Vector3.Cross(Vector3.UnitY, axis) : null);
        // Pale tufts down the brush: a plain cylinder looks still even while it spins or sweeps.
        var tuft = p.Paint("#F4F8FF", 0.1f);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            p.Box("Tuft" + i, bristles, new Vector3(MathF.Cos(a) * radius * 0.93f, 0, MathF.Sin(a) * radius * 0.93f), new Vector3(0.14f, length * 0.96f, 0.14f), tuft);
        }
        p.Box("Hub", bristles, new Vector3(0, length / 2f + 0.05f, 0), new Vector3(0.18f, 0.12f, 0.18f), p.Paint("#8C96A0", 0.6f));
        if (name is WashNames.Box001 or WashNames.Box002 or WashNames.Box001Copy)
        {
            o.AddComponent<Animation>().Enabled = false;
        }
        return o;
    }

    /// <summary>Back and forth between two local positions, on an animation that starts switched off.</summary>
    private static void Sweep(GameObject o, Vector3 from, Vector3 to, float seconds)
    {
        var a = o.GetComponent<Animation>() ?? o.AddComponent<Animation>();
        a.Clip = Clip(o.Name + " sweep", seconds, true, ("", from, to, from));
        a.Enabled = false;
    }

    private static AnimationClip Clip(string name, float length, bool loop, (string Path, Vector3 A, Vector3 B, Vector3 C) keys) =>
        new(name, length, loop, new AnimationCurve(keys.Path, AnimatedProperty.LocalPosition,
            new Keyframe(0f, keys.A), new Keyframe(length / 2f, keys.B), new Keyframe(length, keys.C)));

    private static AnimationClip Clip(string name, float length, bool loop, (string Path, Vector3 A, Vector3 B) keys) =>
        new(name, length, loop, new AnimationCurve(keys.Path, AnimatedProperty.LocalPosition,
            new Keyframe(0f, keys.A), new Keyframe(length, keys.B)));

    private static AnimationClip Clip(string name, float length, bool loop, (string Path, Vector3 A) keys) =>
        new(name, length, loop, new AnimationCurve(keys.Path, AnimatedProperty.LocalPosition, new Keyframe(0f, keys.A)));
}
