/*
 * Checks the stars and best time written on the level tiles, in the menu's list and in the stunt
 * scene's own list. Both tests store results with Earn, open a list, step a frame so that it fills
 * in, and read the two labels of a tile through Badge.
 */
using Norva.Game.Core;
using Norva.Game.Modes.Stunt;
using Norva.Game.Scenes;
using Norva.Game.Tests.Menu;
using Norva.Game.Tests.Wash;

namespace Norva.Game.Tests.Progress;

[Collection(WashStatics.Name)]
public sealed class LevelBadgeTests
{
    private static (string Stars, string Time) Badge(GameObject tile) => (
        tile.FindChild("BadgeStars")!.GetComponent<Label>()!.Text,
        tile.FindChild("BadgeTime")!.GetComponent<Label>()!.Text);

    /// <summary>
    /// Times are stored in whole milliseconds: 15480 is shown as 15.5 s and 64260 as 1:04.3.
    /// Parking 2 gets stars without a time, and stunt 3 is unlocked without a result, to cover the
    /// partly and wholly empty badge.
    /// </summary>
    private static void Earn(PreferenceStore prefs)
    {
        prefs.SetInt("Stars.Stunt.1", 3);
        prefs.SetInt("BestTime.Stunt.1", 15480);
        prefs.SetInt("Stars.Stunt.2", 2);
        prefs.SetInt("BestTime.Stunt.2", 64260);
        prefs.SetInt("Stars.Parking.2", 1);
        prefs.SetString("StuntLevel2", "unlocked");
        prefs.SetString("StuntLevel3", "unlocked");
    }

    [Fact]
    public void The_menu_list_shows_each_level_s_stars_and_best_time_for_the_chosen_mode()
    {
        using var menu = MenuFixture.Open(Earn);
        var e = menu.Engine;
        e.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeStunt);
        menu.Object("LevelSelectionPanel").SetActive(true);
        menu.Frames(1);

        Assert.Equal(("\u2605\u2605\u2605", "15.5 s"), Badge(menu.Object("1")));
        Assert.Equal(("\u2605\u2605\u2606", "1:04.3"), Badge(menu.Object("2")));
        // An unlocked level with no result shows nothing at all, not three hollow stars.
        Assert.Equal(("", ""), Badge(menu.Object("3")));

        // Another mode, another set; a result earned meanwhile shows at once.
        e.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeParking);
        menu.Frames(1);
        // Level 1 has a result in Stunt only, so a badge left over from the mode before would show
        // here.
        Assert.Equal(("", ""), Badge(menu.Object("1")));
        Assert.Equal(("\u2605\u2606\u2606", ""), Badge(menu.Object("2")));
        e.Prefs.SetInt("BestTime.Parking.2", 30000);
        menu.Frames(1);
        Assert.Equal(("\u2605\u2606\u2606", "30.0 s"), Badge(menu.Object("2")));
    }

    [Fact]
    public void The_in_scene_list_shows_its_own_mode_s_results()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        Earn(e.Prefs);
        e.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeStunt);
        e.Prefs.SetString(PrefKeys.Level, "1");
        e.Scenes.LoadImmediately(NorvaStuntScene.Name);
        var list = e.FindWithTag(Tags.Ui)!.FindChild(Names.LevelSelectPanel)!;
        // The list is opened after the results are stored, and the one step that follows must be
        // enough to fill the badges.
        list.SetActive(true);
        host.Step();

        // Entry i is level i + 2.
        Assert.Equal(("\u2605\u2605\u2606", "1:04.3"), Badge(list.FindChild("2")!));
        Assert.Equal(("", ""), Badge(list.FindChild("3")!));
    }
}
