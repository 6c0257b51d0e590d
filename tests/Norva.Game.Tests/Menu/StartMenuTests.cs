/*
 * Tests the start menu through its buttons and the preferences behind them: mode choice, the level
 * grid with its locks, the car picker, the sound switch and the coin display. Each test opens a
 * MenuFixture on a prepared store, clicks by object name, and compares what is stored with what is
 * shown. Clicks take effect at once for the store, while a scene change waits for the end of the
 * frame; PressDuringFrame is the component that observes the moment between the two. Where a test
 * opens a second menu, the first is disposed before it.
 */
using System.Globalization;
using Norva.Engine;
using Norva.Game.Core;
using Norva.Game.Scenes;
using Norva.Vehicle;

namespace Norva.Game.Tests.Menu;

public sealed class StartMenuTests
{
    /// <summary>
    /// The level buttons are named by their numbers, "1" to "12"; twelve covers the longest grid,
    /// that of the wash mode.
    /// </summary>
    private static readonly string[] AllButtons = [.. Enumerable.Range(1, 12).Select(n => n.ToString(CultureInfo.InvariantCulture))];

    /// <summary>
    /// Level 1 is open without a key, and each mode reads only keys with its own prefix. In the
    /// second row Level10 opens 10 although 2 to 9 stay locked, so keys count one by one and not as
    /// a progress mark, while StuntLevel2 and ParkLevel2 change nothing in the wash grid.
    /// </summary>
    public static TheoryData<string, string[], int[], int[]> LockCases => new()
    {
        // Mode button, keys stored, levels playable, levels shown locked; other levels are hidden.
        { "WashMode", ["Level2", "Level3", "Level4"], [1, 2, 3, 4], [5, 6, 7, 8, 9, 10, 11, 12] },
        { "WashMode", ["Level10", "StuntLevel2", "ParkLevel2"], [1, 10], [2, 3, 4, 5, 6, 7, 8, 9, 11, 12] },
        { "StuntMode", ["StuntLevel3", "Level2"], [1, 3], [2] },
        { "ParkingMode", ["ParkLevel2", "ParkLevel3"], [1, 2, 3], [] },
        { "ParkingMode", [], [1], [2, 3] },
    };

    [Theory]
    [MemberData(nameof(LockCases))]
    public void The_grid_shows_every_level_of_the_mode_locked_as_its_keys_say(string modeButton, string[] keys, int[] playable, int[] locked)
    {
        using var f = MenuFixture.Open(p =>
        {
            foreach (var key in keys)
            {
                // Any text opens a level, not only the word the game writes.
                p.SetString(key, key == "Level10" ? "yes" : PrefKeys.Unlocked);
            }
        });
        // Another mode first: the grid must be rebuilt, not left over.
        f.Click(modeButton == "StuntMode" ? "ParkingMode" : "StuntMode");
        f.Click(modeButton);

        // A level the mode lacks must not be found by name at all, which is how hidden buttons are
        // told from locked ones. Open and padlocked are then read separately, so a button that
        // shows a padlock but still takes clicks would fail.
        var shown = AllButtons.Where(n => f.Engine.Find(n) is not null).Select(int.Parse).ToArray();
        var open = shown.Where(n => f.Button(n.ToString(CultureInfo.InvariantCulture)).IsInteractable).ToArray();
        var padlocked = shown.Where(n => f.Engine.Find(n.ToString(CultureInfo.InvariantCulture))!.FindChild("Padlock")!.ActiveSelf).ToArray();
        // Sorting is needed because an open level can lie among locked ones: 1 and 10 followed by
        // 2 to 12 without 10 must compare equal to 1 to 12.
        Assert.Equal(playable.Concat(locked).Order(), shown);
        Assert.Equal(playable, open);
        Assert.Equal(locked, padlocked);
        Assert.Equal($"{playable.Length} of {shown.Length} levels open", f.Menu.LevelShown.Text.Split(": ")[1]);
    }

    [Fact]
    public void Mode_buttons_store_the_mode_and_the_menu_opens_on_the_stored_one()
    {
        // The block disposes the first menu before the second is opened. Opening on the wash mode
        // stores nothing; the mode is written only once a button is clicked.
        using (var f = MenuFixture.Open())
        {
            Assert.Equal(PrefKeys.ModeWash, f.Menu.Shown.Mode);
            Assert.Equal("", f.Prefs.GetString(PrefKeys.Mode));
            f.Click("StuntMode");
            f.Click("ParkingMode");
            Assert.Equal(PrefKeys.ModeParking, f.Prefs.GetString(PrefKeys.Mode));
            f.Click("WashMode");
            Assert.Equal(PrefKeys.ModeWash, f.Prefs.GetString(PrefKeys.Mode));
            Assert.NotNull(f.Engine.Find("12"));
        }

        using var again = MenuFixture.Open(p => p.SetString(PrefKeys.Mode, PrefKeys.ModeStunt));
        Assert.Equal(PrefKeys.ModeStunt, again.Menu.Shown.Mode);
        // The stunt grid has three levels, so a button "4" here would mean the wash grid was shown
        // despite the stored mode.
        Assert.Null(again.Engine.Find("4"));
    }

    /// <summary>
    /// The scene follows the mode and the level comes from the button's name. The last row stores
    /// no key, which shows that level 1 opens on an empty store.
    /// </summary>
    [Theory]
    [InlineData("WashMode", "Level7", "7", "Wash", "NorvaWash")]
    [InlineData("StuntMode", "StuntLevel3", "3", "Stunt", "NorvaStunt")]
    [InlineData("ParkingMode", "ParkLevel2", "2", "Parking", "NorvaParking")]
    [InlineData("ParkingMode", null, "1", "Parking", "NorvaParking")]
    public void Pressing_an_open_level_stores_it_and_opens_its_mode_at_the_end_of_the_frame(string modeButton, string? key, string level, string mode, string scene)
    {
        using var f = MenuFixture.Open(p =>
        {
            p.SetString(PrefKeys.Mode, PrefKeys.ModeWash);
            if (key is not null)
            {
                p.SetString(key, PrefKeys.Unlocked);
            }
        });
        f.Click(modeButton);
        PressDuringFrame presser = null!;
        f.Host.BuildScene(e => presser = e.Create("Presser").AddComponent<PressDuringFrame>());
        presser.Target = f.Button(level);

        // One step does everything: Update presses the button, LateUpdate of the same frame
        // records what it sees, and the scene changes after that. So the recorded scene is still
        // the menu while the recorded level is already the new one.
        f.Host.Step();

        Assert.Equal((SceneList.Menu, level), (presser.SceneInLateUpdate, presser.LevelInLateUpdate));
        Assert.Equal(scene, f.Engine.Scenes.CurrentName);
        Assert.Equal((level, mode), (f.Prefs.GetString(PrefKeys.Level), f.Prefs.GetString(PrefKeys.Mode)));
    }

    [Fact]
    public void A_locked_level_neither_answers_a_click_nor_opens_when_called_directly()
    {
        using var f = MenuFixture.Open(p => p.SetString(PrefKeys.Level, "1"));
        var locked = f.Button("5");
        f.Engine.UI.Click(locked);
        // The direct call has no button as an argument, so the locked one is made the current
        // selection first. This gets past the check that stops the click and tests that
        // ChooseLevel refuses by itself.
        f.Engine.UI.CurrentSelected = locked.GameObject;
        f.Menu.ChooseLevel();
        f.Host.Step();

        Assert.Equal(SceneList.Menu, f.Engine.Scenes.CurrentName);
        Assert.Equal("1", f.Prefs.GetString(PrefKeys.Level));
        Assert.Equal("", f.Prefs.GetString(PrefKeys.Mode));
        Assert.True(f.Engine.Log.Contains("menu: level 5 of Wash is not open"));
    }

    /// <summary>
    /// The list has six cars, so indices wrap modulo 6: from 0 back gives 5, from 5 forward gives
    /// 0, and from 1 three back gives 0, 5, 4. Unlike showroom browsing, each press here stores the
    /// car.
    /// </summary>
    [Theory]
    [InlineData(0, "PreviousCar", 1, 5)]
    [InlineData(5, "NextCar", 1, 0)]
    [InlineData(2, "NextCar", 2, 4)]
    [InlineData(1, "PreviousCar", 3, 4)]
    public void The_car_picker_stores_the_car_shown_and_wraps_round(int stored, string arrow, int presses, int expected)
    {
        using var f = MenuFixture.Open(p => p.SetInt(PrefKeys.SelectedVehicle, stored));
        Assert.Equal(CarModels.All[stored].DisplayName, f.Menu.CarName.Text);
        for (int i = 0; i < presses; i++)
        {
            f.Click(arrow);
        }
        f.Host.Step();

        Assert.Equal(expected, f.Prefs.GetInt(PrefKeys.SelectedVehicle));
        Assert.Equal(CarModels.All[expected].DisplayName, f.Menu.CarName.Text);
        // One car on the stage, the one chosen, held still by its body.
        var cars = f.Engine.FindObjectsOfType<CarController>().ToArray();
        // Single fails if a car from an earlier press is still on the stage, so this also checks
        // that the picker removes the one it replaces.
        Assert.Equal(CarModels.All[expected], Assert.Single(cars).Model);
        Assert.True(cars[0].Body!.IsKinematic);
        Assert.False(cars[0].CanControl);
    }

    /// <summary>
    /// 6 is the first index past the end and -1 the last one before the start. The bad value
    /// survives opening, and the first press on NextCar replaces it with 1, counted from the car
    /// shown and not from the stored number.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_stored_car_outside_the_list_shows_the_first_car_and_is_left_as_it_is(int stored)
    {
        using var f = MenuFixture.Open(p => p.SetInt(PrefKeys.SelectedVehicle, stored));

        Assert.Equal(CarModels.All[0].DisplayName, f.Menu.CarName.Text);
        Assert.Equal(stored, f.Prefs.GetInt(PrefKeys.SelectedVehicle));
        Assert.True(f.Engine.Log.Contains($"menu: stored car {stored} is not in the list of {CarModels.All.Length}, showing the first car"));
        f.Click("NextCar");
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SelectedVehicle));
    }

    [Fact]
    public void The_car_turns_on_its_stage()
    {
        using var f = MenuFixture.Open();
        var car = f.Engine.FindObjectsOfType<CarController>().Single().Transform;
        var before = car.Rotation;
        var at = car.Position;
        f.Host.RunFor(1f);

        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.999 is a turn of about 5 degrees, so the car must have turned further than
        // that within the second, without leaving its place.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(before, car.Rotation)) < 0.999f);
        Assert.Equal(at, car.Position);
    }

    /// <summary>
    /// The stored Start value marks that the defaults were written. With it present, a later start
    /// must leave the sound off as the player set it; without it the sound preference becomes on.
    /// </summary>
    [Fact]
    public void The_first_start_stores_the_defaults_and_later_starts_keep_the_sound_as_set()
    {
        using (var f = MenuFixture.Open())
        {
            Assert.Equal((PrefKeys.AudioOn, PrefKeys.StartDone, 1), (f.Prefs.GetString(PrefKeys.Audio), f.Prefs.GetString(PrefKeys.Start), f.Prefs.GetInt(PrefKeys.OnStart)));
            Assert.Equal("SOUND ON", f.Menu.SoundCaption.Text);
            Assert.False(f.Menu.Sound!.Mute);
            f.Click("SoundToggle");
            Assert.Equal(PrefKeys.AudioOff, f.Prefs.GetString(PrefKeys.Audio));
            Assert.Equal("SOUND OFF", f.Menu.SoundCaption.Text);
            Assert.True(f.Menu.Sound.Mute);
        }

        using var later = MenuFixture.Open(p =>
        {
            p.SetString(PrefKeys.Start, PrefKeys.StartDone);
            p.SetString(PrefKeys.Audio, PrefKeys.AudioOff);
        });
        Assert.Equal(PrefKeys.AudioOff, later.Prefs.GetString(PrefKeys.Audio));
        Assert.True(later.Menu.Sound!.Mute);
        later.Click("SoundToggle");
        Assert.Equal(PrefKeys.AudioOn, later.Prefs.GetString(PrefKeys.Audio));
        Assert.Equal("SOUND ON", later.Menu.SoundCaption.Text);
    }

    [Fact]
    public void The_coin_balance_follows_the_store_every_frame()
    {
        using var f = MenuFixture.Open(p => p.SetInt(PrefKeys.Score, 350));
        Assert.Equal("350", f.Menu.Coins.Text);
        // Writes to the store behind the menu's back, so only a per-frame read can update the
        // text. The negative balance is shown as it is, without clamping to 0.
        f.Prefs.SetInt(PrefKeys.Score, -50);
        f.Host.Step();
        Assert.Equal("-50", f.Menu.Coins.Text);
    }

    /// <summary>Presses a button in its Update and notes what LateUpdate of the same frame sees.</summary>
    private sealed class PressDuringFrame : Component
    {
        public Button? Target;
        public string? SceneInLateUpdate;
        public string? LevelInLateUpdate;

        protected override void Update()
        {
            // Target is set from outside after the component is built, so it may be null. Clearing
            // it after the click limits the press to one frame; otherwise later frames would press
            // the button again.
            if (Target is not null)
            {
                Engine.UI.Click(Target);
                Target = null;
            }
        }

        protected override void LateUpdate()
        {
            SceneInLateUpdate = Scenes.CurrentName;
            LevelInLateUpdate = Prefs.GetString(PrefKeys.Level);
        }
    }
}
