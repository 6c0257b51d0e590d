using System.Numerics;
using Norva.Game.Scenes;
using Norva.Game.Scenes.Menus;

namespace Norva.Game.Modes.Stunt;

/// <summary>
/// A stunt level's surroundings: grandstands at the start and the finish, flags, tyre stacks and
/// barriers along the ground stretches, billboards, trees and lamps round the course and low hills
/// beyond, all kept off the course, its pits, gates, coins and the finish pad.
/// </summary>
internal static class StuntDressing
{
    public static void Build(SceneKit kit, GameObject parent, StuntLevel level)
    {
        var root = kit.Engine.Create("Dressing", parent);
        var clear = new Dressing.Clearance();
        foreach (var seg in level.Track)
        {
            // Pits are wide: the gravel runs out well past the track.
            clear.Strip(seg.From, seg.To, seg.Surface == TrackSurface.Gap ? seg.Width / 2f + 12f : seg.Width / 2f + 2f);
        }
        var spawn = new Vector2(level.Spawn.X, level.Spawn.Z);
        var finish = new Vector2(level.Finish.X, level.Finish.Z);
        clear.Spot(spawn, 8f).Spot(finish, 12f);
        foreach (var g in level.Checkpoints)
        {
            clear.Spot(new Vector2(g.At.X, g.At.Z), g.Width / 2f + 3f);
        }
        foreach (var c in level.Coins)
        {
            clear.Spot(new Vector2(c.X, c.Z), 3f);
        }
        foreach (var s in level.Scenery)
        {
            var along = Wash.WashLevels.Facing(s.At.Heading);
            var from = new Vector2(s.At.X, s.At.Z);
            clear.Strip(from - along * 6f, from + along * (s.Long * 12.4f), 3f);
        }
        var d = new Dressing(kit, root, clear);

        // Grandstands beside the start and the finish, on whichever side has room.
        var first = level.Track[0];
        var last = level.Track[^1];
        Stand(d, spawn + first.Direction * 12f, first.Direction, first.Width);
        Stand(d, finish, last.Direction, last.Width + 6f);

        // Trackside along every stretch: flags, tyre stacks at the kickers' run-ups, barriers, lamps.
        int n = 0;
        foreach (var seg in level.Track)
        {
            if (seg.Surface == TrackSurface.Gap)
            {
                continue;
            }
            var dir = seg.Direction;
            var right = new Vector2(-dir.Y, dir.X);
            for (float a = 4f; a < seg.Length - 2f; a += 13f, n++)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    var p = seg.From + dir * a + right * side * (seg.Width / 2f + 4.5f);
                    if (!clear.Free(p, 1.6f, 2f))
                    {
                        continue;
                    }
                    switch ((n + (side > 0 ? 1 : 0)) % 4)
                    {
                        case 0:
                            d.Flag(p, n);
                            break;
                        case 1:
                            d.TyreStack(p, dir);
                            break;
                        case 2:
                            d.Barrier(p, dir, n);
                            d.Barrier(p + dir * 3.1f, dir, n + 1);
                            break;
                        default:
                            if (n % 8 == 3)
                            {
                                d.Lamp(p, Dressing.Yaw(-right * side));
                            }
                            else
                            {
                                d.Flag(p, n + 2);
                            }
                            break;
                    }
                }
            }
        }

        // Billboards facing the longest stretches, set back from them.
        PosterMood[] moods = [PosterMood.Noon, PosterMood.Dusk, PosterMood.Harbour];
        int boards = 0;
        foreach (var seg in level.Track.Where(t => t.Surface != TrackSurface.Gap).OrderByDescending(t => t.Length).Take(3))
        {
            var dir = seg.Direction;
            var right = new Vector2(-dir.Y, dir.X);
            foreach (float side in new[] { 1f, -1f })
            {
                var p = (seg.From + seg.To) / 2f + right * side * (seg.Width / 2f + 16f);
                if (clear.Free(p, 4f, 2f))
                {
                    d.Billboard(p, -right * side, MenuArt.Poster(moods[boards++ % moods.Length]));
                    break;
                }
            }
        }

        // Woods round the course, and hills beyond them where the haze begins.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var seg in level.Track)
        {
            min = Vector2.Min(min, Vector2.Min(seg.From, seg.To));
            max = Vector2.Max(max, Vector2.Max(seg.From, seg.To));
        }
        var centre = (min + max) / 2f;
        float reach = Vector2.Distance(min, max) / 2f;
        d.Woods(centre, 12f, reach + 45f, 70, level.Number * 7919);
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f + level.Number;
            var at = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (reach + 95f + i % 3 * 18f);
            d.Hill(at, 40f + i % 4 * 12f, 12f + i % 3 * 6f);
        }
        // The level's container stacks and the rows under container decks sit on the grass too.
        foreach (var s in level.Scenery)
        {
            var along = Wash.WashLevels.Facing(s.At.Heading);
            var from = new Vector2(s.At.X, s.At.Z);
            d.Foot(from + along * ((s.Long - 1) * 6.2f), new Vector2(2.44f, (s.Long - 1) * 12.4f + 12.2f), s.At.Heading);
        }
        foreach (var seg in level.Track)
        {
            if (seg.Surface == TrackSurface.Containers)
            {
                d.Foot((seg.From + seg.To) / 2f, new Vector2(7.44f, seg.Length), Dressing.Yaw(seg.Direction));
            }
        }
        d.Shade("StuntContactShade");
    }

    private static void Stand(Dressing d, Vector2 at, Vector2 dir, float width)
    {
        var right = new Vector2(-dir.Y, dir.X);
        foreach (float side in new[] { 1f, -1f })
        {
            var front = at + right * side * (width / 2f + 9f);
            if (d.Grandstand(front, -right * side))
            {
                return;
            }
        }
    }
}
