/*
 * Lays out a static town around the origin and returns it as a Town. Build makes ground, roads and
 * markings, then walks the blocks between the road lines, where Block raises a pavement and fills
 * it by KindOf, and last plants the outskirts and adds the border. One Random runs through blocks
 * and outskirts, so the order and number of draws shape the result. A shared list of feet gathers
 * footprints on the way and is turned into contact shade once it is complete. Tree, StreetLight
 * and ParkedCar take their shared meshes from caches kept per SceneKit.
 */
using System.Numerics;
using Norva.Game.Gameplay;
using Norva.Game.Levels;

namespace Norva.Game.Scenes;

/// <summary>
/// Builds the town on the street grid: ground, asphalt with lane markings and zebra crossings,
/// raised pavements, blocks of buildings, parks and car parks, trees, street lights and
/// parked cars, closed at its edge by a river, hills, a wall and fields (<see cref="TownBorder"/>). Everything is static; the same seed gives the same town.
/// </summary>
public static class CityBuilder
{
    private static readonly Color[] BuildingColors =
    [
        Color.FromHex("#D9C7A7"), Color.FromHex("#B5603F"), Color.FromHex("#8FA3B8"),
        Color.FromHex("#E8E2D4"), Color.FromHex("#6F7F6A"), Color.FromHex("#C98F5A"),
    ];

    private static readonly Color[] CarColors =
    [
        Color.FromHex("#C0392B"), Color.FromHex("#2E86C1"), Color.FromHex("#F4F6F7"),
        Color.FromHex("#1C2833"), Color.FromHex("#F1C40F"), Color.FromHex("#7D8B8F"),
    ];

    /// <summary>
    /// The steps share state, so their order counts: the blocks and then the outskirts draw from
    /// the same random sequence, and both must have added their feet before the contact shade is
    /// made.
    /// </summary>
    public static Town Build(SceneKit kit, GameObject parent, int seed = 7)
    {
        var e = kit.Engine;
        var city = e.Create("City", parent);
        var random = new Random(seed);
        float edge = CityMap.HalfExtent + CityMap.Margin;

        var grass = SurfaceTextures.Covering("grass", SurfaceTextures.GrassTexture, SurfaceTextures.GrassRepeat, 2 * edge, 2 * edge, Color.FromHex("#E4EED8"), 0.05f);
        var asphalt = kit.Material("asphalt", Color.FromHex("#3A3D42"), 0.1f);
        // One metre thick and centred at -0.5, so its top face lies at height 0, from which roads
        // and pavements are measured.
        var ground = kit.SolidBox("Ground", city, grass, new Vector3(0, -0.5f, 0), new Vector3(2 * edge, 1f, 2 * edge));
        var roads = Roads(kit, city, asphalt);
        var markings = Markings(kit, city);
        // The glass of the window bands, shown after dark and in the rain when its faint glow
        // shows; by day the bands painted on the fronts are all there is.
        var glass = e.Create("LitWindows", city);
        glass.SetActive(false);
        // The component hangs on the city and holds the glass by reference, so it stays on an
        // active object while the glass is switched off.
        city.AddComponent(new LitWindows { Glass = glass });
        var feet = new List<Shadows.Foot>();
        for (int i = 0; i < CityMap.RoadCount - 1; i++)
        {
            for (int j = 0; j < CityMap.RoadCount - 1; j++)
            {
                Block(kit, city, glass, i, j, random, feet);
            }
        }
        Outskirts(kit, city, random, edge, feet);
        // Everything standing in town sits on its ground in one see-through draw.
        Shadows.ContactShade(kit, "TownContactShade", feet)?.SetParent(city);
        var border = TownBorder.Build(kit, city, Vector3.Zero, edge, edge, BorderPlan.Town);
        return new Town(city, ground, roads, markings) { Border = border };
    }

    private static GameObject[] Roads(SceneKit kit, GameObject city, Material asphalt)
    {
        float length = 2 * CityMap.HalfExtent + CityMap.RoadWidth;
        var roads = new List<GameObject>();
        // The grain keeps its size in metres: one surface for each way the roads run.
        var eastWest = SurfaceTextures.Tarmac("asphalt east-west", length, CityMap.RoadWidth, Color.FromHex("#A8ABB0"));
        var northSouth = SurfaceTextures.Tarmac("asphalt north-south", CityMap.RoadWidth, length, Color.FromHex("#A8ABB0"));
        for (int k = 0; k < CityMap.RoadCount; k++)
        {
            float line = CityMap.RoadLine(k);
            // Each slab is 1 cm thick. This one tops out at 0.010 and the north-south one at
            // 0.011, because two surfaces at the same height would flicker where the roads cross.
            roads.Add(kit.Shape("Road", city, kit.UnitBox, eastWest, new Vector3(0, 0.005f, line), new Vector3(length, 0.01f, CityMap.RoadWidth)));
            roads.Add(kit.Shape("Road", city, kit.UnitBox, northSouth, new Vector3(line, 0.006f, 0), new Vector3(CityMap.RoadWidth, 0.01f, length)));
        }
        return [.. roads];
    }

    /// <summary>Dashed centre lines between crossings and zebra stripes before each crossing, in one mesh.</summary>
    private static GameObject Markings(SceneKit kit, GameObject city)
    {
        var paint = kit.Material("road paint", Color.FromHex("#ECECE4"), 0.1f);
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var dash = new Vector3(0.25f, 0.01f, 3f);
        float half = CityMap.RoadWidth / 2f;
        for (int k = 0; k < CityMap.RoadCount; k++)
        {
            float line = CityMap.RoadLine(k);
            for (int b = 0; b < CityMap.RoadCount - 1; b++)
            {
                // Leaves the crossing's half width and 4 m more free at both ends. The zebra
                // stripes reach from 0.4 to 2.8 m beyond the crossing, so 1.2 m stays bare before
                // the first dash.
                float from = CityMap.RoadLine(b) + half + 4f;
                float to = CityMap.RoadLine(b + 1) - half - 4f;
                // s is the middle of a 3 m dash, hence the 1.5 m at both ends. A step of 6 m
                // leaves 3 m gaps: a stretch of 20 m gets dashes centred at 1.5, 7.5 and 13.5, and
                // one shorter than 3 m gets none.
                for (float s = from + 1.5f; s <= to - 1.5f; s += 6f)
                {
                    // Paint heights step up by a millimetre: 0.015 here, 0.016 for the other
                    // direction, 0.017 for the zebras. The tops then lie at 0.020 to 0.022, clear
                    // of the asphalt at 0.011.
                    parts.Add((kit.UnitBox, SceneKit.Place(new Vector3(line, 0.015f, s), dash), Color.White));
                    parts.Add((kit.UnitBox, SceneKit.Place(new Vector3(s, 0.016f, line), dash, 90f), Color.White));
                }
            }
        }
        // Zebra crossings on the four sides of every crossing.
        for (int a = 0; a < CityMap.RoadCount; a++)
        {
            for (int b = 0; b < CityMap.RoadCount; b++)
            {
                var c = new Vector3(CityMap.RoadLine(a), 0.017f, CityMap.RoadLine(b));
                for (int stripe = 0; stripe < 6; stripe++)
                {
                    // Six stripes 2 m apart, the first centred 1 m in from the road's edge. On a
                    // road 12 m wide they run evenly from -5 to 5; another width calls for another
                    // count.
                    float across = -half + 1f + stripe * 2f;
                    var stripeSize = new Vector3(0.9f, 0.01f, 2.4f);
                    parts.Add((kit.UnitBox, SceneKit.Place(c + new Vector3(across, 0, half + 1.6f), stripeSize), Color.White));
                    parts.Add((kit.UnitBox, SceneKit.Place(c + new Vector3(across, 0, -half - 1.6f), stripeSize), Color.White));
                    parts.Add((kit.UnitBox, SceneKit.Place(c + new Vector3(half + 1.6f, 0, across), stripeSize, 90f), Color.White));
                    parts.Add((kit.UnitBox, SceneKit.Place(c + new Vector3(-half - 1.6f, 0, across), stripeSize, 90f), Color.White));
                }
            }
        }
        return kit.Batch("LaneMarkings", city, paint, parts);
    }

    // The lawns and car-park surfaces lie this far over the pavement.
    private const float Lawn = 0.02f;

    private enum BlockKind
    {
        Buildings,
        Park,
        CarPark,
    }

    /// <summary>
    /// Works from the indices alone, without the seed, so parks and car parks stay put whatever the
    /// seed. The park test comes first and wins where both hold. Block (0, 0) gives 0 % 6 = 0, a
    /// park; (1, 1) gives 10 % 6 = 4, then 3 % 7 = 3, a car park; (0, 1) gives 3 and then 2, so
    /// buildings.
    /// </summary>
    private static BlockKind KindOf(int i, int j) =>
        (i * 7 + j * 3) % 6 == 0 ? BlockKind.Park : (i + 2 * j) % 7 == 3 ? BlockKind.CarPark : BlockKind.Buildings;

    /// <summary>
    /// Positions are worked out in the city's coordinates but given to children of the block
    /// object, which holds because that object is created and not moved. The kinds use different
    /// numbers of random draws, so changing what one block contains also changes the blocks built
    /// after it.
    /// </summary>
    private static void Block(SceneKit kit, GameObject city, GameObject glass, int i, int j, Random random, List<Shadows.Foot> feet)
    {
        var e = kit.Engine;
        float x0 = CityMap.RoadLine(i) + CityMap.RoadWidth / 2f;
        float x1 = CityMap.RoadLine(i + 1) - CityMap.RoadWidth / 2f;
        float z0 = CityMap.RoadLine(j) + CityMap.RoadWidth / 2f;
        float z1 = CityMap.RoadLine(j + 1) - CityMap.RoadWidth / 2f;
        var center = new Vector3((x0 + x1) / 2f, 0, (z0 + z1) / 2f);
        // Measured along x and used for z too, so the road lines must be evenly spaced for the
        // block to fill its plot.
        float size = x1 - x0;
        var block = e.Create($"Block{i}{j}", city);
        float h = CityMap.PavementHeight;
        var slabs = new Vector3(size, h, size);
        // The mesh is made at full size, so the scale stays one and the collider gets its size in
        // metres. Buildings do the reverse: a unit collider stretched by the object's scale.
        var pavement = kit.Shape("Pavement", block, SurfaceTextures.MetreBox(slabs, SurfaceTextures.ConcreteRepeat), Concrete(kit, "pavement", "#E2E2DC"), center + new Vector3(0, h / 2f, 0), Vector3.One);
        pavement.AddComponent<BoxCollider>().Size = slabs;
        Kerbs(kit, block, center, size, h);
        float inner = size - 2 * CityMap.PavementWidth;

        switch (KindOf(i, j))
        {
            case BlockKind.Park:
                kit.Shape("Lawn", block, kit.UnitBox, kit.Material("lawn", Color.FromHex("#6FA044")), center + new Vector3(0, h + 0.01f, 0), new Vector3(inner, Lawn, inner));
                for (int t = 0; t < 10; t++)
                {
                    // The random factor runs from -0.5 to 0.5 over a width of inner - 6, which
                    // keeps trunks at least 3 m inside the lawn's edge.
                    var p = center + new Vector3(((float)random.NextDouble() - 0.5f) * (inner - 6), h, ((float)random.NextDouble() - 0.5f) * (inner - 6));
                    float scale = 0.8f + (float)random.NextDouble() * 0.6f;
                    Tree(kit, block, p, scale, random.Next(2) == 0);
                    feet.Add(new Shadows.Foot(p + new Vector3(0f, Lawn, 0f), new Vector2(2.4f * scale, 2.4f * scale), 0f, Round: true));
                }
                kit.Shape("Pond", block, kit.UnitCylinder, kit.Material("water", Color.FromHex("#3D7EAA"), 0.9f), center + new Vector3(0, h + 0.05f, 0), new Vector3(10, 0.1f, 10));
                break;
            case BlockKind.CarPark:
                kit.Shape("CarParkSurface", block, kit.UnitBox, kit.Material("car park", Color.FromHex("#4A4D52"), 0.1f), center + new Vector3(0, h + 0.01f, 0), new Vector3(inner, Lawn, inner));
                for (int row = 0; row < 3; row++)
                {
                    for (int slot = 0; slot < 7; slot++)
                    {
                        // One slot in four, on average, stays empty. An empty slot costs one draw
                        // and a filled one two, so a different chance reshuffles what follows.
                        if (random.Next(4) == 0)
                        {
                            continue;
                        }
                        var p = center + new Vector3(-15f + slot * 5f, h, -13f + row * 13f);
                        ParkedCar(kit, block, p, row % 2 == 0 ? 0f : 180f, CarColors[random.Next(CarColors.Length)]);
                        // Same 1.8 by 4.2 m as the car's collider. The angle can stay 0 for the
                        // turned row too, since a half turn leaves a rectangle unchanged.
                        feet.Add(new Shadows.Foot(p + new Vector3(0f, Lawn, 0f), new Vector2(1.8f, 4.2f), 0f, Reach: 0.6f));
                    }
                }
                break;
            default:
                Buildings(kit, block, glass, center, inner, h, random, feet);
                break;
        }

        // Trees along the kerb and a street light at each corner.
        float kerb = size / 2f - 1.2f;
        foreach (float along in new[] { -12f, 12f })
        {
            foreach (var at in new[] { new Vector3(along, h, -kerb), new Vector3(along, h, kerb), new Vector3(-kerb, h, along), new Vector3(kerb, h, along) })
            {
                Tree(kit, block, center + at, 0.9f, false);
                // A small pool under the crown: the kerb is a metre off, the road must stay clear.
                feet.Add(new Shadows.Foot(center + at, new Vector2(0.8f, 0.8f), 0f, Round: true, Reach: 0.7f));
            }
        }
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var at = center + new Vector3(sx * kerb, h, sz * kerb);
            StreetLight(kit, block, at, sx * sz > 0 ? 45f : -45f);
            feet.Add(new Shadows.Foot(at, new Vector2(0.3f, 0.3f), 0f, Round: true, Reach: 0.4f));
        }
    }

    private const float KerbWidth = 0.3f;

    /// <summary>
    /// The concrete of pavements and kerbs: its grain by the metre, so every block's slabs and
    /// kerbs, whatever their colour, are one surface and draw merged.
    /// </summary>
    private static Material Concrete(SceneKit kit, string name, string tint)
    {
        var m = kit.Material(name, Color.FromHex(tint), 0.1f);
        m.MainTexture = SurfaceTextures.ConcreteTexture;
        return m;
    }

    /// <summary>
    /// Kerb stones round a block's pavement: a low box along each edge, a touch proud of the
    /// pavement and over its sides, its slabs' joints marking the stones.
    /// </summary>
    private static void Kerbs(SceneKit kit, GameObject block, Vector3 center, float size, float h)
    {
        float high = h + 0.01f;
        var kerb = SurfaceTextures.MetreBox(new Vector3(size + 0.04f, high, KerbWidth), SurfaceTextures.ConcreteRepeat);
        var stone = Concrete(kit, "kerb", "#F4F4F0");
        // Puts the outer face 2 cm outside the pavement: the middle lies at size / 2 - 0.15 +
        // 0.02, and half the width adds 0.15 again. The 4 cm added to the kerb's length gives the
        // same overhang at its ends.
        float off = size / 2f - KerbWidth / 2f + 0.02f;
        foreach (float side in new[] { -1f, 1f })
        {
            kit.Shape("Kerb", block, kerb, stone, center + new Vector3(0f, high / 2f, side * off), Vector3.One);
            // A few millimetres lower, so the corners where the kerbs cross do not flicker.
            kit.Shape("Kerb", block, kerb, stone, center + new Vector3(side * off, high / 2f - 0.004f, 0f), Vector3.One, 90f);
        }
    }

    /// <summary>
    /// Sets four buildings in a 2 by 2 grid of cells. Width, depth, height and colour are drawn in
    /// that order, which has to stay for a seed to keep giving the same town.
    /// </summary>
    private static void Buildings(SceneKit kit, GameObject block, GameObject glass, Vector3 center, float inner, float h, Random random, List<Shadows.Foot> feet)
    {
        var roof = kit.Material("roof", Color.FromHex("#4B4E53"));
        var windows = kit.Material("windows", Color.FromHex("#2B3A4A"), 0.8f, emission: Color.FromHex("#1A1408"));
        float cell = inner / 2f;
        for (int a = 0; a < 2; a++)
        {
            for (int b = 0; b < 2; b++)
            {
                // Between cell - 6 and cell - 2, so at least 2 m stay open between neighbours and
                // 1 m to the edge of the plot. The cell has to be wider than 6 m, or the size
                // could reach zero.
                float w = cell - 2f - (float)random.NextDouble() * 4f;
                float d = cell - 2f - (float)random.NextDouble() * 4f;
                // From 8 m to just under 36: a step of 0 to 25 m in fives, and up to 3 m on top. A
                // step of 3 and a remainder of 1.2 give 8 + 15 + 1.2 = 24.2.
                float height = 8f + random.Next(6) * 5f + (float)random.NextDouble() * 3f;
                var c = center + new Vector3((a - 0.5f) * cell, h, (b - 0.5f) * cell);
                var color = BuildingColors[random.Next(BuildingColors.Length)];
                var body = kit.Material($"building {color}", color, 0.1f);
                // The window bands are painted on: a storey texture up the sides, tinted by the wall.
                body.MainTexture = Facades.Texture;
                var size = new Vector3(w, height, d);
                var building = kit.Shape("Building", block, Facades.Mesh(height), body, c + new Vector3(0, height / 2f, 0), size);
                building.AddComponent<BoxCollider>().Size = Vector3.One;
                // Solid to the eye as well: the window skips the cells it hides at street level.
                building.GetComponent<MeshRenderer>()!.Occluder = true;
                if (Facades.Bands(height) > 0)
                {
                    // Hangs under the shared glass object instead of the block, so one switch
                    // shows or hides the windows of the whole town. The building's local position
                    // can be reused because block and glass both lie unmoved under the city.
                    kit.Shape("Windows", glass, Facades.GlassMesh(height), windows, building.Transform.LocalPosition, size);
                }
                kit.Shape("Roof", block, kit.UnitBox, roof, c + new Vector3(0, height + 0.2f, 0), new Vector3(w + 0.6f, 0.4f, d + 0.6f));
                feet.Add(new Shadows.Foot(c, new Vector2(w, d), 0f));
            }
        }
    }

    private static void Outskirts(SceneKit kit, GameObject city, Random random, float edge, List<Shadows.Foot> feet)
    {
        // 8 m past the outer road's edge; the rows below add 10 more. The random shift of up to 4
        // m goes towards positive x and z, which brings the rows on the negative sides closer to
        // the roads.
        float ring = CityMap.HalfExtent + CityMap.RoadWidth / 2f + 8f;
        for (float s = -edge + 10f; s < edge - 10f; s += 14f)
        {
            foreach (var p in new[] { new Vector3(s, 0, -ring - 10), new Vector3(s, 0, ring + 10), new Vector3(-ring - 10, 0, s), new Vector3(ring + 10, 0, s) })
            {
                var at = p + new Vector3((float)random.NextDouble() * 4f, 0, (float)random.NextDouble() * 4f);
                float scale = 1.2f + (float)random.NextDouble() * 0.5f;
                Tree(kit, city, at, scale, random.Next(3) == 0);
                feet.Add(new Shadows.Foot(at, new Vector2(2.4f * scale, 2.4f * scale), 0f, Round: true));
            }
        }
    }

    /// <summary>
    /// Meshes of the town's many small props, coarser than the kit's: hundreds of trees and lamps
    /// are in view at once, and a thin trunk or pole shows no more detail with twice the sides.
    /// </summary>
    private sealed class PropMeshes
    {
        /// <summary>
        /// Radius one half and height one, so the size given to Shape reads directly as diameter
        /// and height.
        /// </summary>
        public readonly Mesh Trunk = Mesh.Cylinder(0.5f, 1f, 6, name: "trunk");
        public readonly Mesh Crown = Mesh.Sphere(0.5f, 6, 10, "crown");
        public readonly Mesh Needles = Mesh.Cylinder(0.5f, 1f, 8, 0f, "needles");
        public readonly Mesh Pole = Mesh.Cylinder(0.5f, 1f, 6, name: "pole");
        public readonly Mesh Wheel = Mesh.Cylinder(0.5f, 1f, 8, name: "wheel");

        // From afar (see MeshRenderer.FarMesh): a crown of 36 triangles instead of 100, a trunk or pole of four sides.
        public readonly Mesh TrunkFar = Mesh.Cylinder(0.5f, 1f, 4, name: "trunk far");
        public readonly Mesh CrownFar = Mesh.Sphere(0.5f, 4, 6, "crown far");
        public readonly Mesh NeedlesFar = Mesh.Cylinder(0.5f, 1f, 5, 0f, "needles far");
        public readonly Mesh PoleFar = Mesh.Cylinder(0.5f, 1f, 4, name: "pole far");
    }

    private static void FarAs(GameObject o, Mesh far) => o.GetComponent<MeshRenderer>()!.FarMesh = far;

    /// <summary>
    /// Weak keys: an entry can go once its kit is collected, and a new kit gets meshes of its own.
    /// A plain dictionary would keep old kits alive as long as the program runs.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneKit, PropMeshes> Props = new();

    private static PropMeshes PropsOf(SceneKit kit) => Props.GetValue(kit, _ => new PropMeshes());

    /// <summary>
    /// foot is the point on the ground in the parent's coordinates. The collider is on the trunk,
    /// not on the crown. Draws nothing at random: the caller chooses scale and kind.
    /// </summary>
    public static void Tree(SceneKit kit, GameObject parent, Vector3 foot, float scale, bool conifer)
    {
        var props = PropsOf(kit);
        var bark = kit.Material("bark", Color.FromHex("#6B4A2F"));
        var trunk = kit.Shape("Tree", parent, props.Trunk, bark, foot + new Vector3(0, 1.5f * scale, 0), new Vector3(0.4f * scale, 3f * scale, 0.4f * scale));
        trunk.AddComponent<BoxCollider>().Size = Vector3.One;
        FarAs(trunk, props.TrunkFar);
        if (conifer)
        {
            // Hung beside the trunk, not under it, so the trunk's thin scale does not squeeze the
            // crown. The needles reach from 2 to 8 times the scale and overlap the trunk, which
            // ends at 3.
            FarAs(kit.Shape("Needles", trunk.Parent, props.Needles, kit.Material("needles", Color.FromHex("#2F5D34")), foot + new Vector3(0, 5f * scale, 0), new Vector3(3.6f * scale, 6f * scale, 3.6f * scale)), props.NeedlesFar);
        }
        else
        {
            FarAs(kit.Shape("Leaves", trunk.Parent, props.Crown, kit.Material("leaves", Color.FromHex("#3E7D32")), foot + new Vector3(0, 4.2f * scale, 0), new Vector3(3.8f * scale, 3.4f * scale, 3.8f * scale)), props.CrownFar);
        }
    }

    public static void StreetLight(SceneKit kit, GameObject parent, Vector3 foot, float yaw)
    {
        var metal = kit.Material("lamp post", Color.FromHex("#2E3236"), 0.5f);
        // Dark by day; the weather look lights every lamp at night.
        var lamp = kit.Material("lamp", Color.FromHex("#FFF2C4"), 0.2f);
        var pole = kit.Shape("StreetLight", parent, PropsOf(kit).Pole, metal, foot + new Vector3(0, 3.5f, 0), new Vector3(0.22f, 7f, 0.22f));
        pole.AddComponent<BoxCollider>().Size = Vector3.One;
        FarAs(pole, PropsOf(kit).PoleFar);
        // Unit vector in the ground plane along which arm, head and light are set out from the
        // pole. The arm and head boxes take the same yaw + 180, so the angle has to change in all
        // three places together.
        var dir = Vector3.Transform(-Vector3.UnitZ, MathUtil.FromEulerDegrees(0, yaw + 180f, 0));
        kit.Shape("LampArm", parent, kit.UnitBox, metal, foot + new Vector3(0, 7f, 0) + dir * 0.9f, new Vector3(0.15f, 0.15f, 1.8f), yaw + 180f);
        var head = kit.Shape("Lamp", parent, kit.UnitBox, lamp, foot + new Vector3(0, 6.85f, 0) + dir * 1.7f, new Vector3(0.5f, 0.2f, 0.8f), yaw + 180f);
        var glow = kit.Engine.Create("LampLight", parent);
        glow.Transform.LocalPosition = foot + new Vector3(0, 6.2f, 0) + dir * 1.7f;
        var light = glow.AddComponent(new Light { Type = LightType.Point, Color = Color.FromHex("#FFD9A0"), Intensity = 1.6f, Range = 15f });
        light.Enabled = false;
        head.AddComponent(new StreetLamp { Glow = light, Head = head.GetComponent<MeshRenderer>()! });
    }

    /// <summary>A parked car: one combined mesh (body, cabin, wheels) and a solid box.</summary>
    public static GameObject ParkedCar(SceneKit kit, GameObject parent, Vector3 foot, float yaw, Color paint, string name = "ParkedCar", bool isStatic = true)
    {
        var mesh = ParkedCarMesh(kit);
        var car = kit.Shape(name, parent, mesh, kit.Material($"parked {paint}", paint, 0.6f), foot, Vector3.One, yaw, isStatic);
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.4f, 4.2f);
        box.Center = new Vector3(0, 0.8f, 0);
        return car;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneKit, Mesh> CarMeshes = new();

    /// <summary>
    /// Combined for the first car of a kit and reused for the later ones. The body is white so that
    /// the material's paint shows on it, while glass and tyres carry dark colours of their own.
    /// </summary>
    private static Mesh ParkedCarMesh(SceneKit kit) => CarMeshes.GetValue(kit, k =>
    {
        var glass = new Color(0.25f, 0.3f, 0.36f);
        var tyre = new Color(0.08f, 0.08f, 0.08f);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (k.UnitBox, SceneKit.Place(new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.7f, 4.2f)), Color.White),
            (k.UnitBox, SceneKit.Place(new Vector3(0, 1.25f, 0.2f), new Vector3(1.6f, 0.55f, 2.2f)), glass),
        };
        foreach (var (x, z) in new[] { (-0.85f, -1.35f), (0.85f, -1.35f), (-0.85f, 1.35f), (0.85f, 1.35f) })
        {
            // Order matters: the scale makes a disc 0.64 across and 0.25 thick with its axis
            // upright, the quarter turn lays that axis across the car, and the move comes last.
            // Its height of 0.32 is the radius, so the wheel touches the ground.
            var wheel = Matrix4x4.CreateScale(0.64f, 0.25f, 0.64f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.32f, z);
            parts.Add((PropsOf(k).Wheel, wheel, tyre));
        }
        return Mesh.Combine("parked car", parts);
    });
}
