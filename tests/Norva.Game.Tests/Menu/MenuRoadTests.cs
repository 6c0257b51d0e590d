/*
 * Drives the registered game scenes on a headless host with text scripts of clicks, key presses
 * and expectations, and passes when ScenarioRunner reports success. Three tests hand an inline
 * script to Play, which builds a fresh host for it; the last reads its script from the repository
 * and sets up a host of its own. The steps of a script depend on one another, since each screen is
 * reached only through the one before, so the first failed step usually explains a failure. The
 * result's own text is the assertion message.
 */
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Menu;

/// <summary>The menu's whole road as a player walks it, on the real scenes, through the scenario runner.</summary>
[Collection(GameplayStatics.Name)]
public sealed class MenuRoadTests
{
    /// <summary>
    /// Runs one script on a host of its own, so no stored preference or loaded scene passes from
    /// one test to the next through the host. The statics are reset before the host exists because
    /// they outlive it. One step is 1/50 second, so 50 steps make a second of game time.
    /// </summary>
    private static ScenarioResult Play(string script)
    {
        GameplayStatics.Reset();
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        GameScenes.RegisterAll(host.Engine);
        return new ScenarioRunner(host).Run(script);
    }

    /// <summary>
    /// Opens the same sound panel from two places. It has to be closed under the main menu first,
    /// or the second expectation would pass on a panel that was still open.
    /// </summary>
    [Fact]
    public void The_sound_button_beside_the_coins_answers_under_the_main_menu_and_the_showroom()
    {
        var result = Play("""
            scene Splash
            until scene Menu 3
            frames 1
            click Down
            until active MainMenuPanel 12
            click Volumes
            expect active VolumesPanel
            click CloseVolumes
            expect inactive VolumesPanel
            click Play
            until active ShowroomPanel 4
            frames 1
            click Volumes
            expect active VolumesPanel
            """);
        Assert.True(result.Success, result.ToString());
    }

    [Fact]
    public void A_new_player_goes_from_the_splash_to_a_stunt_level_and_comes_home_past_the_hold_screen()
    {
        // The coin figures follow from the price: car 1 costs 100, so the first press without
        // enough coins brings up the coins panel, and after Score is set to 150 the second press
        // leaves 150 - 100 = 50. That press only unlocks; a third press of the same button is what
        // stores SelectedVehicle. On the way back from the level the Hold preference is "Yes" and
        // the hold panel stays away.
        var result = Play("""
            scene Splash
            until scene Menu 3
            frames 1
            expect active HoldToStartPanel
            expect pref Audio "On"
            expect pref Start "On"
            click Down
            until active MenuLoadingPanel 3
            expect inactive HoldToStartPanel
            until active MainMenuPanel 12
            expect text Percent "98 %"
            click Play
            expect active LoadingPanel
            until active ShowroomPanel 4
            frames 1
            expect inactive LoadingPanel
            expect text Text "Select"
            expect inactive Previous
            click Next
            expect active LockIcon
            expect text CarCost "100"
            click SaveSelectedVehicleAndAds
            expect active NotEnoughCoinsPanel
            click CloseCoins
            expect inactive NotEnoughCoinsPanel
            prefs int Score 150
            click SaveSelectedVehicleAndAds
            expect pref Vehicle1 "Unlocked"
            expect pref Score "50"
            expect text Text "Select"
            click SaveSelectedVehicleAndAds
            expect pref SelectedVehicle "1"
            until active ModeSelectionPanel 4
            click StuntMode
            expect pref Mode "Stunt"
            click modeselected
            until active CitySelectionPanel 4
            click cityselected
            until active EnvironmentSelectionPanel 4
            click envirselected
            until active LevelSelectionPanel 4
            expect inactive StartLevel
            expect inactive 2
            expect active Locked2
            click 1
            expect pref Level "1"
            click StartLevel
            expect active GameLoadingPanel
            until scene NorvaStunt 8
            expect active Level1
            click Objective
            wait 4.1
            click Pause
            click MainMenu
            until scene Menu 2
            frames 2
            expect inactive HoldToStartPanel
            expect active MenuLoadingPanel
            expect pref Hold "Yes"
            until active MainMenuPanel 12
            """);

        Assert.True(result.Success, result.ToString());
    }

    [Theory]
    [InlineData("key Enter", "key Right", "key Down", "key Backspace")]
    [InlineData("pad South", "pad DpadRight", "pad DpadDown", "pad East")]
    public void The_keyboard_or_a_gamepad_alone_walks_the_road_into_a_level(string press, string right, string down, string back)
    {
        // The script is an interpolated raw string, so the four parameters become whole input
        // lines and both devices run an identical road. The focus expectations matter because a
        // press acts on the focused widget: a wrong default focus would send the next press
        // elsewhere. The back step returns from the environment to the city panel, which must
        // focus its own button again before the road goes on.
        var result = Play($"""
            scene Splash
            until scene Menu 3
            frames 1
            {press}
            until active MainMenuPanel 20
            frames 1
            expect focused Play
            {press}
            until active ShowroomPanel 5
            frames 1
            expect focused SaveSelectedVehicleAndAds
            {press}
            until active ModeSelectionPanel 5
            frames 1
            expect focused WashMode
            {right}
            expect focused StuntMode
            {press}
            expect pref Mode "Stunt"
            {down}
            expect focused modeselected
            {press}
            until active CitySelectionPanel 5
            frames 1
            {press}
            until active EnvironmentSelectionPanel 5
            frames 1
            {back}
            expect active CitySelectionPanel
            frames 1
            expect focused cityselected
            {press}
            until active EnvironmentSelectionPanel 5
            frames 1
            {press}
            until active LevelSelectionPanel 5
            frames 1
            expect focused 1
            {press}
            expect pref Level "1"
            expect active StartLevel
            {down}
            {right}
            {right}
            expect focused StartLevel
            {press}
            until scene NorvaStunt 8
            """);

        Assert.True(result.Success, result.ToString());
    }

    /// <summary>The script CI plays in a window, here headless, so a change that breaks it fails the suite too.</summary>
    [Fact]
    public void The_whole_road_script_passes_headless()
    {
        // Tests run from a build output folder, so the repository root is found by climbing until
        // a folder holds the solution file. If none does, Parent ends as null and the assertion
        // below stops the test before the path is used.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Norva.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var script = File.ReadAllText(Path.Combine(dir.FullName, "scenarios", "whole-road.txt"));

        GameplayStatics.Reset();
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        GameScenes.RegisterAll(host.Engine);
        // The splash is loaded here, before the script starts, whereas the inline scripts load it
        // with their own first line. The step is also 1/60 second instead of the 1/50 used by
        // Play.
        host.Engine.Scenes.LoadImmediately(SceneList.Splash);
        var result = new ScenarioRunner(host).Run(script);

        Assert.True(result.Success, result.ToString());
    }
}
