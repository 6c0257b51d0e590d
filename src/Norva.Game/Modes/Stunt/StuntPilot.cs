using System.Globalization;
using System.Numerics;
using Norva.Game.Autopilot;
using Norva.Game.Core;

namespace Norva.Game.Modes.Stunt;

/// <summary>
/// Plays a stunt level: follows the course's centre line at the speed each stretch asks for
/// (flat out over the kickers, gently on the planks), through every gate in order, and stops
/// on the finish pad until the level is won. A car that ends up in a pit is put back on its
/// last gate as a player would, and the drive goes on from there.
/// </summary>
internal static class StuntPilot
{
    public static (bool Ok, string Line) Run(GameEngine engine, int level, Action<float> stepFrame, PilotStyle style)
    {
        var driver = new RouteDriver();
        var (run, failure) = PilotRun.Open(engine, PrefKeys.ModeStunt, NorvaStuntScene.Name, level, StuntLevels.All.Length, driver, style, stepFrame);
        if (run is null)
        {
            return (false, failure!);
        }
        try
        {
            var data = StuntLevels.All[level - 1];
            var (points, speeds) = data.Line(style.SpeedFactor);
            var floors = data.JumpFloors();
            driver.Follow(points, speeds, floors: floors);
            var back = engine.FindWithTag(Tags.StuntLevel)?.GetComponent<CheckpointReturn>();
            int maxFrames = (int)((data.TimeLimitSeconds + 20f) / Autopilot.Autopilot.Step);
            int puts = 0;
            var lastMove = (Position: run.Car.Transform.Position, Time: 0f);
            for (int frame = 0; frame < maxFrames; frame++)
            {
                if (run.IsComplete)
                {
                    return (true, run.Completed() + (puts > 0 ? $", put back {puts} time(s)" : ""));
                }
                if (run.Over() is { } over)
                {
                    return (false, PilotRun.Fail(run.Mode, level, over));
                }
                if (back is { InPit: true } && run.Car.SpeedKmh < 3f)
                {
                    if (++puts > 3)
                    {
                        return (false, PilotRun.Fail(run.Mode, level, "fell into the pit again and again"));
                    }
                    back.PutBack();
                    Resume(driver, points, speeds, floors, back.Anchor.Position);
                }
                stepFrame(Autopilot.Autopilot.Step);
                var p = run.Car.Transform.Position;
                // Standing still before the car is handed over is waiting, not being stuck.
                if (Vector3.Distance(p, lastMove.Position) > 1f || !run.HandedOver)
                {
                    lastMove = (p, run.Seconds);
                }
                else if (run.Seconds - lastMove.Time > 12f && !run.Body.IsKinematic)
                {
                    return (false, PilotRun.Fail(run.Mode, level, string.Create(CultureInfo.InvariantCulture, $"stuck at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})")));
                }
            }
            return (false, PilotRun.Fail(run.Mode, level, "ran out of frames before the finish"));
        }
        finally
        {
            run.End();
        }
    }

    /// <summary>Follows the rest of the line from the segment nearest to where the car was put back.</summary>
    private static void Resume(RouteDriver driver, IReadOnlyList<Vector2> points, IReadOnlyList<float> speeds, IReadOnlyList<float> floors, Vector3 at)
    {
        var p = new Vector2(at.X, at.Z);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < points.Count - 1; i++)
        {
            float d = DistanceToSegment(p, points[i], points[i + 1]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        driver.Follow([p, .. points.Skip(best + 1)], [.. speeds.Skip(best)], floors: [.. floors.Skip(best)]);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
