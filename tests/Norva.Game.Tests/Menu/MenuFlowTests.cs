/*
 * Runs the menu through MenuFixture, by clicking buttons, pressing keys or calling UI_Manager
 * directly, and checks the panels, prefs, analytics texts and delays that result. Prefs that the
 * menu reads at its start are passed to Open, since storing them afterwards would come too late.
 * Tests that need the menu uncovered first hide the loading and hold panels, then show the panel
 * they are about. The fixture resets the gameplay statics as it opens, and the class shares their
 * collection so that tests using them do not run side by side.
 */
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Menu;
using Norva.Game.Tests.Gameplay;
using Norva.Vehicle;

namespace Norva.Game.Tests.Menu;

/// <summary>The menu controller: first start, the chain's timing and texts, the level locks, the level choice, the pager.</summary>
[Collection(GameplayStatics.Name)]
public sealed class MenuFlowTests
{
    [Fact]
    public void The_first_start_stores_the_defaults_and_later_starts_keep_the_players_sound_setting()
    {
        using (var fresh = MenuFixture.Open())
        {
            Assert.Equal(("On", "On", 1), (fresh.Prefs.GetString("Audio"), fresh.Prefs.GetString("Start"), fresh.Prefs.GetInt("onstart")));
            Assert.False(fresh.Menu.GetComponent<AudioSource>()!.Mute);
        }
        // This start does not continue from the first. The stored "Start" is what marks it as a
        // later one, so "Audio" must keep the player's value rather than get the default "On".
        using var later = MenuFixture.Open(p =>
        {
            p.SetString("Start", "On");
            p.SetString("Audio", "off");
        });
        Assert.Equal("off", later.Prefs.GetString("Audio"));
        Assert.True(later.Menu.GetComponent<AudioSource>()!.Mute);
    }

    [Fact]
    public void Each_chain_step_shows_the_overlay_for_3_5_seconds_then_the_next_panel_with_its_exact_text()
    {
        using var f = MenuFixture.Open();
        // The flag is raised and the menu loaded again, because it is the menu's start that has to
        // lower it.
        UI_Manager.Trialbool = true;
        f.Host.Engine.Scenes.LoadImmediately("Menu");
        f.Host.Step();
        Assert.False(UI_Manager.Trialbool);
        // The fixture keeps the parts of its first load, so f.Menu still refers to the earlier
        // menu after the reload; the live controller has to be looked up.
        var m = f.Engine.FindObjectsOfType<UI_Manager>().Single();

        (string Button, string Next, string Text)[] chain =
        [
            ("Play", "ShowroomPanel", " MainMenu  StartButton"),
            ("SaveSelectedVehicleAndAds", "ModeSelectionPanel", " CarSelection  StartButton0"),
            ("modeselected", "CitySelectionPanel", " ModeSelected  StartButton"),
            ("cityselected", "EnvironmentSelectionPanel", " CitySelected  StartButton"),
            ("envirselected", "LevelSelectionPanel", " EnvirmentSelection  StartButton"),
        ];
        f.Object("MenuLoadingPanel").SetActive(false);
        f.Object("HoldToStartPanel").SetActive(false);
        m.MainmenuSelection.SetActive(true);
        foreach (var (button, next, text) in chain)
        {
            // The mode panel needs a mode picked before its button moves on. The text is checked
            // after the second click, so the last event is the one from the chain button.
            if (button == "modeselected")
            {
                f.Click("parkMode");
            }
            f.Click(button);
            Assert.Equal(text, f.Analytics()[^1]);
            Assert.True(f.Active("LoadingPanel"));
            // 3.4 s and then 3.6 s straddle the 3.5 s overlay: the next panel must still be hidden
            // at the first and showing at the second.
            f.Wait(3.4f);
            Assert.False(f.Active(next));
            f.Wait(0.2f);
            Assert.True(f.Active(next), next);
            Assert.False(f.Active("LoadingPanel"));
        }
        Assert.True(m.cam.ActiveSelf);
        Assert.False(m.cam2.ActiveSelf);
    }

    [Fact]
    public void Nextscne_loads_the_wash_scene_whatever_the_mode()
    {
        // With Parking stored, a scene chosen by mode would be NorvaParking, so arriving in
        // NorvaWash shows that this path does not go by the mode.
        using var f = MenuFixture.Open(p => p.SetString("Mode", "Parking"));
        f.Menu.LevelSelection.SetActive(true);
        f.Menu.nextscne();
        Assert.Equal(" LevelSelection  StartButton", f.Analytics()[^1]);
        f.Wait(3.6f);

        Assert.Equal("NorvaWash", f.Engine.Scenes.CurrentName);
    }

    /// <summary>
    /// Take total 4 with keys for 2, 4 and 5: button 2 is open, 3 is locked for want of a key, 4 is
    /// open, and 5 is hidden in spite of its key because it lies past the total. With total 100 the
    /// buttons are all within the series, so those after 10 show locked instead of hidden.
    /// </summary>
    public static TheoryData<int, string[], string, char> LockerCases => new()
    {
        // total, stored keys, buttons 2.. (O open, L locked, - hidden), then what the rest show
        { 1, ["Level2"], "", '-' },
        { 4, ["Level2", "Level4", "Level5"], "OLO", '-' },
        { 100, ["Level10"], "LLLLLLLLO", 'L' },
        { 10, [], "LLLLLLLLL", '-' },
    };

    [Theory]
    [MemberData(nameof(LockerCases))]
    public void The_locker_shows_each_button_open_locked_or_hidden_from_its_key_and_the_series_total(int total, string[] keys, string expected, char rest)
    {
        using var f = MenuFixture.Open(p =>
        {
            foreach (var k in keys)
            {
                // Any non-empty text counts, not only "unlocked".
                p.SetString(k, k == "Level4" ? "x" : "unlocked");
            }
        });
        // The total is set on the controller before the locker runs, because the locker decides
        // from it which buttons to hide.
        f.Menu.totalWashLevel = total;
        f.Menu.WashLocker();

        // The expected text is filled up to the number of buttons with the case's last character,
        // so the buttons beyond the written ones are checked too.
        Assert.Equal(expected.PadRight(f.Menu.Levels.Length, rest), Look(f.Menu));
    }

    [Fact]
    public void A_later_mode_press_wins_and_leaves_its_own_lock_state()
    {
        // Each mode has its own keys: StuntLevel2 and StuntLevel3 open buttons 2 and 3 for stunts,
        // while for the wash only Level3 is stored. Going from OOL to LOL proves that the later
        // press locks button 2 again instead of adding to what was open.
        using var f = MenuFixture.Open(p =>
        {
            p.SetString("StuntLevel2", "unlocked");
            p.SetString("StuntLevel3", "unlocked");
            p.SetString("Level3", "unlocked");
        });
        f.Menu.totalStuntLevel = 10;
        f.Menu.StuntMode();
        Assert.StartsWith("OOL", Look(f.Menu), StringComparison.Ordinal);
        f.Menu.WashMode();

        Assert.Equal("Wash", f.Prefs.GetString("Mode"));
        Assert.StartsWith("LOL", Look(f.Menu), StringComparison.Ordinal);
        f.Menu.parkMode();
        Assert.Equal(("Parking", "LL"), (f.Prefs.GetString("Mode"), Look(f.Menu)[..2]));
    }

    /// <summary>
    /// Writes one character per button, the first standing for level 2. A button showing both its
    /// open and its locked object gives '?', which no expected text contains, so that state fails
    /// instead of passing as open.
    /// </summary>
    private static string Look(UI_Manager m) => string.Concat(Enumerable.Range(0, m.Levels.Length).Select(i =>
        m.Levels[i].ActiveSelf ? (m.LockedLevels[i].ActiveSelf ? '?' : 'O') : m.LockedLevels[i].ActiveSelf ? 'L' : '-'));

    [Fact]
    public void A_level_button_stores_its_name_and_shows_the_start_button_without_starting()
    {
        using var f = MenuFixture.Open(p => p.SetString("Level3", "unlocked"));
        f.Menu.WashMode();
        f.Menu.LevelSelection.SetActive(true);
        // Click finds only active buttons, so level 3 must be unlocked and the panel shown first.
        // The button's object name is the very text stored as the level.
        f.Click("3");
        f.Wait(1f);

        Assert.Equal("3", f.Prefs.GetString("Level"));
        Assert.True(f.Active("StartLevel"));
        Assert.Equal(" Levelno 3 Select", f.Analytics()[^1]);
        Assert.Equal("Menu", f.Engine.Scenes.CurrentName);
    }

    [Fact]
    public void At_the_keyboard_Enter_picks_the_focused_level_and_a_second_Enter_starts_it()
    {
        using var f = MenuFixture.Open();
        f.Object("MenuLoadingPanel").SetActive(false);
        f.Object("HoldToStartPanel").SetActive(false);
        f.Menu.WashMode();
        f.Menu.LevelSelection.SetActive(true);
        // Nothing is clicked here: the two frames give the level panel time to put the focus on a
        // level, which the first Enter then picks.
        f.Frames(2);
        // Press and release each get a frame of their own, so the second call counts as a new
        // press and not as a key still held.
        void Enter()
        {
            f.Engine.Input.SetKey(Key.Enter, true);
            f.Frames(1);
            f.Engine.Input.SetKey(Key.Enter, false);
            f.Frames(1);
        }

        Enter();
        Assert.Equal("1", f.Prefs.GetString("Level"));
        Assert.True(f.Active("StartLevel"));
        // The caption says PRESS START, and START is where the keys now are.
        Assert.Same(f.Button("StartLevel"), f.Engine.UI.Focused);
        Enter();
        Assert.True(f.Active("GameLoadingPanel"));
        Assert.False(f.Menu.LevelSelection.ActiveSelf);
    }

    [Fact]
    public void Down_from_a_level_is_the_open_level_under_it_or_else_START()
    {
        using var f = MenuFixture.Open(p =>
        {
            p.SetString("Level2", "unlocked");
            p.SetString("Level8", "unlocked");
        });
        f.Object("MenuLoadingPanel").SetActive(false);
        f.Object("HoldToStartPanel").SetActive(false);
        f.Menu.WashMode();
        f.Menu.LevelSelection.SetActive(true);
        f.Frames(2);
        // Picking a level brings up START, which has to be showing before the walk can end on it.
        f.Click("1");
        f.Frames(1);

        // Twelve levels in two rows of six: 2 stands over 8, 1 over the locked 7.
        (string From, string To)[] walk = [("1", "StartLevel"), ("2", "8"), ("8", "StartLevel")];
        foreach (var (from, to) in walk)
        {
            // The focus is set anew for each case, so a move does not depend on where the last one
            // ended.
            f.Engine.UI.FocusOn(f.Button(from));
            f.Engine.Input.SetKey(Key.Down, true);
            f.Frames(1);
            f.Engine.Input.SetKey(Key.Down, false);
            f.Frames(1);
            Assert.Equal(to, f.Engine.UI.Focused?.GameObject.Name);
        }
    }

    [Fact]
    public void Trial_raises_the_flag_the_level_timer_reads()
    {
        using var f = MenuFixture.Open();
        // The flag is static, so it outlives the menu scene and is there when a level starts.
        f.Menu.Trial();
        Assert.True(TrialDrive.Raised);
        Assert.Equal(4000f, TimeController.TrialSeconds);
    }

    [Theory]
    [InlineData("Tilt", MobileControlMode.Gyro)]
    [InlineData("Button", MobileControlMode.TouchScreen)]
    [InlineData("Steering", MobileControlMode.SteeringWheel)]
    public void Control_buttons_set_the_run_wide_mode_and_store_nothing(string button, MobileControlMode mode)
    {
        using var f = MenuFixture.Open();
        f.Menu.MainmenuSelection.SetActive(true);
        // The number of stored entries is taken before the click, so a key added by the click
        // would show.
        var before = f.Prefs.Entries().Count;
        f.Click(button);
        Assert.Equal(mode, ControlMode.Current);
        Assert.Equal(before, f.Prefs.Entries().Count);
    }

    [Fact]
    public void Links_open_their_configured_web_addresses_and_the_empty_ones_open_nothing()
    {
        using var f = MenuFixture.Open();
        var opened = new List<string>();
        // Putting the list's Add in place of the opener records each address in call order and
        // keeps a browser from opening. Six calls leave four entries, as More2 and More3 add none.
        f.Engine.Platform.LinkOpener = opened.Add;
        f.Menu.RateUs();
        f.Menu.More();
        f.Menu.ExitAd();
        f.Menu.Mprivacy();
        f.Menu.More2();
        f.Menu.More3();

        Assert.Equal([MenuLinks.RateUs, MenuLinks.Developer, MenuLinks.FurtherGame, MenuLinks.Privacy], opened);
        Assert.All(opened, u => Assert.StartsWith("https://norva.example/", u, StringComparison.Ordinal));
    }

    [Fact]
    public void The_Loader_reset_comes_before_the_showroom_starts_so_it_shows_the_first_car()
    {
        // Car 2 is stored together with the reset request. If the showroom read the pref before
        // the reset, it would show car 2 while the store said 0.
        using var f = MenuFixture.Open(p =>
        {
            p.SetString("Loader", "no");
            p.SetInt("SelectedVehicle", 2);
        });

        Assert.Equal(0, f.Prefs.GetInt("SelectedVehicle"));
        Assert.Equal(0, f.Menu.ShownCar);
        Assert.Equal([true, false, false], f.Menu.Cars.Take(3).Select(c => c.ActiveSelf));
    }

    [Fact]
    public void The_pager_steps_one_page_after_its_wait_and_stays_put_at_its_ends()
    {
        using var f = MenuFixture.Open();
        var m = f.Menu;
        f.Object("HowToPlayPanel").SetActive(true);
        // The arrows show only where there is a page to go to.
        (bool, bool) Arrows()
        {
            // The arrows are updated in a frame, so one is run before they are read.
            f.Frames(1);
            return (f.Active(UI_Manager.PagerPreviousButton), f.Active(UI_Manager.PagerNextButton));
        }
        Assert.Equal((false, true), Arrows());
        // On the first page there is nothing before it, so the press must not even start the
        // loading overlay.
        m.ShowPrevPanel();
        Assert.False(m.Loading_Panel.ActiveSelf);

        m.ShowNextToLoading();
        Assert.True(m.Loading_Panel.ActiveSelf);
        // The picture may be any one of the set, so only its membership is checked.
        Assert.Contains(m.Loading_Panel.GetComponent<Image>()!.Sprite, m.loadingImages);
        // 6.9 s and then 7.1 s straddle the pager's seven-second wait.
        f.Wait(6.9f);
        Assert.Equal(0, m.PageShown);
        f.Wait(0.2f);
        Assert.Equal(1, m.PageShown);
        Assert.Equal([false, true, false], m.screens.Select(s => s.ActiveSelf));
        Assert.False(m.Loading_Panel.ActiveSelf);
        Assert.Equal((true, true), Arrows());

        // Two quick presses from page 1 must end on page 2, the last of three, and not run past
        // it.
        m.ShowNextToLoading();
        m.ShowNextToLoading();
        f.Wait(7.2f);
        Assert.Equal(2, m.PageShown);
        Assert.Equal((true, false), Arrows());
        m.ShowNextToLoading();
        Assert.False(m.Loading_Panel.ActiveSelf);
        // The reset is checked without stepping a frame, so it has to take effect at once and
        // without the overlay.
        m.resetCounter();
        Assert.Equal(0, m.PageShown);
    }

    [Fact]
    public void The_sky_turns_with_game_time_unwrapped_and_the_coins_follow_the_store()
    {
        using var f = MenuFixture.Open();
        // The score is stored after the menu has opened, so the label has to follow the store and
        // not just read it at the start.
        f.Prefs.SetInt("Score", 1234);
        f.Wait(2f);
        var sky = f.Engine.RenderSettings.Skybox!;

        // The rotation is 1.2 for each second of game time with no wrapping, so the plain product
        // is the expected value: about 2.4 after two seconds.
        Assert.Equal(f.Engine.Time.Time * 1.2f, sky.GetFloat(SkyMaterial.RotationProperty), 3);
        Assert.Equal("1234", f.Menu.score.Text);
    }

    [Theory]
    [InlineData("ShowroomPanel", "MainMenuPanel")]
    [InlineData("CitySelectionPanel", "ModeSelectionPanel")]
    [InlineData("EnvironmentSelectionPanel", "CitySelectionPanel")]
    [InlineData("LevelSelectionPanel", "EnvironmentSelectionPanel")]
    [InlineData("MainMenuPanel", "QuitPanel")]
    public void Back_steps_one_panel_back_at_once(string from, string to)
    {
        using var f = MenuFixture.Open();
        f.Object("MenuLoadingPanel").SetActive(false);
        f.Object("HoldToStartPanel").SetActive(false);
        f.Object(from).SetActive(true);
        f.Parts.Back.Back();

        Assert.True(f.Active(to), to);
        // The panel left behind closes, except under the quit question, which is asked over the
        // main menu. No frame runs after Back, so the change must be immediate.
        Assert.Equal(to == "QuitPanel", f.Active(from));
    }

    [Fact]
    public void Back_from_the_modes_goes_through_the_showroom_overlay_and_not_while_loading()
    {
        using var f = MenuFixture.Open();
        f.Object("MenuLoadingPanel").SetActive(false);
        f.Object("HoldToStartPanel").SetActive(false);
        f.Object("ModeSelectionPanel").SetActive(true);
        f.Engine.Input.SetKey(Norva.Engine.Input.Key.Backspace, true);
        f.Host.Step();
        f.Engine.Input.SetKey(Norva.Engine.Input.Key.Backspace, false);
        Assert.True(f.Active("ShowroomLoadingPanel"));
        // A second Back while the overlay is up must change nothing: the showroom still opens when
        // the wait is over.
        f.Parts.Back.Back();
        f.Wait(4.1f);
        Assert.True(f.Active("ShowroomPanel"));
        Assert.False(f.Active("ShowroomLoadingPanel"));

        // The general loading panel blocks Back in the same way, so the showroom stays.
        f.Menu.Loading_Panel.SetActive(true);
        f.Parts.Back.Back();
        Assert.True(f.Active("ShowroomPanel"));
    }
}
