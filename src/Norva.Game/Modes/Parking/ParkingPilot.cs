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

    /// <summary>How hard the car stops on full brakes, in m/s², a little under what it can.</summary>
    private const float StopDeceleration = 4f;

    public static (bool Ok, string Line) Run(GameEngine engine, int level, Action<float> stepFrame, PilotStyle style)
    {
        var driver = new RouteDriver();
        var (run, failure) = PilotRun.Open(engine, PrefKeys.ModeParking, NorvaParkingScene.Name, level, ParkingLevels.All.Length, driver, style, stepFrame);
        if (run is null)
        {
            return (false, failure!);
        }
        try
        {
            var data = ParkingLevels.All[level - 1];
            var traffic = new Traffic(engine, style);
            driver.BlockedAhead = () => traffic.Crossing(run.Ground, run.Car.ForwardSpeed, driver);
            int maxFrames = (int)((data.TimeLimitSeconds + 20f) / Autopilot.Autopilot.Step);
            int frame = 0;
            for (int leg = 0; leg < data.Legs.Length; leg++)
            {
                var stretch = data.Legs[leg];
                driver.Follow(stretch.Points, [.. Enumerable.Repeat(stretch.Speed * style.SpeedFactor, stretch.Points.Length)], stretch.Reverse);
                bool last = leg == data.Legs.Length - 1;
                var next = last ? null : data.Legs[leg + 1];
                driver.EndSpeed = next is { Reverse: false } && !stretch.Reverse ? next.Speed * style.SpeedFactor : 0f;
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
                    stoppedFor = stopped && run.HandedOver && !driver.Blocked ? stoppedFor + Autopilot.Autopilot.Step : 0f;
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

    /// <summary>The level's enemy cars, whose back-and-forth runs a driver can read ahead.</summary>
    private sealed class Traffic(GameEngine engine, PilotStyle style)
    {
        /// <summary>Centres closer than this touch (two car half-lengths and a little).</summary>
        private const float Touch = 4.2f;

        /// <summary>Metres of its own half-length and a little that the car must clear a point by.</summary>
        private const float Clear = 4f;

        private List<EnemyPatrol> _enemies = [];

        /// <summary>Metres before a meeting point inside which a driver at that speed can no longer stop for it (a car at rest can always stay).</summary>
        private float Committed(float speed) => speed < 1f ? 0f : 2f + speed * (style.ReactionSeconds + speed / (2f * StopDeceleration));

        public void Observe() => _enemies = engine.FindObjectsOfType<EnemyPatrol>();

        /// <summary>
        /// Metres to the first point of the way ahead where an enemy will be while the car drives
        /// through there, or infinity. The car's passage is timed at the stretch's speed, from
        /// after the driver's reaction; a car already too close to stop goes on through.
        /// </summary>
        public float Crossing(Vector2 car, float speedNow, RouteDriver driver)
        {
            var points = driver.Points;
            if (points.Count < 2 || driver.Reverse || _enemies.Count == 0)
            {
                return float.PositiveInfinity;
            }
            float speed = MathF.Max(driver.Speeds is { Count: > 0 } s ? s[Math.Min(driver.Segment, s.Count - 1)] : 6f, 1f);
            // Starting from a stop takes longer than cruising through: plan at four fifths of the speed.
            float plan = speed * 0.8f;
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
                float from = style.ReactionSeconds + MathF.Max(along - Clear, 0f) / plan;
                float until = style.ReactionSeconds + (along + Clear) / plan + 0.5f;
                foreach (var enemy in _enemies)
                {
                    for (float t = from; t <= until; t += 0.25f)
                    {
                        var at = enemy.PositionIn(t);
                        if (Vector2.Distance(p, new Vector2(at.X, at.Z)) < Touch)
                        {
                            // Already in the crossing: go on through rather than stop in its way.
                            return along > Committed(MathF.Max(speedNow, 0f)) ? along : float.PositiveInfinity;
                        }
                    }
                }
            }
            return float.PositiveInfinity;
        }
    }
}
