namespace Norva.Window.Tests;

/// <summary>The ghost of the best run, drawn in a real window beside a player who has not moved yet.</summary>
public sealed class GhostWindowTests
{
    // Ten seconds after OK, GO! (the objective's loading first): the player still stands at the start and the ghost has
    // gone far enough ahead to clear the guidance arrow over the player's roof, which hides it while it is close.
    private static Screenshot Look(TempDir dir, string data, string name, bool ghostShown)
    {
        var script = dir.Write(name + ".scenario",
            (ghostShown ? "" : "prefs text Ghost \"off\"\n") + "wait 1\nclick Objective\nwait 10\nscreenshot shots/" + name + ".png\n");
        var outcome = NorvaProcess.Run(dir.Path, ["--scene", "NorvaStunt", "--scenario", script, "--size", "1280x720", "--mute", "--no-ads", "--data-dir", data]);
        Assert.True(outcome.Exit == 0, outcome.ToString());
        return new Screenshot(Path.Combine(dir.Path, "shots", name + ".png"));
    }

    [SkippableFact]
    public void After_the_autopilot_s_run_the_next_run_races_its_ghost_and_the_switch_hides_it()
    {
        Display.Require();
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data-dir");
        var first = NorvaProcess.Run(dir.Path, ["--autoplay", "Stunt:1", "--headless", "--data-dir", data]);
        Assert.True(first.Exit == 0, first.ToString());
        Assert.True(File.Exists(Path.Combine(data, "ghosts", "Stunt-1.ghost")), first.ToString());

        using var with = Look(dir, data, "ghost", ghostShown: true);
        using var without = Look(dir, data, "noghost", ghostShown: false);

        // The same frame of the same scene, but for the ghost car: the pictures differ only where it drives.
        int differ = 0;
        for (int y = 0; y < with.Height; y++)
        {
            for (int x = 0; x < with.Width; x++)
            {
                var (a, b) = (with.At(x, y), without.At(x, y));
                differ += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60 ? 1 : 0;
            }
        }
        Assert.True(differ > 150, $"only {differ} pixels show the ghost");
        Assert.True(differ < with.Width * with.Height / 10, $"{differ} pixels differ: more than a car");
    }
}
