/*
 * Exercises the map from actions to keys and pad buttons, both through InputState, which answers
 * per action, and on InputBindings alone. The expected strings depend on the default bindings,
 * such as W and Up for Throttle, so changing a default breaks these tests. Rebinding, sharing
 * between actions, the stored text form and the hint names are covered in turn.
 */
namespace Norva.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    [Fact]
    public void Consumers_read_actions_so_a_rebound_key_drives_and_the_old_one_no_longer_does()
    {
        var input = new InputState();
        input.SetKey(Key.W, true);
        Assert.True(input.IsHeld(InputAction.Throttle));

        // W is still down here, yet Throttle stops: held state is worked out from the current
        // bindings. Only the first key is replaced, so Up stays.
        input.Bindings.BindKey(InputAction.Throttle, Key.I);
        Assert.False(input.IsHeld(InputAction.Throttle));
        Assert.Equal("I / Up", input.Bindings.KeysText(InputAction.Throttle));
        input.SetKey(Key.I, true);
        Assert.True(input.IsHeld(InputAction.Throttle));

        // A pad button pressed this frame: the action is pressed; not while something above withholds it.
        input.Bindings.BindPad(InputAction.Reset, PadButton.North);
        input.SetPad(PadButton.North, true);
        // The press counts as new only in the frame begun after SetPad, so this call must come
        // before WasPressed.
        input.BeginFrame();
        Assert.True(input.WasPressed(InputAction.Reset));
        input.Withhold();
        Assert.False(input.WasPressed(InputAction.Reset));
        Assert.False(input.IsHeld(InputAction.Throttle));
    }

    [Fact]
    public void A_key_taken_for_one_action_leaves_others_of_its_kind_but_menus_and_driving_may_share()
    {
        var b = new InputBindings();
        var changed = new List<InputAction>();
        b.Changed += changed.Add;

        b.BindKey(InputAction.Horn, Key.W);

        Assert.Equal("W", b.KeysText(InputAction.Horn));
        Assert.Equal("Up", b.KeysText(InputAction.Throttle));
        // Throttle, which loses W, is announced before Horn, which gains it.
        Assert.Equal([InputAction.Throttle, InputAction.Horn], changed);

        b.BindKey(InputAction.Confirm, Key.R);
        Assert.Equal("R", b.KeysText(InputAction.Reset));
        Assert.Equal("R / Space", b.KeysText(InputAction.Confirm));

        b.BindPad(InputAction.Handbrake, PadButton.West);
        Assert.Equal("Pad X / Pad RB", b.PadsText(InputAction.Handbrake));
        Assert.False(b.IsDefault(InputAction.Handbrake));

        b.ResetAll();
        Assert.All(InputBindings.All, a => Assert.True(b.IsDefault(a)));
        Assert.Equal("W / Up", b.KeysText(InputAction.Throttle));
    }

    /// <summary>
    /// Keys stand before the single bar and pad buttons after it; either side may be empty. Numbers
    /// are refused although enum parsing would accept them.
    /// </summary>
    [Theory]
    [InlineData("W,Up|", true)]
    [InlineData("|South,RightShoulder", true)]
    [InlineData("|", true)]
    [InlineData("D1,F12|DpadUp", true)]
    [InlineData("W,Up", false)]
    [InlineData("W|South|East", false)]
    [InlineData("Q,Q|", false)]
    [InlineData("5|", false)]
    [InlineData("|9", false)]
    [InlineData("None|", false)]
    [InlineData("w|", false)]
    [InlineData("W, Up|", false)]
    [InlineData("Banana|", false)]
    public void A_stored_binding_reads_back_as_written_and_a_damaged_one_is_refused(string text, bool ok)
    {
        Assert.Equal(ok, InputBindings.TryRead(text, out var binding));
        if (ok)
        {
            Assert.Equal(text, InputBindings.Write(binding));
        }
    }

    [Fact]
    public void Hints_name_the_first_bound_key_as_printed()
    {
        var b = new InputBindings();
        Assert.Equal(("R", "Space", "Backspace"), (b.KeyName(InputAction.Reset), b.KeyName(InputAction.Handbrake), b.KeyName(InputAction.Back)));
        b.BindKey(InputAction.Reset, Key.D7);
        Assert.Equal("7", b.KeyName(InputAction.Reset));
        // With no key bound the hint is an empty string, not null.
        b.Set(InputAction.Reset, ActionBinding.Of([]));
        Assert.Equal("", b.KeyName(InputAction.Reset));
    }
}
