/*
 * Tests the gameplay controller through the scene that CarRig.Gameplay builds: which car and level
 * open, what the buttons do to panels, cameras, stored keys and game time, and how bad stored
 * values are handled. A test usually stores preferences, builds the rig, calls a controller
 * method, steps the host and looks at the objects. Where an exact delay matters, the frame is set
 * to 0.05 s and the state is checked one frame before the delay ends and again when it ends. The
 * controller keeps some flags in statics, so the class belongs to the gameplay statics collection
 * and does not run beside its other members.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

[Collection(GameplayStatics.Name)]
public sealed class GamePlayTests
{
    [Fact]
    public void Scene_start_puts_the_chosen_car_on_the_levels_marker_and_opens_only_that_level()
    {
        using var rig = CarRig.Gameplay(car: 2, level: "1");

        Assert.Equal([false, false, true], rig.Cars.Select(c => c.ActiveSelf));
        Assert.Equal(rig.Markers[0].Transform.Position, rig.Cars[2].Transform.Position);
        // A dot product near 1 means the same rotation and leaves room for rounding.
        Assert.True(Quaternion.Dot(rig.Markers[0].Transform.Rotation, rig.Cars[2].Transform.Rotation) > 0.9999f);
        Assert.Equal([true, false, false, false], rig.Contents.Select(c => c.ActiveSelf));
        Assert.Same(rig.Cars[2], rig.Play.PlayerCar);
    }

    [Fact]
    public void Driving_camera_starts_following_after_two_tenths_of_a_second()
    {
        using var rig = CarRig.Gameplay();
        // At 0.05 s a frame, three frames make 0.15 s and the fourth reaches 0.2 s.
        rig.Host.FixedStep = 0.05f;

        rig.Host.Step(3);
        Assert.False(rig.Camera.Enabled);
        rig.Host.Step(1);
        Assert.True(rig.Camera.Enabled);
    }

    /// <summary>
    /// The comparison is exact, case included: "on" and an empty setting both mute.
    /// </summary>
    [Theory]
    [InlineData("On", false)]
    [InlineData("off", true)]
    [InlineData("", true)]
    [InlineData("on", true)]
    public void First_frame_mutes_the_controller_unless_sound_is_exactly_On(string audio, bool muted)
    {
        using var rig = CarRig.Gameplay(prefs: p => p.SetString(PrefKeys.Audio, audio));
        rig.Host.Step();

        Assert.Equal(muted, rig.Play.GetComponent<AudioSource>()!.Mute);
        Assert.True(rig.Engine.Platform.KeepScreenAwake);
    }

    /// <summary>
    /// A stored text is not enough. It must be one of the three mode constants exactly, so "wash"
    /// leaves time stopped just as an empty mode does.
    /// </summary>
    [Theory]
    [InlineData(PrefKeys.ModeWash, 1f)]
    [InlineData(PrefKeys.ModeStunt, 1f)]
    [InlineData(PrefKeys.ModeParking, 1f)]
    [InlineData("", 0f)]
    [InlineData("wash", 0f)]
    public void First_frame_runs_time_only_when_a_mode_is_stored(string mode, float scale)
    {
        using var rig = CarRig.Gameplay(mode: mode);
        // Stopped by hand first, so a scale of 1 can only come from the controller's frame, and 0
        // shows that it left time alone.
        rig.Engine.Time.TimeScale = 0f;
        rig.Host.Step();

        Assert.Equal(scale, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void Skip_unlocks_the_next_wash_level_whatever_the_mode()
    {
        using var rig = CarRig.Gameplay(level: "4", mode: PrefKeys.ModeStunt);

        // From level 4 the key written is "Level5", the wash list's, although stunt mode is
        // stored. The stored level and the open contents stay at 4, so Skip unlocks without moving
        // on.
        rig.Play.Skip();

        Assert.Equal("unlocked", rig.Engine.Prefs.GetString("Level5"));
        Assert.Equal("", rig.Engine.Prefs.GetString("StuntLevel5"));
        Assert.Equal("4", rig.Engine.Prefs.GetString("Level"));
        Assert.True(rig.Contents[3].ActiveSelf);
    }

    [Fact]
    public void Pause_then_resume_brings_the_hud_back_and_the_camera_a_tenth_after_time_runs()
    {
        using var rig = CarRig.Gameplay();
        rig.Host.FixedStep = 0.05f;
        // Ten frames are 0.5 s, well past the 0.2 s start delay, so the camera is on before the
        // pause.
        rig.Host.Step(10);
        Assert.True(rig.Camera.Enabled);

        rig.Play.Pause();
        Assert.False(rig.Controls.ActiveSelf);
        Assert.False(rig.Hud.ActiveSelf);
        Assert.False(rig.Camera.Enabled);
        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);

        // A long pause does not count towards the camera's delay.
        rig.Host.Step(100);
        // The camera's delay is counted from here in game time: off after one frame (0.05 s), on
        // after the second (0.1 s).
        rig.Play.Resume();
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.True(rig.Hud.ActiveSelf);
        // Resume brings back the HUD but not the on-screen controls that Pause switched off.
        Assert.False(rig.Controls.ActiveSelf);
        rig.Host.Step(1);
        Assert.False(rig.Camera.Enabled);
        rig.Host.Step(1);
        Assert.True(rig.Camera.Enabled);
    }

    [Fact]
    public void Settings_stop_the_settings_camera_and_close_restarts_the_driving_camera()
    {
        using var rig = CarRig.Gameplay();
        rig.Host.FixedStep = 0.05f;
        // Lets the start-up delay run out (0.25 s against 0.2 s) before the camera is switched off
        // by hand. Otherwise that delay, and not close(), could switch it back on.
        rig.Host.Step(5);
        rig.Camera.Enabled = false;

        rig.Play.setting();
        Assert.False(rig.RccCamera.Enabled);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);

        rig.Play.close();
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        rig.Host.Step(1);
        Assert.False(rig.Camera.Enabled);
        rig.Host.Step(1);
        Assert.True(rig.Camera.Enabled);
    }

    [Theory]
    [InlineData(nameof(GamePlay.WashLocker), "Level")]
    [InlineData(nameof(GamePlay.StuntLocker), "StuntLevel")]
    [InlineData(nameof(GamePlay.ParkLocker), "ParkLevel")]
    public void Lockers_read_the_keys_with_suffixes_two_to_ten_over_a_nine_entry_list(string locker, string prefix)
    {
        using var rig = CarRig.Gameplay(prefs: p =>
        {
            // Entry i reads the prefix plus i + 2, so suffix 2 opens entry 0 and suffix 10 opens
            // entry 8. Suffixes 1 and 11 lie just outside the list and must change nothing.
            p.SetString(prefix + "1", "unlocked");
            p.SetString(prefix + "2", "unlocked");
            p.SetString(prefix + "10", "unlocked");
            p.SetString(prefix + "11", "unlocked");
            // Another list's key never unlocks this one.
            p.SetString((prefix == "ParkLevel" ? "StuntLevel" : "ParkLevel") + "5", "unlocked");
        });
        // Entries start in the wrong state, so every entry must be set either way.
        foreach (var entry in rig.Entries)
        {
            entry.SetActive(false);
        }

        // Called by name so one test covers the three lockers. GetMethod finds public methods
        // only, so a locker must stay public and take no arguments.
        typeof(GamePlay).GetMethod(locker)!.Invoke(rig.Play, null);

        bool[] open = [true, false, false, false, false, false, false, false, true];
        Assert.Equal(open, rig.Entries.Select(e => e.ActiveSelf));
        // The lock picture is always the opposite of its entry.
        Assert.Equal(open.Select(o => !o), rig.Locks.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void Next_in_parking_mode_shows_the_locked_level_list_after_three_and_a_half_seconds()
    {
        using var rig = CarRig.Gameplay(mode: PrefKeys.ModeParking, prefs: p =>
        {
            // ParkLevel3 must open entry 1. Level2 belongs to the wash list, so in parking mode
            // entry 0 has to stay locked.
            p.SetString("ParkLevel3", "unlocked");
            p.SetString("Level2", "unlocked");
        });
        rig.Host.FixedStep = 0.05f;
        rig.Host.Step();
        // Opened by hand so that its closing after the delay can be seen.
        rig.CompletePanel.SetActive(true);

        rig.Play.next();
        Assert.True(rig.Loading.ActiveSelf);
        // 69 frames of 0.05 s are one short of the 3.5 s delay.
        rig.Host.RunFor(3.45f);
        Assert.True(rig.Loading.ActiveSelf);
        Assert.False(rig.LevelSelect.ActiveSelf);

        rig.Host.RunFor(0.05f);
        Assert.False(rig.Loading.ActiveSelf);
        Assert.False(rig.CompletePanel.ActiveSelf);
        Assert.True(rig.LevelSelect.ActiveSelf);
        Assert.True(rig.Locks[0].ActiveSelf);
        Assert.False(rig.Entries[0].ActiveSelf);
        Assert.True(rig.Entries[1].ActiveSelf);
    }

    [Fact]
    public void Next_waits_on_game_time_so_a_frozen_game_holds_the_list_back()
    {
        using var rig = CarRig.Gameplay(mode: PrefKeys.ModeParking);
        rig.Host.Step();
        rig.Play.next();
        rig.Engine.Time.TimeScale = 0f;
        // Ten seconds of frames are far more than the 3.5 s delay, but with a time scale of 0 none
        // of it counts, so the loading panel stays.
        rig.Host.RunFor(10f);

        Assert.True(rig.Loading.ActiveSelf);
        Assert.False(rig.LevelSelect.ActiveSelf);
    }

    [Fact]
    public void Objective_closes_after_four_seconds_and_shows_the_driving_hud()
    {
        using var rig = CarRig.Gameplay();
        rig.Host.FixedStep = 0.05f;
        rig.Host.Step();
        // Hidden first, so the HUD seen at the end was shown by objective() and was not simply
        // left on.
        rig.Hud.SetActive(false);

        rig.Play.objective();
        // 79 frames, one short of four seconds; the next frame closes both panels.
        rig.Host.RunFor(3.95f);
        Assert.True(rig.Objective.ActiveSelf);
        Assert.True(rig.Loading.ActiveSelf);
        rig.Host.RunFor(0.05f);
        Assert.False(rig.Objective.ActiveSelf);
        Assert.False(rig.Loading.ActiveSelf);
        Assert.True(rig.Hud.ActiveSelf);
    }

    [Fact]
    public void Help_shows_the_levels_hint_for_three_seconds()
    {
        using var rig = CarRig.Gameplay(level: "2");
        rig.Host.FixedStep = 0.05f;

        // Level 2 maps to hint index 1, as level numbers start at 1 and the array at 0.
        rig.Play.Help();
        Assert.Equal([false, true, false, false], rig.Hints.Select(h => h.ActiveSelf));
        rig.Host.RunFor(2.95f);
        Assert.True(rig.Hints[1].ActiveSelf);
        rig.Host.RunFor(0.05f);
        Assert.False(rig.Hints[1].ActiveSelf);
    }

    [Fact]
    public void Selecting_a_level_entry_stores_its_name_and_reloads_the_scene()
    {
        using var rig = CarRig.Gameplay(level: "1");
        rig.LevelSelect.SetActive(true);
        // Index 2 is the entry named "4", and that name is what must be stored, not the index.
        var entry = rig.Entries[2];
        var button = entry.AddComponent<Button>();
        button.OnClick.AddListener(rig.Play.SaveSelectedLevel);

        // SaveSelectedLevel takes no argument to say which entry was pressed, so the press goes
        // through the UI and not through a direct call.
        rig.Engine.UI.Click(button);

        Assert.Equal("4", rig.Engine.Prefs.GetString("Level"));
        Assert.True(rig.Engine.Scenes.HasPendingLoad);
        // The load is only requested at this point, so the count is read before the frame that
        // carries it out.
        int loads = rig.Engine.Scenes.LoadCount;
        rig.Host.Step();
        Assert.Equal(loads + 1, rig.Engine.Scenes.LoadCount);
        Assert.Equal("Gameplay", rig.Engine.Scenes.CurrentName);
    }

    [Fact]
    public void Main_menu_skips_the_hold_screen_and_loads_the_menu_scene()
    {
        using var rig = CarRig.Gameplay();

        rig.Play.MainMenu();
        rig.Host.Step();

        Assert.Equal("no", rig.Engine.Prefs.GetString("Hold"));
        // Index 1 is the menu, the second scene the rig registers.
        Assert.Equal(1, rig.Engine.Scenes.CurrentIndex);
    }

    [Fact]
    public void Restart_runs_time_and_reloads_a_tenth_of_a_second_later()
    {
        using var rig = CarRig.Gameplay();
        rig.Host.FixedStep = 0.05f;
        rig.Host.Step();
        rig.Engine.Time.TimeScale = 0f;
        int loads = rig.Engine.Scenes.LoadCount;

        // Time runs again at once, but the reload waits for two frames of 0.05 s: none after the
        // first, one after the second.
        rig.Play.Restart();
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        rig.Host.Step(1);
        Assert.Equal(loads, rig.Engine.Scenes.LoadCount);
        rig.Host.Step(1);
        Assert.Equal(loads + 1, rig.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void Night_day_and_rain_set_sky_and_light_and_rain_stays_chosen()
    {
        using var rig = CarRig.Gameplay();
        var sun = rig.Play.Dlight;

        rig.Play.Night();
        Assert.Same(rig.Play.night, rig.Engine.RenderSettings.Skybox);
        Assert.Equal(0.1f, sun.Intensity);

        // Rain takes the day sky but leaves the light at the 0.1 that Night set, so the order of
        // the calls matters to this check.
        rig.Play.Rain();
        Assert.Same(rig.Play.Day, rig.Engine.RenderSettings.Skybox);
        Assert.Equal(0.1f, sun.Intensity);
        Assert.True(GamePlay.env);

        rig.Play.day();
        Assert.Equal(0.8f, sun.Intensity);
        // Choosing day restores the light to 0.8 but does not clear the rain flag.
        Assert.True(GamePlay.env);
    }

    [Fact]
    public void Rain_flag_outlives_a_scene_load()
    {
        using var rig = CarRig.Gameplay();
        rig.Play.Rain();
        rig.Play.Restart();
        // Half a second covers Restart's 0.1 s delay and the reload. The scene then has a new
        // GamePlay, and the flag survives because it is static.
        rig.Host.RunFor(0.5f);

        Assert.True(GamePlay.env);
    }

    /// <summary>
    /// Levels 2 and 3 hide the plane and show the HUD; levels 1 and 4 keep the plane and show the
    /// on-screen controls instead.
    /// </summary>
    [Theory]
    [InlineData("1", false, true)]
    [InlineData("2", true, false)]
    [InlineData("3", true, false)]
    [InlineData("4", false, true)]
    public void TimeScale_starts_driving_with_the_levels_controls(string level, bool planeHiddenHudShown, bool controlsShown)
    {
        using var rig = CarRig.Gameplay(level: level);
        // HUD, controls and time are all switched off first, so whatever is on afterwards was set
        // by the call.
        rig.Hud.SetActive(false);
        rig.Controls.SetActive(false);
        rig.Engine.Time.TimeScale = 0f;

        rig.Play.TimeScale();

        Assert.Equal(planeHiddenHudShown, !rig.Plane.ActiveSelf);
        Assert.Equal(planeHiddenHudShown, rig.Hud.ActiveSelf);
        Assert.Equal(controlsShown, rig.Controls.ActiveSelf);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void Engine_button_swaps_its_picture_each_press_and_hides_the_message()
    {
        using var rig = CarRig.Gameplay();

        // The rig starts with checkEngine true, so the first press turns it off and shows the stop
        // picture; the second reverses both.
        rig.Play.StopStartEngine();
        Assert.Same(rig.Play.stop, rig.Play.start.Sprite);
        Assert.False(rig.Play.checkEngine);
        Assert.False(rig.Message.ActiveSelf);

        rig.Play.StopStartEngine();
        Assert.Same(rig.Play.run, rig.Play.start.Sprite);
        Assert.True(rig.Play.checkEngine);
    }

    [Fact]
    public void Control_scheme_buttons_set_the_shared_mode()
    {
        using var rig = CarRig.Gameplay();

        rig.Play.Tilt();
        Assert.Equal(MobileControlMode.Gyro, ControlMode.Current);
        rig.Play.Steering();
        Assert.Equal(MobileControlMode.SteeringWheel, ControlMode.Current);
        rig.Play.Button();
        Assert.Equal(MobileControlMode.TouchScreen, ControlMode.Current);
    }

    [Fact]
    public void Promotion_buttons_open_their_own_store_pages()
    {
        using var rig = CarRig.Gameplay();
        var opened = new List<string>();
        // Replaces the platform's link opener, so addresses are collected in order and no browser
        // is started.
        rig.Engine.Platform.LinkOpener = opened.Add;

        rig.Play.CompleteAd();
        rig.Play.FailAd();
        rig.Play.OnPauseAd();
        rig.Play.EnvSelecAd();

        Assert.Equal([rig.Play.CompleteAdUrl, rig.Play.FailAdUrl, rig.Play.OnPauseAdUrl, rig.Play.EnvSelecAdUrl], opened);
        Assert.Equal(4, opened.Distinct().Count());
        Assert.All(opened, url => Assert.StartsWith("https://", url));
    }

    [Fact]
    public void Raised_fail_flag_freezes_the_game_behind_the_failed_panel_two_seconds_later()
    {
        using var rig = CarRig.Gameplay();
        rig.Host.FixedStep = 0.05f;
        GamePlay.fail = true;
        rig.Host.Step();
        Assert.False(GamePlay.fail);

        // The flag is raised again while the first raise is not yet two seconds old. The panel is
        // due two seconds after the frame that took this second raise: still closed at 1.95 s,
        // open at 2 s.
        GamePlay.fail = true;
        rig.Host.Step();
        Assert.False(GamePlay.fail);
        rig.Host.RunFor(1.95f);
        Assert.False(rig.FailedPanel.ActiveSelf);
        rig.Host.RunFor(0.05f);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.False(rig.Controls.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The bad levels are text, empty, above the four the scene has, and below 1; the bad cars lie
    /// on either side of the range 0 to 2.
    /// </summary>
    [Theory]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("9", 0)]
    [InlineData("0", 0)]
    [InlineData("1", 7)]
    [InlineData("1", -1)]
    public void A_level_or_car_this_scene_cannot_play_falls_back_to_car_0_on_level_1_with_a_log_line(string level, int car)
    {
        using var rig = CarRig.Gameplay(car: car, level: level);

        Assert.True(rig.Cars[0].ActiveSelf);
        Assert.Equal(rig.Markers[0].Transform.Position, rig.Cars[0].Transform.Position);
        Assert.Equal([true, false, false, false], rig.Contents.Select(c => c.ActiveSelf));
        // The fallback is written back to the preferences, so the stored choice agrees with what
        // is being played.
        Assert.Equal("1", rig.Engine.Prefs.GetString("Level"));
        Assert.Equal(0, rig.Engine.Prefs.GetInt("SelectedVehicle"));
        var lines = rig.Engine.Log.LinesSince(0);
        // Each row has a single bad value. Car 0 marks the rows with a bad level, and the others
        // must log the bad car instead.
        Assert.Contains(lines, l => l.StartsWith(car == 0 ? $"level \"{level}\" cannot be played in this scene" : $"car {car} is not in this scene", StringComparison.Ordinal));
    }
}
