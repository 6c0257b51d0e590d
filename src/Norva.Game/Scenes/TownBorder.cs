using System.Numerics;

namespace Norva.Game.Scenes;

/// <summary>What closes one side of a playing area.</summary>
public enum BorderKind
{
    /// <summary>A rendered boundary wall with pillars and a coping, woods behind it.</summary>
    Wall,

    /// <summary>A mesh fence on posts with a hedge behind it, fields beyond.</summary>
    Fence,

    /// <summary>A quay with a railing, open water to a far shore.</summary>
    Water,

    /// <summary>A retaining wall at the foot of rising green hills.</summary>
    Hills,
}

/// <summary>How each side of an area is closed; north is -Z, east +X, south +Z, west -X.</summary>
public sealed record BorderPlan(BorderKind North, BorderKind East, BorderKind South, BorderKind West)
{
    /// <summary>The town's edge: a river to the north, hills to the east, a wall to the south, fields to the west.</summary>
    public static readonly BorderPlan Town = new(BorderKind.Water, BorderKind.Hills, BorderKind.Wall, BorderKind.Fence);

    public BorderKind this[BorderSide side] => side switch
    {
        BorderSide.North => North,
        BorderSide.East => East,
        BorderSide.South => South,
        _ => West,
    };
}

/// <summary>The four sides of a rectangular area.</summary>
public enum BorderSide
{
    North,
    East,
    South,
    West,
}

/// <summary>
/// Closes a rectangular area with a border a car cannot leave and a player believes: each side
/// a solid barrier along its line and, beyond it, scenery out to the horizon (woods, fields,
/// water with a far shore, hills), so the world never ends in an empty plain. Any scene can
/// use it around its own area; the parts of each side are batched into a few draws.
/// </summary>
public static class TownBorder
{
    /// <summary>How far the scenery beyond each side reaches.</summary>
    public const float Reach = 600f;

    /// <summary>Height of the solid barrier along each side: more than any car can climb or jump from the area's ground.</summary>
    public const float BarrierHeight = 5f;

    /// <summary>
    /// Builds the border round the rectangle of half sizes <paramref name="halfX"/> by
    /// <paramref name="halfZ"/> about <paramref name="center"/> (on the ground), under a root
    /// named "Border" with one child per side ("BorderNorth" ...), each holding its barrier.
    /// </summary>
    public static GameObject Build(SceneKit kit, GameObject parent, Vector3 center, float halfX, float halfZ, BorderPlan plan)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(plan);
        var root = kit.Engine.Create("Border", parent);
        root.Transform.LocalPosition = center;
        foreach (var side in Enum.GetValues<BorderSide>())
        {
            // Each side's local frame: the line along X, outward along -Z.
            var (at, yaw, half) = side switch
            {
                BorderSide.North => (new Vector3(0, 0, -halfZ), 0f, halfX),
                BorderSide.East => (new Vector3(halfX, 0, 0), 270f, halfZ),
                BorderSide.South => (new Vector3(0, 0, halfZ), 180f, halfX),
                _ => (new Vector3(-halfX, 0, 0), 90f, halfZ),
            };
            var o = kit.Empty("Border" + side, root, at, yaw);
            Side(kit, o, plan[side], half);
        }
        return root;
    }

    // Far hills are big and soft: a coarse dome is enough and keeps the triangle count low.
    private static readonly Mesh s_hill = Mesh.Sphere(0.5f, 4, 9, "border hill");

    private static void Side(SceneKit kit, GameObject side, BorderKind kind, float half)
    {
        // Barriers run past the corners so neighbouring sides close them.
        float length = 2f * half + 2f;
        switch (kind)
        {
            case BorderKind.Wall:
                Wall(kit, side, length);
                Woods(kit, side, length, "wall");
                break;
            case BorderKind.Fence:
                Fence(kit, side, length);
                Fields(kit, side, length);
                break;
            case BorderKind.Water:
                Quay(kit, side, length);
                Water(kit, side, length);
                break;
            default:
                Hills(kit, side, length);
                break;
        }
    }

    private static GameObject Barrier(SceneKit kit, GameObject side, string name, float length, float depth, float bottom = 0f)
    {
        var o = kit.Engine.Create(name, side);
        o.Transform.LocalPosition = new Vector3(0f, bottom + BarrierHeight / 2f, -depth / 2f);
        o.AddComponent<BoxCollider>().Size = new Vector3(length, BarrierHeight, depth);
        return o;
    }

    private static void Wall(SceneKit kit, GameObject side, float length)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 0.2f, -0.3f), new Vector3(length, 0.4f, 0.8f)), Color.FromHex("#8C877D")),
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 1.7f, -0.3f), new Vector3(length, 3f, 0.5f)), Color.FromHex("#C9C1B0")),
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 3.27f, -0.3f), new Vector3(length, 0.16f, 0.72f)), Color.FromHex("#8E8A80")),
        };
        for (float x = -length / 2f + 1f; x < length / 2f; x += 8f)
        {
            parts.Add((kit.UnitBox, SceneKit.Place(new Vector3(x, 1.85f, -0.3f), new Vector3(0.9f, 3.7f, 0.9f)), Color.FromHex("#B1A996")));
            parts.Add((kit.UnitBox, SceneKit.Place(new Vector3(x, 3.78f, -0.3f), new Vector3(1.05f, 0.16f, 1.05f)), Color.FromHex("#7F7B72")));
        }
        Barrier(kit, side, "BoundaryWall", length, 0.9f);
        kit.Batch("BorderWall" + length, side, kit.Material("border masonry", Color.White, 0.1f), parts);
    }

    private static void Fence(SceneKit kit, GameObject side, float length)
    {
        var posts = new List<(Mesh, Matrix4x4, Color)>
        {
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 2.15f, -0.2f), new Vector3(length, 0.08f, 0.08f)), Color.White),
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 0.15f, -0.2f), new Vector3(length, 0.08f, 0.08f)), Color.White),
        };
        for (float x = -length / 2f + 0.5f; x < length / 2f; x += 2.5f)
        {
            posts.Add((kit.UnitBox, SceneKit.Place(new Vector3(x, 1.15f, -0.2f), new Vector3(0.09f, 2.3f, 0.09f)), Color.White));
        }
        Barrier(kit, side, "Fence", length, 0.8f);
        kit.Batch("BorderFencePosts" + length, side, kit.Material("fence steel", Color.FromHex("#2F4A3A"), 0.45f), posts);
        kit.Batch("BorderFenceMesh" + length, side, kit.Material("fence mesh", Color.FromHex("#3E5C4A").WithAlpha(0.45f), 0.3f),
            [(kit.UnitBox, SceneKit.Place(new Vector3(0, 1.15f, -0.2f), new Vector3(length, 1.95f, 0.02f)), Color.White)]);
        // A clipped hedge just behind the fence hides the join with the fields.
        kit.Batch("BorderHedge" + length, side, kit.Material("hedge", Color.FromHex("#3C6B2F"), 0.05f),
            [(kit.UnitBox, SceneKit.Place(new Vector3(0, 0.9f, -1.4f), new Vector3(length, 1.8f, 1.6f)), Color.White)]);
    }

    private static void Quay(SceneKit kit, GameObject side, float length)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            // The quay's stone face drops to the water; a low parapet and a railing above the ground.
            (kit.UnitBox, SceneKit.Place(new Vector3(0, -0.7f, -0.35f), new Vector3(length, 1.6f, 0.7f)), Color.FromHex("#8D8779")),
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 0.25f, -0.35f), new Vector3(length, 0.5f, 0.7f)), Color.FromHex("#A59F90")),
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 1.15f, -0.35f), new Vector3(length, 0.07f, 0.07f)), Color.FromHex("#2E3338")),
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 0.8f, -0.35f), new Vector3(length, 0.05f, 0.05f)), Color.FromHex("#2E3338")),
        };
        for (float x = -length / 2f + 0.5f; x < length / 2f; x += 2f)
        {
            parts.Add((kit.UnitBox, SceneKit.Place(new Vector3(x, 0.85f, -0.35f), new Vector3(0.07f, 0.7f, 0.07f)), Color.FromHex("#2E3338")));
        }
        Barrier(kit, side, "QuayWall", length, 0.8f, bottom: -1.5f);
        kit.Batch("BorderQuay" + length, side, kit.Material("quay stone", Color.White, 0.15f), parts);
    }

    private static void Water(SceneKit kit, GameObject side, float length)
    {
        float wide = length + 2f * Reach;
        kit.Batch("BorderWater" + length, side, kit.Material("river", Color.FromHex("#2F6E93"), 0.9f),
            [(kit.UnitBox, SceneKit.Place(new Vector3(0, -0.95f, -0.7f - Reach / 2f), new Vector3(wide, 0.1f, Reach)), Color.White)]);
        // The far shore: a green bank with low hills, so the water has an end.
        var shore = new List<(Mesh, Matrix4x4, Color)>
        {
            (kit.UnitBox, SceneKit.Place(new Vector3(0, -0.5f, -0.7f - 150f - Reach / 2f), new Vector3(wide, 1f, Reach - 300f)), Color.FromHex("#5E8C3A")),
        };
        AddHills(kit, shore, length, -190f, 60f, 14f, 7);
        kit.Batch("BorderShore" + length, side, kit.Material("far land", Color.White, 0.05f), shore);
    }

    private static void Hills(SceneKit kit, GameObject side, float length)
    {
        Barrier(kit, side, "Embankment", length, 1.0f);
        kit.Batch("BorderRetaining" + length, side, kit.Material("border masonry", Color.White, 0.1f),
        [
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 0.6f, -0.3f), new Vector3(length, 1.2f, 0.6f)), Color.FromHex("#9A927F")),
            (kit.UnitBox, SceneKit.Place(new Vector3(0, 1.25f, -0.3f), new Vector3(length, 0.1f, 0.7f)), Color.FromHex("#7F7B72")),
        ]);
        var land = new List<(Mesh, Matrix4x4, Color)>
        {
            (kit.UnitBox, SceneKit.Place(new Vector3(0, -0.02f, -0.6f - Reach / 2f), new Vector3(length + 2f * Reach, 0.04f, Reach)), Color.FromHex("#587F37")),
        };
        // Slopes rising straight from the retaining wall, then a higher ridge behind.
        AddHills(kit, land, length, -1f, 34f, 9f, 11);
        AddHills(kit, land, length, -70f, 70f, 24f, 5);
        kit.Batch("BorderHills" + length, side, kit.Material("far land", Color.White, 0.05f), land);
    }

    private static void Woods(SceneKit kit, GameObject side, float length, string name)
    {
        var land = new List<(Mesh, Matrix4x4, Color)>
        {
            (kit.UnitBox, SceneKit.Place(new Vector3(0, -0.02f, -0.6f - Reach / 2f), new Vector3(length + 2f * Reach, 0.04f, Reach)), Color.FromHex("#567D36")),
        };
        var random = new Random(length.GetHashCode());
        // Conifers in two staggered rows: over the wall only their crowns show.
        for (int row = 0; row < 2; row++)
        {
            for (float x = -length / 2f - 40f + row * 6f; x < length / 2f + 40f; x += 12f)
            {
                float z = -5f - row * 8f - (float)random.NextDouble() * 3f;
                float s = 0.9f + (float)random.NextDouble() * 0.6f;
                land.Add((kit.UnitCone, SceneKit.Place(new Vector3(x, 4.5f * s, z), new Vector3(4.5f * s, 9f * s, 4.5f * s)), Color.FromHex("#2F5D34")));
            }
        }
        AddHills(kit, land, length, -120f, 70f, 20f, 6);
        kit.Batch("BorderWoods" + name + length, side, kit.Material("far land", Color.White, 0.05f), land);
    }

    private static void Fields(SceneKit kit, GameObject side, float length)
    {
        var land = new List<(Mesh, Matrix4x4, Color)>();
        // Strips of crops and meadow running away from the fence, then hedgerows and hills.
        Color[] crops = [Color.FromHex("#7FA043"), Color.FromHex("#B9A25A"), Color.FromHex("#6C9A3E"), Color.FromHex("#A7B05C")];
        float w = (length + 2f * Reach) / 12f;
        for (int i = 0; i < 12; i++)
        {
            float x = -(length + 2f * Reach) / 2f + w * (i + 0.5f);
            land.Add((kit.UnitBox, SceneKit.Place(new Vector3(x, -0.02f, -2.2f - Reach / 2f), new Vector3(w, 0.04f, Reach)), crops[i % crops.Length]));
        }
        for (float z = -40f; z > -200f; z -= 55f)
        {
            land.Add((kit.UnitBox, SceneKit.Place(new Vector3(0, 0.7f, z), new Vector3(length + 2f * Reach, 1.4f, 1.2f)), Color.FromHex("#3C6B2F")));
        }
        AddHills(kit, land, length, -230f, 80f, 22f, 6);
        kit.Batch("BorderFields" + length, side, kit.Material("far land", Color.White, 0.05f), land);
    }

    /// <summary>A row of overlapping rounded hills along a side, <paramref name="z"/> metres out.</summary>
    private static void AddHills(SceneKit kit, List<(Mesh, Matrix4x4, Color)> parts, float length, float z, float width, float height, int seed)
    {
        var random = new Random(seed);
        Color[] greens = [Color.FromHex("#5F8A3B"), Color.FromHex("#547E35"), Color.FromHex("#6A9443")];
        for (float x = -length / 2f - width; x < length / 2f + width; x += width * 0.75f)
        {
            float h = height * (0.7f + (float)random.NextDouble() * 0.6f);
            float d = width * (0.8f + (float)random.NextDouble() * 0.4f);
            parts.Add((s_hill, SceneKit.Place(new Vector3(x, 0f, z - d / 2f), new Vector3(width, 2f * h, d)), greens[random.Next(greens.Length)]));
        }
    }
}
