/*
 * Checks the wash level catalogue as pure data, without running an engine. One test covers
 * numbering, the variety of routes and the time table; the others run once per level number and
 * check its roads, route and time limit. Positions are compared as ground points, where the Y of a
 * Vector2 holds the world's Z. The per-level tests fetch a level by its number minus one, which
 * relies on the numbering that the catalogue test confirms.
 */
using System.Numerics;
using Norva.Game.Levels;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Tests.Wash;

public sealed class WashLevelsTests
{
    public static TheoryData<int> Levels => [.. WashLevels.All.Select(l => l.Number)];

    private static IEnumerable<(string Name, Spot Spot)> Stations(WashLevel l) =>
    [
        ("mud pit", l.Mud), ("wash station", l.WashStation), ("fuel station", l.FuelStation),
        ("workshop", l.WorkShop), ("destination", l.Destination),
    ];

    /// <summary>
    /// Projects p onto the line and clamps the result to the segment's ends. For p = (3, 4) and a
    /// segment from (0, 0) to (10, 0), t is 30 / 100 = 0.3, the nearest point is (3, 0) and the
    /// distance 4.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The lower bound on the divisor keeps a segment of zero length from dividing by zero; the
        // distance is then the one to a.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void Catalogue_numbers_levels_in_order_and_plays_every_route()
    {
        Assert.True(WashLevels.All.Length >= 12);
        Assert.Equal(Enumerable.Range(1, WashLevels.All.Length), WashLevels.All.Select(l => l.Number));
        var routes = WashLevels.All.Select(l => string.Join(">", WashRoute.Stations(l.Number))).ToHashSet();
        // Set equality works both ways: each of the four routes must occur in some level, and no
        // other route may.
        Assert.True(routes.SetEquals(["Park", "Fuel>Park", "TyreShop>Park", "Fuel>TyreShop>Park"]), string.Join(", ", routes));
        // The table has one entry more than there are levels, and its entry 0 holds the limit of
        // the first level.
        Assert.Equal(WashLevels.All.Length + 1, WashLevels.TimeTable().Length);
        Assert.Equal(WashLevels.All[0].TimeLimitSeconds, WashLevels.TimeTable()[0]);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_starts_on_a_road_and_its_route_reaches_each_station_along_the_roads(int number)
    {
        var level = WashLevels.All[number - 1];
        Assert.True(CityMap.IsOnRoad(level.Spawn.X, level.Spawn.Z, clearance: 1.5f), $"spawn {level.Spawn} is off the road");
        foreach (var (name, spot) in Stations(level))
        {
            Assert.True(CityMap.IsOnRoad(spot.X, spot.Z, clearance: 1.5f), $"{name} {spot} is off the road");
        }
        var spots = Stations(level).Select(s => WashLevels.Point(s.Spot)).ToArray();
        for (int i = 0; i < spots.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no station with itself.
            for (int k = i + 1; k < spots.Length; k++)
            {
                Assert.True(Vector2.Distance(spots[i], spots[k]) > 35f, $"two stations share a stretch on level {number}");
            }
        }

        // The route visits the bay, then the stations this level's number asks for, ending in the zone.
        var stops = level.Route.Select(l => l.Stop).ToArray();
        // A level whose stations are Fuel, TyreShop and Park must therefore stop at WashBay,
        // FuelPump, TyreShop and Park, in that order.
        var expected = new List<WashStop> { WashStop.WashBay };
        expected.AddRange(WashRoute.Stations(number).Select(s => s switch
        {
            WashRoute.Leg.Fuel => WashStop.FuelPump,
            WashRoute.Leg.TyreShop => WashStop.TyreShop,
            _ => WashStop.Park,
        }));
        Assert.Equal(expected, stops);

        var target = new Dictionary<WashStop, Spot>
        {
            [WashStop.WashBay] = level.WashStation,
            [WashStop.FuelPump] = level.FuelStation,
            [WashStop.TyreShop] = level.WorkShop,
            [WashStop.Park] = level.Destination,
        };
        Assert.Equal(WashLevels.Point(level.Spawn), level.Route[0].Waypoints[0]);
        foreach (var leg in level.Route)
        {
            var w = leg.Waypoints;
            Assert.Equal(WashLevels.Point(target[leg.Stop]), w[^1]);
            for (int i = 0; i + 1 < w.Length; i++)
            {
                // Two neighbouring waypoints must share X or Z, so every stretch runs parallel to
                // an axis and turns happen only at waypoints.
                bool straight = MathF.Abs(w[i].X - w[i + 1].X) < 0.01f || MathF.Abs(w[i].Y - w[i + 1].Y) < 0.01f;
                Assert.True(straight, $"level {number}: {w[i]} to {w[i + 1]} is not along one road");
                // Samples the stretch at steps of a twentieth of its length, which is every 10 m
                // on a stretch of 200 m.
                for (float t = 0f; t <= 1f; t += 0.05f)
                {
                    var p = Vector2.Lerp(w[i], w[i + 1], t);
                    Assert.True(CityMap.IsOnRoad(p.X, p.Y, clearance: 1.5f), $"level {number}: {p} on the way to the {leg.Stop} is off the road");
                }
            }
            // The car arrives facing the way the station lets it through.
            var arrival = Vector2.Normalize(w[^1] - w[^2]);
            // Both directions have unit length, so 0.99 leaves about 8 degrees between the last
            // stretch and the station's heading.
            Assert.True(Vector2.Dot(arrival, WashLevels.Facing(target[leg.Stop].Heading)) > 0.99f, $"level {number} enters the {leg.Stop} from the wrong side");
        }

        // The mud pit comes before the bay on the first stretch; nothing else is driven through out of turn.
        var first = level.Route[0].Waypoints;
        Assert.True(DistanceToSegment(WashLevels.Point(level.Mud), first[0], first[1]) < 0.5f);
        // Being on the first stretch is not enough: a spawn too near the pit could set it off
        // before the player drives.
        Assert.True(Vector2.Distance(first[0], WashLevels.Point(level.Mud)) > 12f, "spawn too close to the mud pit's trigger");
        for (int k = 0; k < level.Route.Length; k++)
        {
            var w = level.Route[k].Waypoints;
            foreach (var (name, spot) in Stations(level))
            {
                var p = WashLevels.Point(spot);
                bool ownStop = target[level.Route[k].Stop] == spot;
                // A leg may touch the station it starts from. The second leg is also excused for
                // the bay when its first waypoint is not exactly the bay's point.
                bool leftFrom = w[0] == p || (k > 0 && spot == level.WashStation && k == 1);
                bool mud = k == 0 && spot == level.Mud;
                if (ownStop || leftFrom || mud)
                {
                    continue;
                }
                for (int i = 0; i + 1 < w.Length; i++)
                {
                    // On a leg from the bay to the pump, this leaves the mud pit, the workshop and
                    // the destination to be passed at more than 20 m.
                    Assert.True(DistanceToSegment(p, w[i], w[i + 1]) > 20f, $"level {number} drives through the {name} on the way to the {level.Route[k].Stop}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Time_limit_covers_driving_the_route_and_every_station_stop(int number)
    {
        var level = WashLevels.All[number - 1];
        // Zipping the waypoints with themselves shifted by one pairs each with its successor, so
        // the sum is the length actually driven.
        float length = level.Route.Sum(leg => leg.Waypoints.Zip(leg.Waypoints.Skip(1), Vector2.Distance).Sum());
        // 8 m/s through town, 20 s in the bay, 12.5 s at the pump, 26 s in the shop, 4 s of objective and 3 s to park.
        float stops = 20f + 4f + 3f + level.Route.Sum(l => l.Stop switch { WashStop.FuelPump => 12.5f, WashStop.TyreShop => 26f, _ => 0f });
        // A route of 800 m with no stop but the bay and the park needs 100 + 27 = 127 s, so its
        // limit must exceed 190.5 s.
        float needed = length / 8f + stops;
        Assert.True(level.TimeLimitSeconds > 1.5f * needed, $"level {number}: {level.TimeLimitSeconds} s for about {needed:0} s of driving and waiting");
    }
}
