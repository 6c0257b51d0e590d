/*
 * Plays one car-service level unattended and reports success or the reason for failure in a single
 * line. Run checks the level and scene, stores the choice in the preferences, loads the scene and
 * hands over to a Playthrough. That object puts a RouteDriver behind the car's input, then Drive
 * walks the level's route leg by leg, advancing the game only through the stepFrame callback. A
 * station leg ends once the station has held the car and let it go, while the parking leg ends
 * when the level-complete panel shows. Inner methods return null for success and a reason for
 * failure.
 */
using System.Globalization;
using System.Numerics;
using Norva.Game.Autopilot;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Progress;
using Norva.Vehicle;
using static Norva.Game.Autopilot.Autopilot;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// Plays a car-service level to its end the way a player would: it opens "NorvaWash" on the
/// level, drives the player car through the real physics and the real station triggers along
/// the level's route, waits while a station holds the car, and parks with all four wheels in
/// the destination's zone. It ends with one line saying how it went.
/// </summary>
internal static class WashPilot
{
    /// <summary>Plays wash level <paramref name="level"/>.</summary>
    public static (bool Ok, string Line) Run(GameEngine engine, int level, Action<float> stepFrame, PilotStyle style)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(stepFrame);
        var data = WashLevels.Find(level);
        if (data is null)
        {
            return Fail(level, $"there is no wash level {level} (levels 1 to {WashLevels.All.Length})");
        }
        if (engine.Scenes.IndexOf(NorvaWashScene.Name) < 0)
        {
            return Fail(level, $"the scene {NorvaWashScene.Name} is not in the build list");
        }
        var prefs = engine.Prefs;
        // Mode and level are stored before the scene loads, so it can start on the requested
        // level.
        prefs.SetString(PrefKeys.Mode, PrefKeys.ModeWash);
        prefs.SetString(PrefKeys.Level, level.ToString(CultureInfo.InvariantCulture));
        // Read before play, because the reported coins are the difference between this balance and
        // the one after the level.
        int scoreBefore = Coins.For(prefs).Balance;
        engine.Scenes.LoadImmediately(NorvaWashScene.Name);

        var run = new Playthrough(engine, data, style);
        var failure = run.Play(stepFrame);
        if (failure is not null)
        {
            return Fail(level, failure);
        }
        int coins = Coins.For(prefs).Balance - scoreBefore;
        return (true, string.Create(CultureInfo.InvariantCulture, $"completed Wash {level} in {run.Seconds:0.0} s{ProgressVerdict.Of(engine)}, coins +{coins}"));
    }

    private static (bool, string) Fail(int level, string reason) =>
        (false, string.Create(CultureInfo.InvariantCulture, $"failed Wash {level}: {reason}"));

    /// <summary>One play-through: which stretch the car is on and whether a station holds it.</summary>
    private sealed class Playthrough(GameEngine engine, WashLevel level, PilotStyle style)
    {
        private readonly RouteDriver _driver = new() { SpeedFactor = style.SpeedFactor, BrakingFactor = style.BrakingFactor };
        private float _start;

        /// <summary>
        /// Game time since Play began, so reading the objective card counts towards the reported
        /// duration.
        /// </summary>
        public float Seconds => engine.Time.Time - _start;

        public string? Play(Action<float> stepFrame)
        {
            _start = engine.Time.Time;
            var carObject = engine.FindWithTag(Tags.Player);
            var car = carObject?.GetComponent<CarController>();
            var wash = carObject?.GetComponent<CarWash>();
            var body = carObject?.GetComponent<Rigidbody>();
            if (car is null || wash is null || body is null)
            {
                return "no player car with the car-service stations in the scene";
            }
            // From here the driver steers in place of the player; the finally block hands input
            // back on success, failure or exception.
            car.ExternalInput = new PilotHands(_driver, style);
            try
            {
                // The level opens on its objective: read it, then press its button as a player would.
                ReadCard(engine, style, stepFrame);
                engine.Find(Names.ObjectiveButton)?.GetComponent<Button>()?.OnClick.Invoke();
                return Drive(stepFrame, car, wash, body);
            }
            finally
            {
                car.ExternalInput = null;
            }
        }

        private string? Drive(Action<float> stepFrame, CarController car, CarWash wash, Rigidbody body)
        {
            // Frame budget for the whole route, not per leg: a 100 s limit gives 120 s worth of
            // steps. It ends the loop even if the game never reports time over.
            int maxFrames = (int)((level.TimeLimitSeconds + 20f) / Step);
            int frame = 0;
            var lastMove = (Position: car.Transform.Position, Time: 0f);

            for (int leg = 0; leg < level.Route.Length; leg++)
            {
                var stretch = level.Route[leg];
                _driver.Follow(stretch.Waypoints);
                // Only the pump and tyre shop have a point object to watch; for the wash bay and
                // parking this stays null, so the car never waits short of them.
                var point = stretch.Stop switch
                {
                    WashStop.FuelPump => wash.gaspoint,
                    WashStop.TyreShop => wash.tirepoint,
                    _ => null,
                };
                (_driver.EndSpeed, _driver.EndShort) = stretch.Stop switch
                {
                    WashStop.WashBay => (4f, WashStations.SoapPointOffset),
                    WashStop.FuelPump => (3f, 1f),
                    WashStop.TyreShop => (2.5f, WashStations.TirePointOffset),
                    _ => (0f, 0f),
                };
                bool held = false;
                bool heldSeen = false;
                float reachedAt = 0f;
                bool pointSeen = false;
                while (true)
                {
                    // Tested before completion, so a level that shows both results in one frame
                    // counts as failed.
                    if (Over() is { } over)
                    {
                        return over;
                    }
                    if (engine.Platform.QuitRequested)
                    {
                        return "the game was closed before the end";
                    }
                    if (stretch.Stop == WashStop.Park && Completed())
                    {
                        return null;
                    }
                    // Two signs of a station's grip: a kinematic body or controls taken away. Both
                    // must clear before the car counts as released.
                    bool holding = body.IsKinematic || !car.CanControl;
                    if (point is not null)
                    {
                        // Latched, because the tyre shop's point disappears again when service
                        // starts. Without the memory, a point not yet shown would look the same as
                        // one already used.
                        pointSeen |= point.ActiveSelf;
                        // A station that has not opened yet: wait short of it.
                        bool open = pointSeen;
                        // A closed pump keeps the car 14 units short; the tyre shop adds its
                        // point's offset to that. Once the point has been seen the distance drops
                        // to zero.
                        _driver.HoldShort = open ? 0f : 14f + StopOffset(stretch.Stop);
                    }
                    // Arrival shows as a kinematic body at the bay and pump, but as the vanished
                    // point at the tyre shop. Parking never counts as reached, so that leg cannot
                    // leave the loop through the release check.
                    bool reached = stretch.Stop switch
                    {
                        WashStop.WashBay or WashStop.FuelPump => body.IsKinematic,
                        WashStop.TyreShop => pointSeen && !point!.ActiveSelf,
                        _ => false,
                    };
                    if (reached && !held)
                    {
                        held = true;
                        reachedAt = Seconds;
                    }
                    // Stays on for the rest of the leg, so the driver does not pull away between
                    // arrival and the station taking hold.
                    _driver.Hold = held;
                    heldSeen |= held && holding;
                    // Release counts only after a hold was actually seen; otherwise the tyre shop
                    // leg could end in the gap between its point vanishing and the car being
                    // taken.
                    if (heldSeen && !holding)
                    {
                        break;
                    }
                    // Allows 2 s for that gap. At the bay and pump arrival is itself a hold, so
                    // this can only fail at the tyre shop.
                    if (held && !heldSeen && Seconds - reachedAt > 2f)
                    {
                        return $"the {Describe(stretch.Stop)} did not take the car";
                    }
                    if (++frame > maxFrames)
                    {
                        return $"ran out of frames on the way to the {Describe(stretch.Stop)}";
                    }
                    stepFrame(Step);
                    var p = car.Transform.Position;
                    // Progress is measured from an anchor that moves once the car is over 1 unit
                    // away, or while it is held. Creeping back and forth within that radius for
                    // more than 25 s counts as stuck, unless the driver is waiting short of a
                    // closed station.
                    if (held || holding || Vector3.Distance(p, lastMove.Position) > 1f)
                    {
                        lastMove = (p, Seconds);
                    }
                    else if (Seconds - lastMove.Time > 25f && _driver.HoldShort <= 0f)
                    {
                        return string.Create(CultureInfo.InvariantCulture,
                            $"stuck at ({p.X:0.0}, {p.Z:0.0}) on the way to the {Describe(stretch.Stop)}");
                    }
                }
            }
            // Reached only when the route is empty or its last leg is a station rather than
            // parking.
            return "the route ended before the level was complete";
        }

        private static float StopOffset(WashStop stop) => stop == WashStop.TyreShop ? WashStations.TirePointOffset : 0f;

        private static string Describe(WashStop stop) => stop switch
        {
            WashStop.WashBay => "wash bay",
            WashStop.FuelPump => "fuel pump",
            WashStop.TyreShop => "tyre shop",
            _ => "parking zone",
        };

        private string? Over()
        {
            // Either the time-over panel or the controller's static flag is enough to end the run.
            if (CanvasChild(Names.TimeOverChild) || TimeController.isTimeOver)
            {
                return "time ran out";
            }
            return null;
        }

        private bool Completed() => CanvasChild(Names.LevelCompleteChild);

        private bool CanvasChild(int index)
        {
            var ui = engine.FindWithTag(Tags.Ui);
            // A missing canvas or too few children reads as not shown, so polling carries on
            // instead of throwing.
            return ui is not null && ui.ChildCount > index && ui.GetChild(index).ActiveSelf;
        }
    }
}
