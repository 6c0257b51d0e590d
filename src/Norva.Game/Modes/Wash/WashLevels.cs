using System.Collections.Immutable;
using System.Numerics;
using Norva.Game.Levels;

namespace Norva.Game.Modes.Wash;

/// <summary>What the car does at the end of a stretch of the autopilot's route.</summary>
public enum WashStop
{
    /// <summary>Through the mud pit into the wash bay.</summary>
    WashBay,
    FuelPump,
    TyreShop,
    /// <summary>Stop with all four wheels in the destination's zone.</summary>
    Park,
}

/// <summary>One stretch of the autopilot's route: ground points (x, z) along the right-hand lane to a station.</summary>
public sealed record WashLeg(WashStop Stop, ImmutableArray<Vector2> Waypoints);

/// <summary>
/// One car-service level: where the car starts, where each shared station stands for it (each
/// spot is the middle of the station's lane, facing the way the car drives through), its time
/// limit, its par time (the autopilot's own), and the autopilot's route through the stations
/// its number asks for.
/// </summary>
public sealed record WashLevel(
    int Number,
    Spot Spawn,
    Spot Mud,
    Spot WashStation,
    Spot FuelStation,
    Spot WorkShop,
    Spot Destination,
    int TimeLimitSeconds,
    float ParSeconds,
    ImmutableArray<WashLeg> Route);

/// <summary>The car-service levels on the town's street grid, in play order; level n is entry n-1.</summary>
public static class WashLevels
{
    /// <summary>Cars keep right: lane centres are this far right of a road's centre line.</summary>
    public const float LaneOffset = 3f;

    /// <summary>Where the car starts on its first stretch, from the first crossing.</summary>
    public const float SpawnFromCrossing = 14f;

    /// <summary>The wash bay lets the car out this far past the station's spot.</summary>
    public const float WashExitAhead = 12f;

    public static readonly ImmutableArray<WashLevel> All =
    [
        // Straight down one street: mud, wash, park.
        Level(1, 150, 38.6f, [(1, 1), (2, 1), (3, 1), (4, 1)], wash: 1, dest: 2, spareFuel: (1, 2, 2, 2), spareShop: (1, 3, 2, 3)),
        Level(2, 210, 60.6f, [(1, 2), (2, 2), (2, 3), (3, 3), (4, 3)], wash: 1, fuel: 2, dest: 3, spareShop: (3, 1, 4, 1)),
        Level(3, 230, 74.9f, [(4, 4), (3, 4), (2, 4), (2, 3), (1, 3)], wash: 1, shop: 2, dest: 3, spareFuel: (3, 1, 3, 2)),
        Level(4, 250, 76.2f, [(1, 4), (1, 3), (2, 3), (3, 3), (3, 2), (4, 2)], wash: 1, shop: 3, dest: 4, spareFuel: (1, 1, 2, 1)),
        Level(5, 240, 66.4f, [(4, 1), (4, 2), (3, 2), (2, 2), (2, 1), (1, 1)], wash: 1, fuel: 2, dest: 4, spareShop: (1, 4, 2, 4)),
        Level(6, 250, 77.2f, [(3, 4), (3, 3), (4, 3), (4, 2), (4, 1), (3, 1)], wash: 1, shop: 3, dest: 4, spareFuel: (1, 2, 2, 2)),
        Level(7, 250, 80.8f, [(2, 1), (2, 2), (1, 2), (1, 3), (1, 4), (2, 4)], wash: 2, shop: 3, dest: 4, spareFuel: (3, 3, 4, 3)),
        Level(8, 270, 81.0f, [(4, 3), (3, 3), (3, 4), (2, 4), (1, 4), (1, 3), (1, 2)], wash: 1, shop: 3, dest: 5, spareFuel: (2, 1, 3, 1)),
        Level(9, 300, 99.6f, [(1, 1), (1, 2), (2, 2), (3, 2), (3, 3), (3, 4), (4, 4)], wash: 1, fuel: 2, shop: 4, dest: 5),
        Level(10, 250, 75.1f, [(2, 4), (2, 3), (2, 2), (3, 2), (4, 2), (4, 3)], wash: 1, shop: 3, dest: 4, spareFuel: (1, 1, 1, 2)),
        Level(11, 320, 104.2f, [(4, 4), (4, 3), (3, 3), (2, 3), (2, 2), (1, 2), (1, 1), (2, 1)], wash: 1, fuel: 2, shop: 4, dest: 6),
        Level(12, 320, 101.4f, [(3, 1), (2, 1), (2, 2), (2, 3), (3, 3), (4, 3), (4, 4), (3, 4)], wash: 1, fuel: 3, shop: 4, dest: 6),
    ];

    /// <summary>Level n, or null outside the catalogue.</summary>
    public static WashLevel? Find(int number) => number >= 1 && number <= All.Length ? All[number - 1] : null;

    /// <summary>The timer's table: entry L is level L's limit; entry 0 (an empty "Level") repeats level 1's.</summary>
    public static int[] TimeTable() => [All[0].TimeLimitSeconds, .. All.Select(l => l.TimeLimitSeconds)];

    /// <summary>Road crossing (i, j): avenue i, street j of the town grid.</summary>
    public static Vector2 Crossing(int i, int j) => new(CityMap.RoadLine(i), CityMap.RoadLine(j));

    /// <summary>Heading (degrees, 0 facing -Z) of a direction on the ground.</summary>
    public static float HeadingOf(Vector2 direction) => MathF.Atan2(-direction.X, -direction.Y) * 180f / MathF.PI;

    /// <summary>Unit direction on the ground that a heading faces.</summary>
    public static Vector2 Facing(float heading) =>
        new(-MathF.Sin(heading * MathF.PI / 180f), -MathF.Cos(heading * MathF.PI / 180f));

    /// <summary>The right-hand side of a direction on the ground.</summary>
    public static Vector2 RightOf(Vector2 direction) => new(-direction.Y, direction.X);

    public static Vector2 Point(Spot s) => new(s.X, s.Z);

    /// <summary>A point <paramref name="ahead"/> metres in front of a spot.</summary>
    public static Vector2 Ahead(Spot s, float ahead) => Point(s) + Facing(s.Heading) * ahead;

    /// <summary>
    /// Builds a level from its path of crossings: the car starts on the first stretch, the mud pit
    /// stands in the middle of that stretch, each station the car visits in the middle of its
    /// stretch, and the stations it skips on a spare stretch off the path.
    /// </summary>
    private static WashLevel Level(
        int number,
        int limit,
        float par,
        (int I, int J)[] path,
        int wash,
        int dest,
        int fuel = -1,
        int shop = -1,
        (int, int, int, int)? spareFuel = null,
        (int, int, int, int)? spareShop = null)
    {
        var nodes = path.Select(p => Crossing(p.I, p.J)).ToArray();
        Spot Middle(int stretch) => LaneSpot(nodes[stretch], nodes[stretch + 1]);
        Spot Spare((int, int, int, int)? s) => s is var (a, b, c, d)
            ? LaneSpot(Crossing(a, b), Crossing(c, d))
            : throw new ArgumentException($"wash level {number} skips a station and names no spare stretch for it");

        var first = Vector2.Normalize(nodes[1] - nodes[0]);
        var spawnPoint = nodes[0] + first * SpawnFromCrossing + RightOf(first) * LaneOffset;
        var spawn = new Spot(spawnPoint.X, spawnPoint.Y, HeadingOf(first));

        var washSpot = Middle(wash);
        var legs = ImmutableArray.CreateBuilder<WashLeg>();
        legs.Add(Leg(WashStop.WashBay, spawnPoint, nodes, 1, wash, washSpot));
        var from = Ahead(washSpot, WashExitAhead);
        int next = wash + 1;
        foreach (var (stop, stretch) in new[] { (WashStop.FuelPump, fuel), (WashStop.TyreShop, shop), (WashStop.Park, dest) })
        {
            if (stretch < 0)
            {
                continue;
            }
            var spot = Middle(stretch);
            legs.Add(Leg(stop, from, nodes, next, stretch, spot));
            from = Point(spot);
            next = stretch + 1;
        }

        return new WashLevel(
            number,
            spawn,
            Middle(0),
            washSpot,
            fuel >= 0 ? Middle(fuel) : Spare(spareFuel),
            shop >= 0 ? Middle(shop) : Spare(spareShop),
            Middle(dest),
            limit,
            par,
            legs.ToImmutable());
    }

    /// <summary>The middle of the right-hand lane from crossing a to crossing b, facing b.</summary>
    private static Spot LaneSpot(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var p = (a + b) / 2f + RightOf(d) * LaneOffset;
        return new Spot(p.X, p.Y, HeadingOf(d));
    }

    /// <summary>From a point through the crossings that open stretches first..last, to the station's spot.</summary>
    private static WashLeg Leg(WashStop stop, Vector2 from, Vector2[] nodes, int first, int last, Spot station)
    {
        var points = ImmutableArray.CreateBuilder<Vector2>();
        points.Add(from);
        for (int k = first; k <= last; k++)
        {
            var into = Vector2.Normalize(nodes[k] - nodes[k - 1]);
            var outOf = Vector2.Normalize(nodes[k + 1] - nodes[k]);
            // Keep right through the crossing: a turn cuts across both lanes' offsets.
            var corner = Vector2.Dot(into, outOf) > 0.99f
                ? nodes[k] + RightOf(into) * LaneOffset
                : nodes[k] + (RightOf(into) + RightOf(outOf)) * LaneOffset;
            points.Add(corner);
        }
        points.Add(Point(station));
        return new WashLeg(stop, points.ToImmutable());
    }
}
