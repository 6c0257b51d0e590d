using System.Numerics;
using Norva.Game.Autopilot;
using Norva.Game.Core;
using Norva.Game.Gameplay;

namespace Norva.Game.Modes.Parking;

/// <summary>
/// Plays a parking level: weaves past the cones, barriers and road blocks along the course's
/// line, waits for crossing traffic to pass, and drives (or reverses) into the finish bay.
/// </summary>
internal static class ParkingPilot
{
    /// <summary>Metres of the way ahead watched for traffic.</summary>
    private const float Watch = 18f;

    public static (bool Ok, string Line) Run(GameEngine engine, int level, Action<float> stepFrame)
    {
        var driver = new RouteDriver();
        var (run, failure) = PilotRun.Open(engine, PrefKeys.ModeParking, NorvaParkingScene.Name, level, ParkingLevels.All.Length, driver);
        if (run is null)
        {
            return (false, failure!);
        }
        try
        {
            var data = ParkingLevels.All[level - 1];
            var traffic = new Traffic(engine);
            driver.Blocked = () => traffic.Crossing(run.Ground, driver);
            int maxFrames = (int)((data.TimeLimitSeconds + 20f) / Autopilot.Autopilot.Step);
            int frame = 0;
            for (int leg = 0; leg < data.Legs.Length; leg++)
            {
                var stretch = data.Legs[leg];
                driver.Follow(stretch.Points, [.. Enumerable.Repeat(stretch.Speed, stretch.Points.Length)], stretch.Reverse);
                bool last = leg == data.Legs.Length - 1;
                var next = last ? null : data.Legs[leg + 1];
                driver.EndSpeed = next is { Reverse: false } && !stretch.Reverse ? next.Speed : 0f;
                float stoppedFor = 0f;
                while (true)
                {
                    if (run.IsComplete)
                    {
                        return (true, run.Completed());
                    }
                    if (run.Over() is { } over)
                    {
                        return (false, PilotRun.Fail(run.Mode, level, over));
                    }
                    if (++frame > maxFrames)
                    {
                        return (false, PilotRun.Fail(run.Mode, level, "ran out of frames before the bay"));
                    }
                    traffic.Observe();
                    stepFrame(Autopilot.Autopilot.Step);
                    bool stopped = MathF.Abs(run.Car.ForwardSpeed) < 0.3f;
                    if (!last && driver.Remaining < (driver.EndSpeed > 0f ? 2.5f : 1.2f) && (driver.EndSpeed > 0f || stopped))
                    {
                        break;
                    }
                    stoppedFor = stopped && driver.Blocked?.Invoke() != true ? stoppedFor + Autopilot.Autopilot.Step : 0f;
                    if (stoppedFor > 8f)
                    {
                        var p = run.Car.Transform.Position;
                        return (false, PilotRun.Fail(run.Mode, level, FormattableString.Invariant($"stuck at ({p.X:0.0}, {p.Z:0.0}) on leg {leg + 1}")));
                    }
                }
            }
            return (false, PilotRun.Fail(run.Mode, level, "the line ended outside the bay"));
        }
        finally
        {
            run.End();
        }
    }

    /// <summary>The level's enemy cars: where each is and where it is heading.</summary>
    private sealed class Traffic(GameEngine engine)
    {
        private readonly Dictionary<EnemyPatrol, Vector2> _last = [];
        private readonly Dictionary<EnemyPatrol, Vector2> _velocity = [];

        public void Observe()
        {
            foreach (var enemy in engine.FindObjectsOfType<EnemyPatrol>())
            {
                var p = new Vector2(enemy.Transform.Position.X, enemy.Transform.Position.Z);
                if (_last.TryGetValue(enemy, out var before))
                {
                    _velocity[enemy] = (p - before) / Autopilot.Autopilot.Step;
                }
                _last[enemy] = p;
            }
        }

        /// <summary>An enemy is on (or about to be on) the way ahead, and the car is not yet committed to the crossing.</summary>
        public bool Crossing(Vector2 car, RouteDriver driver)
        {
            var points = driver.Points;
            if (points.Count < 2 || driver.Reverse)
            {
                return false;
            }
            foreach (var (enemy, at) in _last)
            {
                var v = _velocity.GetValueOrDefault(enemy);
                // Walk the path ahead a metre at a time.
                var p = car;
                float along = 0f;
                int k = driver.Segment + 1;
                while (along < Watch && k < points.Count)
                {
                    var to = points[k];
                    float seg = Vector2.Distance(p, to);
                    if (seg < 1f)
                    {
                        p = to;
                        k++;
                        continue;
                    }
                    p += (to - p) / seg;
                    along += 1f;
                    for (float t = 0f; t <= 3f; t += 0.5f)
                    {
                        if (Vector2.Distance(p, at + v * t) < 4.2f)
                        {
                            // Already in the crossing: go on through rather than stop in its way.
                            return along > 5f;
                        }
                    }
                }
            }
            return false;
        }
    }
}
