using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Hud;
using Norva.Game.Levels;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Parking;

/// <summary>
/// Builds "NorvaParking" through the gameplay scene's hooks: a walled car park, each level's
/// aisles lined with parked cars, the marked finish bay, and the hits counter on the HUD.
/// Cones, barriers, road blocks and traffic come from the shared level builder.
/// </summary>
public sealed class CarPark
{
    public const float GroundSize = 560f;

    private static readonly Color[] Paints =
    [
        Color.FromHex("#C0392B"), Color.FromHex("#2E86C1"), Color.FromHex("#F4F6F7"), Color.FromHex("#1C2833"),
        Color.FromHex("#7F8C8D"), Color.FromHex("#D4AC0D"), Color.FromHex("#117A65"),
    ];

    private SceneKit _kit = null!;

    public Town BuildWorld(SceneKit kit, GameObject world)
    {
        var lot = kit.Engine.Create("CarPark", world);
        var asphalt = SurfaceTextures.Tarmac("car park asphalt", GroundSize, GroundSize);
        var ground = kit.SolidBox("Ground", lot, asphalt, new Vector3(0, -0.5f, 0), new Vector3(GroundSize, 1f, GroundSize));
        ground.Tag = Tags.Ground;
        float half = GroundSize / 2f;
        var wall = kit.Material("car park wall", Color.FromHex("#B8B2A7"));
        kit.SolidBox("WallNorth", lot, wall, new Vector3(0, 1.2f, -half), new Vector3(GroundSize, 2.4f, 1f));
        kit.SolidBox("WallSouth", lot, wall, new Vector3(0, 1.2f, half), new Vector3(GroundSize, 2.4f, 1f));
        kit.SolidBox("WallWest", lot, wall, new Vector3(-half, 1.2f, 0), new Vector3(1f, 2.4f, GroundSize));
        kit.SolidBox("WallEast", lot, wall, new Vector3(half, 1.2f, 0), new Vector3(1f, 2.4f, GroundSize));
        var feet = new List<Shadows.Foot>
        {
            new(new Vector3(0, 0, -half), new Vector2(GroundSize, 1f), 0f),
            new(new Vector3(0, 0, half), new Vector2(GroundSize, 1f), 0f),
            new(new Vector3(-half, 0, 0), new Vector2(1f, GroundSize), 0f),
            new(new Vector3(half, 0, 0), new Vector2(1f, GroundSize), 0f),
        };
        for (float a = -half + 30f; a < half; a += 60f)
        {
            foreach (var (x, z) in new[] { (a, -half + 4f), (a, half - 4f), (-half + 4f, a), (half - 4f, a) })
            {
                CityBuilder.StreetLight(kit, lot, new Vector3(x, 0, z), 0f);
                CityBuilder.Tree(kit, lot, new Vector3(x + 8f, 0, z), 1.1f, (int)(a / 60f) % 2 == 0);
                feet.Add(new Shadows.Foot(new Vector3(x, 0, z), new Vector2(0.3f, 0.3f), 0f, Round: true, Reach: 0.5f));
                feet.Add(new Shadows.Foot(new Vector3(x + 8f, 0, z), new Vector2(2.6f, 2.6f), 0f, Round: true));
            }
        }
        Shadows.ContactShade(kit, "LotEdgeShade", feet)?.SetParent(lot);
        return new Town(lot, ground, [], kit.Engine.Create("Markings", lot));
    }

    public StationSet BuildStations(StationSite site)
    {
        _kit = site.Kit;
        var e = site.Engine;
        var root = site.Root;
        var bay = FinishBay(site.Kit, root, site.Panels.Complete);
        bay.Transform.Position = GameplaySceneBuilder.OffMap;
        return StationSet.Markers(e, root, bay);
    }

    /// <summary>
    /// The finish: a bay marked green with white lines and a "P" board; its volume sits at the
    /// bay's far end (local -Z), so the car wins only once it is in the bay.
    /// </summary>
    private static GameObject FinishBay(SceneKit kit, GameObject parent, GameObject completePanel)
    {
        var bay = kit.Engine.Create("FinishBay", parent);
        // The map's target dot.
        bay.Tag = Tags.Target;
        var volume = kit.Engine.Create("ParkedVolume", bay);
        volume.Transform.LocalPosition = new Vector3(0, 0, -(ParkingCourse.BayDepth / 2f - 0.5f));
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.2f, 2f, 1.0f);
        trigger.Center = new Vector3(0, 1f, 0);
        volume.AddComponent(new LevelComplete { levelComplete = completePanel });
        var green = kit.Material("bay green", Color.FromHex("#2ECC71").WithAlpha(0.6f), 0.1f, emission: Color.FromHex("#1E8449"));
        var line = kit.Material("bay line", Color.FromHex("#F4F6F7"), 0.2f, emission: Color.FromHex("#404040"));
        kit.Shape("Fill", bay, kit.UnitBox, green, new Vector3(0, 0.02f, 0), new Vector3(2.6f, 0.02f, ParkingCourse.BayDepth - 0.3f), isStatic: false);
        kit.Shape("LineLeft", bay, kit.UnitBox, line, new Vector3(-1.5f, 0.025f, 0), new Vector3(0.15f, 0.03f, ParkingCourse.BayDepth), isStatic: false);
        kit.Shape("LineRight", bay, kit.UnitBox, line, new Vector3(1.5f, 0.025f, 0), new Vector3(0.15f, 0.03f, ParkingCourse.BayDepth), isStatic: false);
        kit.Shape("LineEnd", bay, kit.UnitBox, line, new Vector3(0, 0.025f, -ParkingCourse.BayDepth / 2f), new Vector3(3.1f, 0.03f, 0.15f), isStatic: false);
        var board = kit.Material("bay board", Color.FromHex("#2F80ED"), 0.3f, emission: Color.FromHex("#0B2A55"));
        var pole = kit.Material("bay pole", Color.FromHex("#B0B7BF"), 0.4f);
        kit.Shape("SignPole", bay, kit.UnitCylinder, pole, new Vector3(0, 1.5f, -ParkingCourse.BayDepth / 2f - 0.6f), new Vector3(0.12f, 3f, 0.12f), isStatic: false);
        kit.Shape("Sign", bay, kit.UnitBox, board, new Vector3(0, 3.2f, -ParkingCourse.BayDepth / 2f - 0.6f), new Vector3(1.2f, 1.2f, 0.1f), isStatic: false);
        kit.Shape("SignP", bay, kit.UnitBox, line, new Vector3(-0.15f, 3.2f, -ParkingCourse.BayDepth / 2f - 0.54f), new Vector3(0.16f, 0.8f, 0.02f), isStatic: false);
        kit.Shape("SignPBowl", bay, kit.UnitBox, line, new Vector3(0.1f, 3.45f, -ParkingCourse.BayDepth / 2f - 0.54f), new Vector3(0.4f, 0.3f, 0.02f), isStatic: false);
        // A column of light over the bay, seen over the parked cars from the spawn.
        var beam = kit.Material("bay beacon", Color.FromHex("#35E06B").WithAlpha(0.45f), 0f, emission: Color.FromHex("#35E06B"), unlit: true);
        kit.Shape("Beacon", bay, kit.UnitCylinder, beam, new Vector3(0, 11f, 0), new Vector3(0.6f, 14f, 0.6f), isStatic: false);
        var arrow = kit.Shape("Arrow", bay, kit.UnitCone, green, new Vector3(0, 4.8f, 0), new Vector3(1.2f, 1.6f, 1.2f), isStatic: false);
        arrow.Transform.LocalRotation = MathUtil.FromEulerDegrees(180f, 0f, 0f);
        arrow.AddComponent<rotator>();
        return bay;
    }

    public void BuildLevel(LevelContent content)
    {
        var data = ParkingLevels.Find(content.Record.Number) ?? throw new InvalidOperationException($"no parking level {content.Record.Number}");
        var kit = _kit;
        var root = content.Root;
        var lot = kit.Engine.Create("Lot", root);
        int n = 0;
        foreach (var spot in data.Parked)
        {
            CityBuilder.ParkedCar(kit, lot, GameplayPrefabs.At(spot), spot.Heading, Paints[n++ * 5 % Paints.Length]);
        }
        Fence(kit, lot, data);
        // Aisles painted on the asphalt: a lighter lane with dashed edges.
        var dash = kit.Material("aisle line", Color.FromHex("#E8E8E0"), 0.2f);
        foreach (var (from, to) in data.Aisles)
        {
            float length = Vector2.Distance(from, to);
            if (length < 0.5f)
            {
                continue;
            }
            var d = Vector2.Normalize(to - from);
            var mid = (from + to) / 2f;
            float yaw = WashLevels.HeadingOf(d);
            var lane = SurfaceTextures.Tarmac($"aisle {length:0.0}", 2f * ParkingCourse.AisleHalf, length + 2f * ParkingCourse.AisleHalf, Color.FromHex("#C4C8CE"));
            kit.Shape("Aisle", lot, kit.UnitBox, lane, new Vector3(mid.X, 0.005f, mid.Y), new Vector3(2f * ParkingCourse.AisleHalf, 0.01f, length + 2f * ParkingCourse.AisleHalf), yaw);
            var r = WashLevels.RightOf(d);
            for (float a = 1f; a < length; a += 4f)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    var p = from + d * a + r * side * (ParkingCourse.AisleHalf - 0.2f);
                    kit.Shape("AisleLine", lot, kit.UnitBox, dash, new Vector3(p.X, 0.015f, p.Y), new Vector3(0.15f, 0.01f, 2f), yaw);
                }
            }
        }
        CarParkDressing.Build(kit, root, data);
    }

    /// <summary>Metres between the level's outermost car, cone or traffic run and its fence.</summary>
    public const float FenceMargin = 8f;

    /// <summary>
    /// Walls round the level's part of the car park, a margin out from everything on it (aisles,
    /// parked cars, the bay, the traffic's runs), so no drive leads off onto the bare lot.
    /// </summary>
    private static void Fence(SceneKit kit, GameObject lot, ParkingLevel data)
    {
        var (min, max) = CourseBounds(data);
        min -= new Vector2(FenceMargin);
        max += new Vector2(FenceMargin);
        var wall = kit.Material("course fence", Color.FromHex("#D9D4C7"), 0.2f);
        var stripe = kit.Material("course fence stripe", Color.FromHex("#E67E22"), 0.3f, emission: Color.FromHex("#5A2E00"));
        var size = max - min;
        var mid = (min + max) / 2f;
        foreach (var (name, at, extent) in new[]
        {
            ("FenceNorth", new Vector2(mid.X, min.Y), new Vector2(size.X + 0.6f, 0.6f)),
            ("FenceSouth", new Vector2(mid.X, max.Y), new Vector2(size.X + 0.6f, 0.6f)),
            ("FenceWest", new Vector2(min.X, mid.Y), new Vector2(0.6f, size.Y + 0.6f)),
            ("FenceEast", new Vector2(max.X, mid.Y), new Vector2(0.6f, size.Y + 0.6f)),
        })
        {
            kit.SolidBox(name, lot, wall, new Vector3(at.X, 0.6f, at.Y), new Vector3(extent.X, 1.2f, extent.Y));
            kit.Shape(name + "Stripe", lot, kit.UnitBox, stripe, new Vector3(at.X, 1.0f, at.Y), new Vector3(extent.X + 0.02f, 0.2f, extent.Y + 0.02f));
        }
    }

    /// <summary>The ground rectangle (min, max corners) holding everything of the level.</summary>
    public static (Vector2 Min, Vector2 Max) CourseBounds(ParkingLevel data)
    {
        var points = new List<Vector2> { WashLevels.Point(data.Spawn), WashLevels.Point(data.Bay) };
        foreach (var (from, to) in data.Aisles)
        {
            foreach (var p in new[] { from, to })
            {
                points.Add(p - new Vector2(ParkingCourse.AisleHalf));
                points.Add(p + new Vector2(ParkingCourse.AisleHalf));
            }
        }
        foreach (var spot in data.Parked.Concat(data.Cones).Concat(data.Blocks).Concat(data.RoadBlocks))
        {
            points.Add(WashLevels.Point(spot));
        }
        foreach (var patrol in data.Traffic)
        {
            points.Add(WashLevels.Point(patrol.From));
            points.Add(WashLevels.Point(patrol.To));
        }
        // The bay's far end and the parked cars' length stand out from their centres.
        float reach = ParkingCourse.BayDepth;
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y)) - new Vector2(reach);
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y)) + new Vector2(reach);
        return (min, max);
    }

    public void Finish(GameplayScene s)
    {
        var canvas = s.Hud.Canvas;
        // The hit box shows hits used out of the limit; the rule's own count of hits left stays beside it, smaller.
        s.Hud.HitsCaption.Text = "HITS";
        var left = s.Hud.HitsLeft.GetComponent<RectTransform>()!;
        left.AnchoredPosition = new Vector2(146, 48);
        left.SizeDelta = new Vector2(30, 26);
        s.Hud.HitsLeft.FontSize = 16f;
        s.Hud.HitsLeft.Alignment = TextAlign.MiddleRight;
        // Said in words, so the small figure under the count reads "6 LEFT", not as a stray digit.
        UiKit.Text(s.Engine, canvas, "HitsLeftCaption", Anchor.TopCentre, new Vector2(186, 48), new Vector2(40, 26), "LEFT", 14f, TextAlign.MiddleLeft);
        var used = UiKit.Text(s.Engine, canvas, "HitsUsed", new Vector2(0.5f, 0), new Vector2(140, 12), new Vector2(100, 50), "0/0", 34f);
        canvas.AddComponent(new ParkingHud { Used = used });
        if (s.Engine.FindObjectOfType<MiniMap>() is { } map)
        {
            // The map shows the chosen level's aisles, worked out once when it first asks.
            var prefs = s.Engine.Prefs;
            SurfaceMask? mask = null;
            map.OnRoad = (x, z) =>
            {
                mask ??= new SurfaceMask(GroundSize, (ParkingLevels.Find(LevelNumber.ReadText(prefs)) ?? ParkingLevels.All[0]).Aisles
                    .Select(a => (a.From, a.To, ParkingCourse.AisleHalf)));
                return mask.Covers(x, z);
            };
        }
    }
}
