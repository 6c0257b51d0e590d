/*
 * Checks the level catalogues as plain data, with no engine or physics run. The stunt test walks
 * each course segment by segment, then places its gates, finish and coins on it through Locate.
 * The parking test samples the autopilot's line through Samples and measures it against obstacles
 * and traffic with DistanceToBox and DistanceToSegment. Both also compare the help text with the
 * layout, so moving a prop may call for new wording. Ground points are Vector2 values whose Y
 * holds the world Z.
 */
using System.Numerics;
using Norva.Game.Levels;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Tests.Gameplay;

public sealed class LevelCatalogueTests
{
    /// <summary>
    /// The sampled line is the path of the car's centre, so this comes off a measured distance to
    /// give the gap beside the body: 1.8 m to a box leaves 0.8 m.
    /// </summary>
    private const float CarHalfWidth = 1.0f;

    [Fact]
    public void Both_catalogues_hold_ten_levels_or_more_numbered_from_one_with_their_mode()
    {
        Assert.Equal("Stunt", StuntLevels.Catalogue.Mode);
        Assert.Equal("Parking", ParkingLevels.Catalogue.Mode);
        foreach (var catalogue in new[] { StuntLevels.Catalogue, ParkingLevels.Catalogue })
        {
            Assert.True(catalogue.Levels.Length >= 10, $"{catalogue.Mode}: {catalogue.Levels.Length} levels");
            // Numbers must run from 1 without gaps or repeats, because other code finds level n at
            // index n - 1.
            Assert.Equal(Enumerable.Range(1, catalogue.Levels.Length), catalogue.Levels.Select(l => l.Number));
            Assert.All(catalogue.Levels, l => Assert.False(string.IsNullOrWhiteSpace(l.Objective) || string.IsNullOrWhiteSpace(l.Help)));
            // Two lines of the help hint's box.
            Assert.All(catalogue.Levels, l => Assert.True(l.Help.Length <= 115, $"{catalogue.Mode} {l.Number}: the help runs over its box: {l.Help}"));
        }
    }

    [Fact]
    public void Every_stunt_course_is_one_drivable_line_from_the_ground_through_its_gates_to_the_pad()
    {
        // Half the ground less a 15 m margin, measured from the centre at the origin.
        float inside = StuntPark.GroundSize / 2f - 15f;
        foreach (var level in StuntLevels.All)
        {
            string where = $"stunt level {level.Number}";
            var track = level.Track;
            // Compared exactly, so the spawn and the first segment have to be given the same
            // coordinates; the course also starts at height zero.
            Assert.Equal(new Vector2(level.Spawn.X, level.Spawn.Z), track[0].From);
            Assert.Equal(0f, track[0].HeightFrom);
            for (int i = 0; i < track.Length; i++)
            {
                var t = track[i];
                // Testing the far end is enough for later segments, since the next one must start
                // where this one stops.
                Assert.True(MathF.Abs(t.To.X) < inside && MathF.Abs(t.To.Y) < inside, $"{where}: segment {i} leaves the park");
                if (i > 0)
                {
                    Assert.True(Vector2.Distance(track[i - 1].To, t.From) < 1e-3f && MathF.Abs(track[i - 1].HeightTo - t.HeightFrom) < 1e-3f, $"{where}: a step at segment {i}");
                }
                // Taken without sign, so steep descents fail like steep climbs. A rise of 2 m over
                // 10 m gives 0.2, the steepest allowed; gaps are exempt because nothing is driven
                // on there.
                float slope = MathF.Abs(t.HeightTo - t.HeightFrom) / t.Length;
                if (t.Surface != TrackSurface.Gap)
                {
                    Assert.True(slope <= 0.2f, $"{where}: segment {i} is a wall ({slope:0.00})");
                }
                else
                {
                    // The kicker before it throws the car over the gap with its rear axle clear and a margin.
                    var kicker = track[i - 1];
                    // The take-off angle comes from the segment before the gap, so a gap cannot be
                    // the first segment of a course.
                    float angle = MathF.Atan((kicker.HeightTo - kicker.HeightFrom) / kicker.Length);
                    float v = kicker.Speed;
                    float vy = v * MathF.Sin(angle);
                    float drop = t.HeightFrom - t.HeightTo;
                    // Time until the car has fallen by drop, the later root of the throw equation.
                    // A kicker rising 2 m over 10 m at 15 m/s gives vy = 2.94 and, landing level,
                    // 0.60 s of flight and 8.8 m of reach, enough for a 5.8 m gap with the 3 m
                    // margin. A landing above the top of the arc gives NaN, which fails the
                    // comparison below.
                    float flight = (vy + MathF.Sqrt(vy * vy + 2f * 9.81f * drop)) / 9.81f;
                    Assert.True(v * MathF.Cos(angle) * flight >= t.Length + 3f, $"{where}: the jump at segment {i} falls short at {v} m/s");
                    // A jump must come down on a real surface at least 10 m long, so neither a
                    // second gap nor the end of the course may follow it.
                    Assert.True(i + 1 < track.Length && track[i + 1].Surface != TrackSurface.Gap && track[i + 1].Length >= 10f, $"{where}: nowhere to land after segment {i}");
                }
                if (t.Surface == TrackSurface.Plank)
                {
                    Assert.True(t.Speed <= 8f, $"{where}: the plank at segment {i} is taken too fast");
                }
            }

            // Gates stand on the track, in route order, the last before the finish.
            float previous = -1f;
            foreach (var gate in level.Checkpoints)
            {
                var (along, distance, height) = Locate(track, new Vector2(gate.At.X, gate.At.Z));
                Assert.True(distance < 0.05f && MathF.Abs(height - gate.Height) < 0.05f, $"{where}: gate at {gate.At} is off the track");
                // Strictly greater, so two gates at one place fail too; previous starts at -1 to
                // let a gate stand at distance zero.
                Assert.True(along > previous, $"{where}: gate at {gate.At} is out of order");
                previous = along;
            }
            Assert.True(level.Checkpoints.Length >= 3, $"{where}: too few gates");
            Assert.True(level.Coins.Length >= 3, $"{where}: too few coins");
            var (finishAlong, finishOff, finishHeight) = Locate(track, new Vector2(level.Finish.X, level.Finish.Z));
            // previous now holds the last gate's distance, so the finish has to lie beyond it, and
            // exactly at ground height.
            Assert.True(finishOff < 0.05f && finishHeight == 0f && finishAlong > previous, $"{where}: the finish pad is off the course's end");

            // Coins float over the line, low enough for the car to take.
            foreach (var coin in level.Coins)
            {
                var (_, distance, height) = Locate(track, new Vector2(coin.X, coin.Z));
                // Height is measured from the track top under the coin, so a coin over a raised
                // deck has to be raised with it.
                Assert.True(distance < 1f && coin.Y - height is > 0.3f and < 2.5f, $"{where}: coin at ({coin.X}, {coin.Y}, {coin.Z}) is out of reach");
            }

            // Between an average of 12 m/s (flat out) and 2.5 m/s (a stroll) over the course.
            float length = track.Sum(t => t.Length);
            // A 300 m course may have a limit from 25 s to 120 s.
            Assert.InRange(level.TimeLimitSeconds, length / 12f, length / 2.5f);

            // Equality checks both directions: the word must appear when the feature exists and
            // must be absent when it does not. The match is case-sensitive.
            Assert.Equal(level.Jumps > 0, level.Help.Contains("kicker", StringComparison.Ordinal));
            Assert.Equal(level.HasPlank, level.Help.Contains("plank", StringComparison.Ordinal));
            Assert.Equal(level.HasBankedTurn, level.Help.Contains("bank", StringComparison.Ordinal));
            Assert.Contains($"{level.Checkpoints.Length} gates", level.Help, StringComparison.Ordinal);
        }
        // Harder as they go: longer courses, more jumps and planks, less time per metre.
        var first = StuntLevels.All[0];
        var last = StuntLevels.All[^1];
        Assert.True(last.Track.Sum(t => t.Length) > 1.5f * first.Track.Sum(t => t.Length));
        Assert.True(last.Jumps >= 2 && last.HasPlank && last.HasBankedTurn);
        // Compares seconds allowed per metre, so the last level may have the longer limit and
        // still be the tighter one.
        Assert.True(last.TimeLimitSeconds / last.Track.Sum(t => t.Length) < first.TimeLimitSeconds / first.Track.Sum(t => t.Length));
    }

    [Fact]
    public void Every_parking_line_keeps_clear_of_what_it_must_not_touch_and_ends_in_the_bay()
    {
        float inside = CarPark.GroundSize / 2f - 15f;
        foreach (var level in ParkingLevels.All)
        {
            string where = $"parking level {level.Number}";
            Assert.True(MathF.Abs(level.Spawn.X) < inside && MathF.Abs(level.Spawn.Z) < inside, $"{where}: spawn off the lot");
            Assert.True(level.HitLimit > 3, $"{where}: one barrier would fail it");
            var bay = new Vector2(level.Bay.X, level.Bay.Z);
            // Legs are joined in driving order, so the first point is the spawn and the last is
            // where the car should stop.
            var line = level.Legs.SelectMany(l => l.Points).ToList();
            Assert.Equal(new Vector2(level.Spawn.X, level.Spawn.Z), line[0]);
            Assert.True(Vector2.Distance(line[^1], bay) < ParkingCourse.BayDepth / 2f, $"{where}: the line stops outside the bay");
            Assert.Equal(level.Reverse, level.Legs[^1].Reverse);

            // Each entry pairs a spot with its footprint in metres, across then along its heading.
            // A new kind of obstacle has to be added here to be checked.
            var obstacles = level.Cones.Select(c => (c, new Vector2(0.8f, 0.8f), "cone"))
                .Concat(level.Blocks.Select(b => (b, new Vector2(2.4f, 1.2f), "barrier")))
                .Concat(level.RoadBlocks.Select(b => (b, new Vector2(4.5f, 1.5f), "road block")))
                .Concat(level.Parked.Select(p => (p, new Vector2(1.8f, 4.2f), "parked car")));
            foreach (var (spot, size, what) in obstacles)
            {
                // DistanceToBox returns zero inside a box, so a line running through an obstacle
                // gives -1 and fails.
                float clearance = Samples(level).Min(p => DistanceToBox(p, spot, size)) - CarHalfWidth;
                // Only the two cars either side of the bay stand tight.
                bool bayside = what == "parked car" && Vector2.Distance(new Vector2(spot.X, spot.Z), bay) < 4f;
                Assert.True(clearance >= (bayside ? 0.3f : 0.6f), $"{where}: the line passes {clearance:0.00} m from a {what} at {spot}");
            }
            foreach (var run in level.Traffic)
            {
                var from = new Vector2(run.From.X, run.From.Z);
                var to = new Vector2(run.To.X, run.To.Z);
                // Traffic must stay away from where the car starts and parks, yet the next check
                // wants it within 1 m of the line somewhere, so that the player really meets it.
                Assert.True(DistanceToSegment(bay, from, to) > 8f && DistanceToSegment(line[0], from, to) > 15f, $"{where}: traffic runs over the spawn or the bay");
                Assert.True(Samples(level).Any(p => DistanceToSegment(p, from, to) < 1f), $"{where}: the traffic never crosses the way");
            }

            // The hint names what stands first in the way, on the side it really stands.
            var first = Samples(level).Select((p, i) => (p, i)).SelectMany(s => level.Blocks.Concat(level.RoadBlocks).Select(h => (h, s.i, d: Vector2.Distance(s.p, new Vector2(h.X, h.Z))))).Where(x => x.d < 3.5f).OrderBy(x => x.i).FirstOrDefault();
            // Index of the earliest sample within 3.5 m of a cone. int.MaxValue stands for no cone
            // near the line, so any barrier found then counts as coming first.
            var cones = level.Cones.Select(c => Samples(level).Select((p, i) => (i, d: Vector2.Distance(p, new Vector2(c.X, c.Z)))).Where(x => x.d < 3.5f).Select(x => x.i).DefaultIfEmpty(int.MaxValue).Min()).DefaultIfEmpty(int.MaxValue).Min();
            // With no barrier near the line, first is the default tuple and its distance is 0,
            // which skips the check.
            if (first.d > 0f && first.i < cones && !level.Help.StartsWith("Two cones", StringComparison.Ordinal))
            {
                var samples = Samples(level).ToList();
                // Direction of travel from the samples either side, with the indices clamped so
                // the ends of the line work too.
                var dir = samples[Math.Min(first.i + 1, samples.Count - 1)] - samples[Math.Max(first.i - 1, 0)];
                var to = new Vector2(first.h.X, first.h.Z) - samples[first.i];
                // The sign of the cross product gives the side. Heading towards -Z, dir is (0,
                // -1); a barrier at +X gives to = (1, 0) and a result of 1, so right.
                string side = dir.X * to.Y - dir.Y * to.X > 0 ? "right" : "left";
                Assert.Contains($"on the {side} of your lane", level.Help, StringComparison.Ordinal);
            }
            Assert.Equal(level.Reverse, level.Help.Contains("Back into the bay", StringComparison.Ordinal));
        }
        Assert.True(ParkingLevels.All[^1].HitLimit < ParkingLevels.All[0].HitLimit);
        Assert.Contains(ParkingLevels.All, l => l.Reverse);
    }

    [Fact]
    public void Time_table_gives_entry_L_to_level_L()
    {
        var catalogue = ParkingLevels.Catalogue;
        var table = catalogue.TimeTable();

        // There is one entry more than there are levels: slot 0 repeats level 1's limit, so a
        // level number indexes the table directly.
        Assert.Equal(catalogue.Levels.Length + 1, table.Length);
        Assert.Equal(catalogue.Levels[0].TimeLimitSeconds, table[0]);
        Assert.All(catalogue.Levels, l => Assert.Equal(l.TimeLimitSeconds, table[l.Number]));
    }

    /// <summary>Points every half metre along the autopilot's whole line.</summary>
    private static IEnumerable<Vector2> Samples(ParkingLevel level)
    {
        foreach (var leg in level.Legs)
        {
            for (int i = 0; i + 1 < leg.Points.Length; i++)
            {
                var a = leg.Points[i];
                var b = leg.Points[i + 1];
                // Rounds down, so a 1.7 m stretch gets 3 steps of 0.57 m; at least one step keeps
                // the division below valid for very short stretches.
                int n = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.5f));
                // Both ends are included, so a shared corner comes out twice; callers that use
                // sample indices count it twice as well.
                for (int k = 0; k <= n; k++)
                {
                    yield return Vector2.Lerp(a, b, k / (float)n);
                }
            }
        }
    }

    /// <summary>Distance from a point to a box of <paramref name="size"/> (across, along) standing at a spot, turned by its heading.</summary>
    private static float DistanceToBox(Vector2 p, Spot spot, Vector2 size)
    {
        // The offset is split along the box's own axes, and half the size is taken off each part.
        // For a 2.4 by 1.2 box, a point 3 m to the side and 1 m ahead leaves 1.8 and 0.4, so 1.84
        // m.
        var f = WashLevels.Facing(spot.Heading);
        var r = WashLevels.RightOf(f);
        var d = p - new Vector2(spot.X, spot.Z);
        float across = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, r)) - size.X / 2f);
        float along = MathF.Max(0f, MathF.Abs(Vector2.Dot(d, f)) - size.Y / 2f);
        return MathF.Sqrt(across * across + along * along);
    }

    /// <summary>Where a ground point is on the course: distance along it, distance off its centre line, the top's height there.</summary>
    private static (float Along, float Distance, float Height) Locate(IReadOnlyList<TrackSegment> track, Vector2 p)
    {
        var best = (Along: 0f, Distance: float.MaxValue, Height: 0f);
        float start = 0f;
        foreach (var t in track)
        {
            var ab = t.To - t.From;
            // Clamping keeps the nearest point on the segment itself rather than on its endless
            // extension.
            float u = Math.Clamp(Vector2.Dot(p - t.From, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector2.Distance(p, t.From + ab * u);
            // A later segment wins only when nearer by over a millimetre, so a point on a joint
            // stays with the earlier segment and rounding cannot flip the choice.
            if (d < best.Distance - 1e-3f)
            {
                best = (start + u * t.Length, d, t.HeightAt(u));
            }
            start += t.Length;
        }
        return best;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The floor on the divisor turns a segment of no length into a plain distance to its start
        // point.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
