/*
 * Runs the autopilot over the level given in PROBE_LEVEL, or level 1 when it is unset, and writes
 * the autopilot's trace, its result line and up to 80 engine log lines to a text file.
 */
using Norva.Engine;
using Norva.Game.Scenes;
using Pilot = Norva.Game.Autopilot.Autopilot;

namespace Norva.Game.Tests.Wash;

[Collection(WashStatics.Name)]
public sealed class TraceProbe
{
    [Fact]
    public void Probe()
    {
        int level = int.Parse(Environment.GetEnvironmentVariable("PROBE_LEVEL") ?? "1", System.Globalization.CultureInfo.InvariantCulture);
        using var host = new HeadlessHost(fixedStep: Pilot.Step);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        var lines = new List<string>();
        Pilot.Trace = lines.Add;
        var (ok, line) = Pilot.Run(e, level, dt => e.Frame(dt));
        // Trace is static, so it is cleared to stop later runs adding to this list.
        Pilot.Trace = null;
        lines.Add(line);
        lines.AddRange(e.Log.LinesSince(0).Take(80));
        File.WriteAllLines("/tmp/wtrace/probe.txt", lines);
    }
}
