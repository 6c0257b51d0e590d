/*
 * Decorates the scene from a ParkingLevel, reading its layout and changing none of it. Build first
 * marks the ground the course uses in a Clearance, then hands that to a Dressing and also queries
 * it directly before placing a lamp, tree or billboard. Paint is gathered in one list and batched
 * as a single mesh. Everything from the billboards outward is spaced from one centre and reach,
 * worked out from the aisles, with Offices adding the outermost ring. Footprints of cars and
 * offices go to the Dressing before the closing Shade call.
 */
using System.Numerics;
using Norva.Game.Scenes;
using Norva.Game.Scenes.Menus;

namespace Norva.Game.Modes.Parking;

/// <summary>
/// A parking level's paint and surroundings: a painted bay under every parked car, arrows down
/// the aisles, lamps and trees on islands beyond the rows, signs and billboards, and office blocks
/// round the lot, all kept off the aisles, the bay and what the level places on them.
/// </summary>
internal static class CarParkDressing
{
    public static void Build(SceneKit kit, GameObject parent, ParkingLevel level)
    {
        var root = kit.Engine.Create("Dressing", parent);
        var clear = new Dressing.Clearance();
        // The aisles with their rows of bays either side.
        foreach (var (from, to) in level.Aisles)
        {
            clear.Strip(from, to, ParkingCourse.AisleHalf + ParkingCourse.BayDepth);
        }
        // FinishBay adds a bay and parked cars but no aisle, so on that last stretch these spots,
        // not a strip, mark the ground as taken.
        clear.Spot(new Vector2(level.Spawn.X, level.Spawn.Z), 8f).Spot(new Vector2(level.Bay.X, level.Bay.Z), 8f);
        foreach (var p in level.Parked)
        {
            clear.Spot(new Vector2(p.X, p.Z), 3f);
        }
        foreach (var patrol in level.Traffic)
        {
            // Traffic runs 20 m either side of the aisle by default, well past the 10.2 m the
            // aisle strips cover, so its path needs a strip of its own.
            clear.Strip(new Vector2(patrol.From.X, patrol.From.Z), new Vector2(patrol.To.X, patrol.To.Z), 4f);
        }
        foreach (var c in level.Cones.Concat(level.Blocks).Concat(level.RoadBlocks))
        {
            clear.Spot(new Vector2(c.X, c.Z), 2f);
        }
        var d = new Dressing(kit, root, clear);
        foreach (var p in level.Parked)
        {
            d.Foot(new Vector2(p.X, p.Z), new Vector2(1.8f, 4.2f), p.Heading);
        }

        // Bay lines under the parked cars and arrows down the aisles: one mesh of white paint.
        var paint = new List<(Mesh, Matrix4x4, Color)>();
        foreach (var p in level.Parked)
        {
            // The paint is 0.01 thick and centred at 0.012, which leaves its underside at 0.007,
            // just clear of the ground plane at zero.
            var at = new Vector3(p.X, 0.012f, p.Z);
            var turn = Matrix4x4.CreateRotationY(p.Heading * MathUtil.Deg2Rad);
            foreach (float side in new[] { -1.35f, 1.35f })
            {
                // The sideways shift comes before the turn, so the two lines stay 2.7 m apart on
                // either side of the car whatever its heading. With cars 3.2 m apart, neighbouring
                // bays keep separate lines.
                paint.Add((kit.UnitBox, Matrix4x4.CreateScale(0.12f, 0.01f, ParkingCourse.BayDepth) * Matrix4x4.CreateTranslation(side, 0f, 0f) * turn * Matrix4x4.CreateTranslation(at), Color.White));
            }
        }
        foreach (var (from, to) in level.Aisles)
        {
            float length = Vector2.Distance(from, to);
            // Arrows need 8 m before them and 6 m after, so shorter aisles get none, such as the 9
            // m stubs a turn adds. The check also keeps a zero length away from Normalize, which
            // would give NaN.
            if (length < 14f)
            {
                continue;
            }
            var dir = Vector2.Normalize(to - from);
            float yaw = MathF.Atan2(dir.X, dir.Y);
            for (float a = 8f; a < length - 6f; a += 22f)
            {
                var p = from + dir * a;
                var place = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p.X, 0.012f, p.Y);
                // A shaft and two barbs, pointing along the aisle.
                paint.Add((kit.UnitBox, Matrix4x4.CreateScale(0.3f, 0.01f, 2.6f) * place, Color.White));
                foreach (float s in new[] { -1f, 1f })
                {
                    paint.Add((kit.UnitBox, Matrix4x4.CreateScale(0.3f, 0.01f, 1.3f) * Matrix4x4.CreateRotationY(s * 0.7f) * Matrix4x4.CreateTranslation(s * 0.42f, 0f, 1.05f) * place, Color.White));
                }
            }
        }
        if (paint.Count > 0)
        {
            kit.Batch("LotPaint", root, kit.Material("lot paint", Color.FromHex("#E8E8E0"), 0.2f, emission: Color.FromHex("#303030")), paint);
        }

        // Islands of lamps and trees just beyond the rows, every so often.
        int n = 0;
        foreach (var (from, to) in level.Aisles)
        {
            float length = Vector2.Distance(from, to);
            if (length < 1f)
            {
                continue;
            }
            var dir = Vector2.Normalize(to - from);
            var right = new Vector2(-dir.Y, dir.X);
            // A 24 m aisle gets one station, at 6 m; a 30 m aisle gets two, at 6 and 24 m.
            for (float a = 6f; a < length; a += 18f, n++)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    // 5 + 5.2 + 3.5 puts the island 13.7 m from the centre line, 3.5 m behind the
                    // bays.
                    var p = from + dir * a + right * side * (ParkingCourse.AisleHalf + ParkingCourse.BayDepth + 3.5f);
                    if (!clear.Free(p, 1.5f, 1f))
                    {
                        continue;
                    }
                    if (n % 2 == 0)
                    {
                        d.Lamp(p, Dressing.Yaw(-right * side));
                    }
                    else
                    {
                        d.Tree(p, 0.9f, n % 4 == 1);
                    }
                }
            }
        }

        // Seeded inside out so that the first aisle replaces both corners; at least one aisle is
        // needed for the centre and reach to mean anything.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (from, to) in level.Aisles)
        {
            min = Vector2.Min(min, Vector2.Min(from, to));
            max = Vector2.Max(max, Vector2.Max(from, to));
        }
        var centre = (min + max) / 2f;
        // Half the diagonal of the box round the aisles, plus 10.2 m for the rows: a circle of
        // this radius holds every aisle and its bays. A 40 by 30 m box gives 25 + 10.2 = 35.2 m.
        float reach = Vector2.Distance(min, max) / 2f + ParkingCourse.AisleHalf + ParkingCourse.BayDepth;

        // Billboards at the lot's corners, facing in.
        PosterMood[] moods = [PosterMood.Evening, PosterMood.Noon];
        for (int i = 0; i < 4; i++)
        {
            // The half step puts the four boards on the diagonals, at 45, 135, 225 and 315
            // degrees.
            float a = (i + 0.5f) * MathF.Tau / 4f;
            var at = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (reach + 14f);
            if (clear.Free(at, 4f, 2f))
            {
                d.Billboard(at, centre - at, MenuArt.Poster(moods[i % moods.Length]));
            }
        }
        d.Woods(centre, reach + 8f, reach + 30f, 40, level.Number * 104729);
        // Offices are at most 20 m deep, so a centre at reach + 42 or more keeps their inner walls
        // beyond the reach + 30 given to the woods.
        Offices(kit, root, d, centre, reach + 42f, level.Number);
        d.Shade("ParkContactShade");
    }

    /// <summary>A ring of office blocks round the lot, their windows painted on.</summary>
    private static void Offices(SceneKit kit, GameObject parent, Dressing d, Vector2 centre, float radius, int seed)
    {
        // Seeded from the level number, so a level gets the same offices on each load. Adding or
        // reordering draws below changes the skyline of every level.
        var rng = new Random(seed * 31 + 5);
        string[] walls = ["#B8A99A", "#9FB1BC", "#C9C1B1", "#8E9AAF", "#D6CFC4"];
        var roof = kit.Material("office roof", Color.FromHex("#4B4E53"));
        const int blocks = 14;
        for (int i = 0; i < blocks; i++)
        {
            // Slots are about 25.7 degrees apart and the jitter stays under 11.5, so blocks keep
            // their order round the ring.
            float a = i * MathF.Tau / blocks + (float)rng.NextDouble() * 0.2f;
            var at = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (radius + (float)rng.NextDouble() * 10f);
            float w = 14f + (float)rng.NextDouble() * 10f;
            float depth = 12f + (float)rng.NextDouble() * 8f;
            float h = 10f + rng.Next(5) * 4f;
            float yaw = a * MathUtil.Rad2Deg;
            var body = kit.Material($"office {walls[i % walls.Length]}", Color.FromHex(walls[i % walls.Length]), 0.1f);
            body.MainTexture = Facades.Texture;
            var size = new Vector3(w, h, depth);
            var b = kit.Shape("Office", parent, Facades.Mesh(h), body, new Vector3(at.X, h / 2f, at.Y), size, yaw);
            b.AddComponent<BoxCollider>().Size = Vector3.One;
            // Centred 0.2 above the wall top and 0.4 thick, the slab rests on the walls and
            // overhangs them by 0.2 on each side.
            kit.Shape("OfficeRoof", parent, kit.UnitBox, roof, new Vector3(at.X, h + 0.2f, at.Y), new Vector3(w + 0.4f, 0.4f, depth + 0.4f), yaw);
            d.Foot(at, new Vector2(w, depth), yaw);
        }
    }
}
