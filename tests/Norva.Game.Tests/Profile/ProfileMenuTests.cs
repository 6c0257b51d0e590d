/*
 * Walks the profile menu as a player would, from the first-start form through settings and the
 * level list to the loading bar. Tests choose a new or a returning player through the fixture, act
 * by button name and compare panels with stored preferences. A fixture click runs one frame by
 * itself, so extra steps matter wherever a result appears a frame later or frames are counted.
 */
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Profile;

/// <summary>The profile menu: first-start profile, header, settings, the level list and its loading bar.</summary>
[Collection(GameplayStatics.Name)]
public sealed class ProfileMenuTests
{
    /// <summary>
    /// A gender of -1 means no gender button is clicked. A name of spaces alone counts as a name
    /// and is saved untrimmed, and letters outside ASCII come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("", -1, true, true)]
    [InlineData("Sam", -1, false, true)]
    [InlineData("", 2, true, false)]
    [InlineData("   ", 0, false, false)]
    [InlineData("Åsa Øre-Łukasz 李", 3, false, false)]
    public void Saving_needs_a_name_and_a_gender_and_shows_a_marker_for_each_missing(string name, int gender, bool nameMarker, bool genderMarker)
    {
        using var f = ProfileFixture.Open();
        Assert.True(f.Active("ProfilePanel"));
        f.Menu.p_name.Text = name;
        if (gender >= 0)
        {
            f.Click("Select_gender " + gender);
        }
        // Gives the menu a frame with the typed name even in rows that clicked no gender, since
        // setting the text runs none.
        f.Host.Step();

        f.Click("save_profile");

        bool saved = !nameMarker && !genderMarker;
        Assert.Equal((nameMarker, genderMarker), (f.Menu.name_req.ActiveSelf, f.Menu.gender_req.ActiveSelf));
        // A refused save must leave the store untouched: no start flag, so GetInt gives 0, and no
        // name key, even when only one of the two entries is missing.
        Assert.Equal(saved ? 1 : 0, f.Prefs.GetInt("isGameStart"));
        Assert.Equal(saved, f.Prefs.HasKey("Player_name"));
        Assert.Equal(!saved, f.Active("ProfilePanel"));
        Assert.Equal(saved, f.Active("MainMenuPanel") && f.Active("HeaderPanel"));
        if (saved)
        {
            Assert.Equal(name, f.Prefs.GetString("Player_name"));
            Assert.Equal(name, f.Menu.Player_name.Text);
            // The gender number is used directly as the index of the header's sprite.
            Assert.Same(f.Menu.Gender_Sprite[gender], f.Menu.Gender_image.Sprite);
            Assert.True(f.Parts.CarObjects[0].ActiveSelf);
        }
    }

    [Fact]
    public void A_name_of_any_length_is_kept_whole_and_the_header_cuts_it_with_dots()
    {
        using var f = ProfileFixture.Open();
        const string name = "Maximiliana Wolfeschlegelsteinhausen";
        f.Menu.p_name.Text = name;
        f.Click("Select_gender 1");
        f.Host.Step();

        f.Click("save_profile");

        Assert.Equal(name, f.Prefs.GetString("Player_name"));
        // The header keeps the first 21 characters and adds three dots, while the store holds all
        // 36.
        Assert.Equal("Maximiliana Wolfeschl...", f.Menu.Player_name.Text);
    }

    [Fact]
    public void A_returning_player_without_a_stored_name_opens_on_the_main_panel_as_User_with_the_stored_car()
    {
        using var f = ProfileFixture.Returning(p => p.SetInt("CurrentPlayerSelect", 2));
        Assert.False(f.Active("ProfilePanel"));
        Assert.False(f.Active("PrivacyPanel"));
        Assert.Equal("User", f.Menu.Player_name.Text);
        // Exactly one of the six cars is active, the one at the stored index 2; the log line ends
        // in that same index.
        Assert.Equal([false, false, true, false, false, false], f.Parts.CarObjects.Select(c => c.ActiveSelf));
        Assert.Contains("main Menu Car select2", f.Engine.Log.LinesSince(0));
        Assert.True(f.Menu.Main_camera.GetComponent<Animator>()!.GetBool("idle"));
    }

    [Fact]
    public void The_privacy_notice_shows_until_agreed_and_agreeing_plays_no_click()
    {
        // The block disposes the first scene before the second opens, because opening a fixture
        // resets the static state both would use.
        using (var f = ProfileFixture.Open())
        {
            Assert.True(f.Active("PrivacyPanel"));
            // Sounds started so far are counted first, so only those caused by the agree button
            // can show up in the check.
            int from = f.Engine.Audio.Started.Count;
            f.Click("Agree");
            Assert.Equal("true", f.Prefs.GetString("privacy"));
            Assert.False(f.Active("PrivacyPanel"));
            Assert.Equal(0, f.ClicksSince(from));
        }
        using var again = ProfileFixture.Open(p => p.SetString("privacy", "true"));
        Assert.False(again.Active("PrivacyPanel"));
    }

    [Fact]
    public void Sound_on_and_off_store_the_texts_every_reader_understands_and_only_on_clicks()
    {
        using var f = ProfileFixture.Returning();
        f.Click("Click_setting");
        // Taken after the settings are opened, so the click that opened them is not counted. The
        // total stays 0 after muting and reaches 1 after turning sound on.
        int from = f.Engine.Audio.Started.Count;

        f.Click("click_Mute");
        // The stored texts are compared exactly, with a small o in off and a capital in On, so a
        // change of case here would reach every reader of the key.
        Assert.Equal(("off", 0f, 0), (f.Prefs.GetString("Audio"), f.Engine.Audio.MasterVolume, f.ClicksSince(from)));
        Assert.False(f.Engine.Audio.Enabled);

        f.Click("click_audio");
        Assert.Equal(("On", 1f, 1), (f.Prefs.GetString("Audio"), f.Engine.Audio.MasterVolume, f.ClicksSince(from)));
        Assert.True(f.Engine.Audio.Enabled);

        f.Click("close_setting");
        Assert.False(f.Active("SettingPanel"));
    }

    [Fact]
    public void The_level_list_opens_level_one_and_levels_whose_key_holds_text_or_a_non_zero_integer()
    {
        using var f = ProfileFixture.Returning(p =>
        {
            p.SetInt("Level1", 1);
            p.SetString("Level3", "unlocked");
            p.SetInt("Level4", 0);
            p.SetInt("Level5", 7);
            p.SetString("Level6", "");
        });
        f.Click("Next_click");
        Assert.False(f.Active("HeaderPanel"));
        // Button n stands for level n + 1. Level 2 has no key and level 4 holds 0, so both stay
        // closed, while the text on level 3 and the 7 on level 5 open theirs.
        bool[] open = [.. f.Menu.level_buttons.Take(7).Select(b => b.Interactable)];
        Assert.Equal([true, false, true, false, true, false, false], open);
        var lines = f.Engine.Log.LinesSince(0);
        // The logged number is the button's index, not the level: 2button belongs to the open
        // level 3, and 1button would belong to the closed level 2.
        Assert.Contains("2button", lines);
        Assert.DoesNotContain("1button", lines);

        // The lock markers are read one frame after the buttons, and are the reverse of the open
        // flags.
        f.Host.Step();
        Assert.Equal([false, true, false, true, false], f.Menu.level_buttons.Take(5).Select(b => b.GameObject.FindChild("Locked")!.ActiveSelf));

        // Nothing is kept from an earlier listing.
        f.Prefs.SetString("Level2", "unlocked");
        // Leaving and listing again is what picks up the new key; the same fixture is kept so that
        // a remembered result would show.
        f.Click("Level_selection_back");
        f.Click("Next_click");
        Assert.True(f.Menu.level_buttons[1].Interactable);
    }

    [Fact]
    public void A_level_choice_stores_the_level_as_an_integer_and_the_bar_fills_in_250_frames_into_the_menu()
    {
        using var f = ProfileFixture.Returning();
        f.Click("Next_click");
        // Clicks through the UI directly, because the fixture's Click would run a frame and shift
        // the count below by one.
        f.Engine.UI.Click(f.Button("SaveSelectedLevel 1"));

        Assert.Equal(1, f.Prefs.GetInt("Level"));
        Assert.Equal(PreferenceType.Int, f.Prefs.TypeOf("Level"));
        Assert.True(f.Active("LoadingPanel"));
        var seen = new List<string>();
        for (int frame = 1; frame <= 250; frame++)
        {
            f.Host.Step();
            seen.Add(f.Menu.Loading_percentage.Text);
            if (frame < 250)
            {
                Assert.Equal("Profile", f.Engine.Scenes.CurrentName);
            }
        }
        // Entry i holds the text after frame i + 1, so index 9 is the tenth frame. At frame 250
        // the text reads 98 % although the bar is full, and the menu is the current scene one
        // frame later.
        Assert.Equal(("0", "0", "4"), (seen[0], seen[1], seen[9]));
        Assert.Equal("98 %", seen[249]);
        Assert.Equal(1f, f.Menu.Loading_filler.FillAmount);
        f.Host.Step();
        Assert.Equal("Menu", f.Engine.Scenes.CurrentName);
    }

    [Fact]
    public void The_coin_display_follows_the_balance_every_frame()
    {
        using var f = ProfileFixture.Returning(p => p.SetInt("Score", 40));
        Assert.Equal("40", f.Menu.Cash_text.Text);
        // The balance changes behind the menu's back, with no click to refresh it, and a negative
        // amount is shown as it is.
        f.Prefs.SetInt("Score", -60);
        f.Host.Step();
        Assert.Equal("-60", f.Menu.Cash_text.Text);
    }

    [Fact]
    public void The_menu_button_goes_home_past_the_hold_screen_and_agreeing_puts_the_caret_in_the_name()
    {
        using (var first = ProfileFixture.Open())
        {
            // Agreeing must leave the name field focused, so that a new player can type without
            // selecting it first.
            first.Click("Agree");
            Assert.Same(first.Menu.p_name, first.Engine.UI.FocusedInput);
        }
        using var f = ProfileFixture.Returning();
        f.Click("Home");
        f.Host.Step();
        // The Hold text is stored along with the scene change, and the menu reads it when it
        // opens.
        Assert.Equal(("Menu", "no"), (f.Engine.Scenes.CurrentName, f.Prefs.GetString("Hold")));
    }

    [Fact]
    public void Typing_a_name_keeps_Backspace_and_a_letter_bound_to_back_while_Escape_still_asks()
    {
        using var f = ProfileFixture.Open();
        // The quit card has to be installed, or the checks that it stays hidden would pass for
        // want of a card.
        QuitCardCanvas.Install(f.Engine);
        f.Engine.Build(() => AdsSetup.Build(f.Engine));
        f.Click("Agree");
        // With Q bound to back, one key is both a letter of the name and a command, which is the
        // clash under test.
        f.Engine.Input.Bindings.BindKey(InputAction.Back, Key.Q);
        foreach (char c in "Quinn")
        {
            f.Engine.Input.Type(c);
        }
        // Type delivers characters and SetKey presses keys, so this press adds no letter. Each key
        // is released after its frame so the next press stands alone; Backspace then turns Quinn
        // into Quin.
        f.Engine.Input.SetKey(Key.Q, true);
        f.Host.Step();
        f.Engine.Input.SetKey(Key.Q, false);
        f.Engine.Input.SetKey(Key.Backspace, true);
        f.Host.Step();
        f.Engine.Input.SetKey(Key.Backspace, false);
        f.Host.Step();
        Assert.Equal("Quin", f.Menu.p_name.Text);
        Assert.False(f.Active(Norva.Game.Hud.QuitCard.PanelName));

        // The name field has not been left, so this shows that Escape still opens the quit card
        // where the other back keys are held off.
        f.Engine.Input.SetKey(Key.Escape, true);
        f.Host.Step();
        Assert.True(f.Active(Norva.Game.Hud.QuitCard.PanelName));
    }
}
