/*
 * Drives the key rebinding panel and the preference entries behind it. The first test opens the
 * panel through the menu's button, taps simulated keys and reads labels, stored text and live
 * input as it goes; its steps build on each other, because a key bound early stays bound until the
 * reset near the end. The second needs no menu: it fills the preferences and then installs the
 * bindings, which is when they are read.
 */
using Norva.Game.Controls;
using Norva.Game.Tests.Gameplay;
using Norva.Game.Tests.Menu;

namespace Norva.Game.Tests.Controls;

[Collection(GameplayStatics.Name)]
public sealed class ControlsPanelTests
{
    /// <summary>
    /// The loading and hold panels are switched off by hand, so a test reaches the main menu
    /// without waiting them out. The caller disposes the fixture.
    /// </summary>
    private static MenuFixture OpenControls(Action<PreferenceStore>? prefs = null)
    {
        var f = MenuFixture.Open(prefs);
        ControlBindings.Install(f.Engine);
        f.Object("MenuLoadingPanel").SetActive(false);
        f.Object("HoldToStartPanel").SetActive(false);
        f.Object("MainMenuPanel").SetActive(true);
        f.Frames(1);
        f.Click("ShowControls");
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// One frame runs with the key down and one with it up, so two taps of the same key in a row
    /// count as two presses.
    /// </summary>
    private static void Tap(MenuFixture f, Key key)
    {
        f.Engine.Input.SetKey(key, true);
        f.Frames(1);
        f.Engine.Input.SetKey(key, false);
        f.Frames(1);
    }

    private static string Text(MenuFixture f, string name) => f.Object(name).GetComponent<Label>()!.Text;

    [Fact]
    public void Change_waits_for_the_next_key_binds_and_stores_it_and_reset_puts_every_action_back()
    {
        using var f = OpenControls();
        Assert.Equal("W / Up", Text(f, "KeysThrottle"));
        Assert.Equal("Pad A / Pad RB", Text(f, "PadsHandbrake"));

        f.Click("RebindThrottle");
        f.Frames(1);
        Assert.Equal(ControlsPanel.PromptText, Text(f, "KeysThrottle"));
        Tap(f, Key.I);
        Assert.Equal("I / Up", Text(f, "KeysThrottle"));
        // Keys stand before the bar, separated by commas, and pad buttons after it. Only the first
        // key was replaced, so Up stays.
        Assert.Equal("I,Up|", f.Prefs.GetString("Binding.Throttle"));
        // No frame runs before the check, so the held state must follow the key at once.
        f.Engine.Input.SetKey(Key.I, true);
        Assert.True(f.Engine.Input.IsHeld(InputAction.Throttle));
        f.Engine.Input.SetKey(Key.I, false);

        // Backspace while it waits is the answer, not the back key; afterwards it closes the panel.
        f.Click("RebindHorn");
        f.Frames(1);
        Tap(f, Key.Backspace);
        Assert.Equal("Backspace", Text(f, "KeysHorn"));
        Assert.True(f.Active(ControlsPanelName));
        Assert.Equal("Backspace", Text(f, "KeysBack"));
        Tap(f, Key.Backspace);
        Assert.False(f.Active(ControlsPanelName));

        // The help card's driving page names the bound key.
        f.Object("HowToPlayPanel").SetActive(true);
        f.Frames(1);
        Assert.Equal(
            "I or Up to drive, S or Down to brake and reverse, A/D or Left/Right to steer, Space for the handbrake. A gamepad works too.",
            f.Object("Page1").FindChild("Text")!.GetComponent<Label>()!.Text);
        Assert.Equal(
            "R: back on the wheels · C: camera view · Backspace: horn · E: engine · Escape or Backspace: pause",
            f.Object("Page1").FindChild("MoreKeys")!.GetComponent<Label>()!.Text);
        f.Object("HowToPlayPanel").SetActive(false);

        f.Object(ControlsPanelName).SetActive(true);
        f.Frames(1);
        f.Click("ResetControls");
        // No frame runs after the click either, so the reset itself must rewrite the labels. It
        // removes the stored entries instead of storing the defaults.
        Assert.Equal("W / Up", Text(f, "KeysThrottle"));
        Assert.Equal("H", Text(f, "KeysHorn"));
        Assert.DoesNotContain(f.Prefs.Entries(), e => e.Key.StartsWith("Binding.", StringComparison.Ordinal));
    }

    private const string ControlsPanelName = "ControlsPanel";

    [Fact]
    public void Stored_bindings_come_back_on_the_next_start_and_a_damaged_one_is_logged_and_left_at_its_default()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Prefs.SetString("Binding.Reset", "T|North");
        e.Prefs.SetString("Binding.Horn", "Trumpet|");

        ControlBindings.Install(e);

        Assert.Equal("T", e.Input.Bindings.KeyName(InputAction.Reset));
        Assert.Equal("Pad Y", e.Input.Bindings.PadsText(InputAction.Reset));
        Assert.True(e.Input.Bindings.IsDefault(InputAction.Horn));
        Assert.Contains(e.Log.LinesSince(0), l => l.Contains("Binding.Horn \"Trumpet|\" does not read", StringComparison.Ordinal));
        // The unreadable entry stays in the store unchanged; only the binding in use falls back.
        Assert.Equal("Trumpet|", e.Prefs.GetString("Binding.Horn"));
        Assert.Equal("In the pit! Press T to go back to the last gate.", KeyHint.Pit(e.Input.Bindings));
        // The fixed help text still names R, while the text built from the bindings names T, the
        // key stored above.
        var level = Norva.Game.Modes.Stunt.StuntLevels.Find(1)!;
        Assert.EndsWith("in a pit, press R.", level.Help);
        Assert.EndsWith("in a pit, press T.", Norva.Game.Modes.Stunt.StuntLevels.Catalogue.Levels[0].HelpWithKeys!(e.Input.Bindings));
    }
}
