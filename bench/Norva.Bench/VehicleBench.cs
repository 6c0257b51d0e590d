/*
 * Runs each chosen car through the trials in CarTrials and prints the results to the console as
 * three Markdown tables: road figures, a 15 cm kerb, then a 25 cm step and walls. Run picks the
 * cars from its arguments and makes one pass over them per table, so a row appears once that car's
 * trials for it are done. Kerb turns a kerb result into a table cell, and F formats numbers the
 * same way under any system culture.
 */
using System.Globalization;
using Norva.Desktop;
using Norva.Vehicle;

namespace Norva.Bench;

/// <summary>
/// Road tests of the six catalogue cars on a flat proving ground at the physics step, the
/// pedals set every step: acceleration, top speed, braking, grip, turning circle, body roll,
/// the dwell before reverse, kerbs and walls. Headless: needs no display. The figures are
/// simulation results, so they repeat exactly from run to run on any machine.
/// </summary>
public static class VehicleBench
{
    private static readonly float[] s_kerbAngles = [15f, 30f, 90f];
    private static readonly float[] s_kerbSpeeds = [5f, 10f, 30f];

    public static int Run(string[] args)
    {
        // No arguments selects the whole catalogue. Otherwise ids must match exactly, rows keep
        // catalogue order, and an unknown id is dropped silently as long as another one matches.
        var cars = CarModels.All.Where(m => args.Length == 0 || args.Contains(m.Id)).ToList();
        if (cars.Count == 0)
        {
            Console.Error.WriteLine($"usage: Norva.Bench vehicle [{string.Join("|", CarModels.All.Select(m => m.Id))} ...]");
            return ExitCodes.Usage;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"vehicle: {cars.Count} car(s) on a flat proving ground, {CarTrials.Step:0.00} s physics steps, pedals set every step"));
        Console.WriteLine();
        Console.WriteLine("| car | 0-50 s | 0-100 s | top km/h (catalogue) | 100-0 m | top-0 scaled to 100 m | brake g | lateral g | turning circle m | roll deg | brake pitch deg | reverse dwell s | back after 4 s m |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var m in cars)
        {
            var launch = CarTrials.Launch(m);
            var brake = CarTrials.Brake(m, 100f);
            // Needs the launch result first: the measured top speed is rounded down, so 187.6
            // brakes from 187, a speed the car did reach.
            var fromTop = CarTrials.Brake(m, MathF.Floor(launch.TopSpeedKmh));
            // Only the dwell and the distance backed are read from this 30 km/h run.
            var dwell = CarTrials.Brake(m, 30f);
            var grip = CarTrials.Skidpad(m);
            float circle = CarTrials.TurningCircle(m);
            float pitch = CarTrials.BrakePitchDegrees(m);
            Console.WriteLine(F($"| {m.Id} | {launch.ZeroTo50:0.0} | {launch.ZeroTo100:0.0} | {launch.TopSpeedKmh:0} ({m.Handling.TopSpeedKmh:0}) | {brake.Distance:0.0} | {fromTop.DistanceScaledTo100:0.0} | {brake.PeakG:0.00} | {grip.LateralG:0.00} | {circle:0.0} | {grip.RollDegrees:0.0} | {pitch:0.0} | {dwell.DwellSeconds:0.00} | {dwell.BackMetres:0.0} |"));
        }
        Console.WriteLine();
        Console.WriteLine("kerb 15 cm: up (seconds to all four wheels on it) or HALF (not all four on it), body contacts with the step, peak g");
        // Angles are the outer loop, giving 15 deg at 5, 10 and 30 km/h, then 30 deg, then 90. The
        // rows below must nest the same way or cells land under the wrong heading.
        Console.WriteLine("| car | " + string.Join(" | ", s_kerbAngles.SelectMany(a => s_kerbSpeeds.Select(s => F($"{a:0} deg {s:0} km/h")))) + " |");
        Console.WriteLine("|---|" + string.Concat(Enumerable.Repeat("---|", s_kerbAngles.Length * s_kerbSpeeds.Length)));
        foreach (var m in cars)
        {
            // Lazy: the nine trials run when string.Join walks the sequence.
            var cells = s_kerbAngles.SelectMany(a => s_kerbSpeeds.Select(s => Kerb(CarTrials.Kerb(m, 0.15f, a, s))));
            Console.WriteLine($"| {m.Id} | {string.Join(" | ", cells)} |");
        }
        Console.WriteLine();
        Console.WriteLine("step 25 cm head-on, and walls: peak g of a step, steps slowed over 2 g, rebound (share of the speed), hop m, speed kept (glancing)");
        Console.WriteLine("| car | step 5 km/h | step 30 km/h | wall head-on 30 km/h | wall glancing 20 deg 30 km/h |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var m in cars)
        {
            var step5 = Kerb(CarTrials.Kerb(m, 0.25f, 90f, 5f));
            var step30 = Kerb(CarTrials.Kerb(m, 0.25f, 90f, 30f));
            var head = CarTrials.Wall(m, 90f, 30f);
            var glance = CarTrials.Wall(m, 20f, 30f);
            Console.WriteLine(F($"| {m.Id} | {step5} | {step30} | {head.PeakG:0.0} g, {head.HardSteps} steps, rebound {head.Rebound:0.00}, hop {head.Hop:0.000} | {glance.PeakG:0.0} g, {glance.HardSteps} steps, kept {glance.KeptSpeed:0.00} |"));
        }
        // Reached whatever the trials gave; a stopped or overturned car does not change the exit
        // code.
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Order matters: overturning outranks getting up. A car not up reads STOPPED when it ends
    /// below 1 km/h, so 0.4 is STOPPED and 1.0 is HALF.
    /// </summary>
    private static string Kerb(KerbResult k) =>
        k.Overturned ? "OVERTURNED"
        : k.Up ? F($"up {k.Seconds:0.0} s, {k.Contacts} c, {k.PeakG:0.0} g")
        : F($"{(k.EndKmh < 1f ? "STOPPED" : "HALF")}, {k.Contacts} c, {k.PeakG:0.0} g");

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given; a string parameter
    /// would arrive already formatted, with decimal commas on some systems.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
