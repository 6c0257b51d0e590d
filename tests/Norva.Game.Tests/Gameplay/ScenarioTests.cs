/*
 * Runs text scripts of player actions and expectations against the registered game scenes. Play
 * resets the static gameplay state, opens a headless host at 50 steps a second, registers the
 * scenes and hands the script to the runner, whose result carries both success and a printable
 * report. One test takes its script from the README, so the documented example must keep working;
 * the others hold theirs inline. The shared test collection keeps these tests from running in
 * parallel with others that use the same statics.
 */
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Gameplay;

/// <summary>What a player does and sees, played through the scenario runner on the real scenes.</summary>
[Collection(GameplayStatics.Name)]
public sealed class ScenarioTests
{
    private static ScenarioResult Play(string script)
    {
        // Must come before the host is made, because static fields outlive a host and would carry
        // one test's outcome into the next.
        GameplayStatics.Reset();
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        GameScenes.RegisterAll(host.Engine);
        return new ScenarioRunner(host).Run(script);
    }

    [Fact]
    public void The_readme_example_scenario_plays_as_written()
    {
        // Tests start in a build output folder, so this climbs parent by parent to the folder
        // holding the solution file; the loop ends with null if the drive root is passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Norva.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir.FullName, "README.md"));
        int start = Array.FindIndex(lines, l => l.EndsWith("For example:", StringComparison.Ordinal));
        Assert.True(start > 0, "the README has no example scenario");
        // Skips the "For example:" line and the one after it, then takes lines while they have a
        // four-space indent. The first line without it, even an empty one, ends the script.
        // Screenshot commands are dropped, so only the remaining steps are played.
        var script = lines.Skip(start + 2).TakeWhile(l => l.StartsWith("    ", StringComparison.Ordinal))
            .Where(l => !l.TrimStart().StartsWith("screenshot", StringComparison.Ordinal));

        var result = Play(string.Join('\n', script));

        Assert.True(result.Success, result.ToString());
    }

    [Fact]
    public void Objective_pause_resume_and_driving_in_the_parking_scene()
    {
        // The preferences come before the scene command so that the scene opens with them.
        // DrivingHud is awaited for up to 6 seconds because LoadingPanel comes first here. Night
        // and Rain are clicked while the time scale is 0, so they must work during a pause.
        // Controls stays hidden after Resume, yet holding W must still move the car.
        var result = Play("""
            prefs int SelectedVehicle 1
            prefs text Level "1"
            prefs text Mode "Parking"
            prefs text Audio "On"
            scene NorvaParking
            expect active ObjectivePanel
            expect inactive DrivingHud
            click Objective
            expect active LoadingPanel
            until active DrivingHud 6
            expect inactive ObjectivePanel
            expect inactive LoadingPanel
            expect active Controls
            expect text HitsLeft "6"
            expect text HitsUsed "0/6"
            click Skip
            expect pref Level2 "unlocked"
            click Pause
            expect active PausePanel
            expect inactive DrivingHud
            expect inactive Controls
            expect timescale 0
            click Night
            click Rain
            expect active RainShower
            click Resume
            expect timescale 1
            expect inactive PausePanel
            expect active DrivingHud
            expect inactive Controls
            hold W 2
            expect moved tag:Player 3
            """);

        Assert.True(result.Success, result.ToString());
    }

    [Fact]
    public void Settings_freeze_the_game_until_closed_and_help_shows_for_three_seconds()
    {
        // Unlike the parking script, DrivingHud is expected at once, while LoadingPanel is still
        // up. The two waits after Help add up to 3.1 seconds and bracket the hint's three: still
        // there at 2.5, gone at 3.1.
        var result = Play("""
            prefs int SelectedVehicle 0
            prefs text Level "2"
            prefs text Mode "Stunt"
            scene NorvaStunt
            click Objective
            expect active DrivingHud
            expect active LoadingPanel
            wait 4.1
            expect inactive LoadingPanel
            click Setting
            expect active SettingsPanel
            expect timescale 0
            click Tilt
            click Close
            expect inactive SettingsPanel
            expect timescale 1
            click Help
            expect active HelpHint2
            wait 2.5
            expect active HelpHint2
            wait 0.6
            expect inactive HelpHint2
            expect inactive Controls
            """);

        Assert.True(result.Success, result.ToString());
    }
}
