/*
 * Checks how focus moves between buttons by arrow keys, Tab and gamepad, what a press does, and
 * when the focus ring shows. Grid builds the buttons and turns KeyboardNavigation on, so it has to
 * run before input is sent. Key and Pad then simulate one press each, and the outcome is read from
 * Focused, _clicked or the draw list. xUnit makes a new instance per test, so the host and click
 * list start fresh.
 */
using System.Numerics;

namespace Norva.Engine.Tests.UI;

/// <summary>Walking widgets with the keyboard and a gamepad.</summary>
public sealed class NavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private GameEngine E => _host.Engine;

    public void Dispose() => _host.Dispose();

    private readonly List<string> _clicked = [];

    // A 3x2 grid of buttons: A B C on top, D E F below, and a panel that can cover the bottom row.
    private (GameObject Cover, Button[] Buttons) Grid()
    {
        GameObject cover = null!;
        var buttons = new Button[6];
        E.Build(() =>
        {
            var canvas = UiFixture.Canvas(E);
            for (int i = 0; i < 6; i++)
            {
                string name = ((char)('A' + i)).ToString();
                // Columns sit at x -300, 0 and 300, rows at y -100 and 100 with y growing
                // downwards: i = 4 gives (0, 100), button E. The name is declared inside the loop,
                // so each listener keeps its own letter.
                buttons[i] = UiFixture.Button(E, canvas, name, new Vector2((i % 3 - 1) * 300, (i / 3) * 200 - 100), () => _clicked.Add(name));
            }
            // Created after the buttons, the cover lies over them once active; it spans y 25 to
            // 175, around the lower row's centres at 100.
            cover = E.Create("Cover", canvas);
            UiFixture.Rect(cover, new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(1200, 150));
            cover.AddComponent<Image>();
            cover.SetActive(false);
        });
        E.UI.KeyboardNavigation = true;
        _host.Step();
        return (cover, buttons);
    }

    /// <summary>
    /// Press and release each get a frame, so the next call counts as a new press even for the same
    /// key. Shift goes down first to be held in the frame that sees the key. This method's name
    /// hides the Key type in expressions, hence the full names.
    /// </summary>
    private void Key(Key key, bool shift = false)
    {
        if (shift)
        {
            E.Input.SetKey(Norva.Engine.Input.Key.LeftShift, true);
        }
        E.Input.SetKey(key, true);
        _host.Step();
        E.Input.SetKey(key, false);
        E.Input.SetKey(Norva.Engine.Input.Key.LeftShift, false);
        _host.Step();
    }

    private void Pad(PadButton button)
    {
        E.Input.SetPad(button, true);
        _host.Step();
        E.Input.SetPad(button, false);
        _host.Step();
    }

    private string? Focused => E.UI.Focused?.GameObject.Name;

    [Fact]
    public void Arrows_move_to_the_nearest_widget_that_way_and_stop_at_the_edge()
    {
        Grid();
        // With nothing focused yet, the first arrow only brings the focus to A and does not move
        // on from there.
        Key(Norva.Engine.Input.Key.Right);
        Assert.Equal("A", Focused);
        (Key Key, string Then)[] walk = [(Norva.Engine.Input.Key.Right, "B"), (Norva.Engine.Input.Key.Right, "C"), (Norva.Engine.Input.Key.Right, "C"), (Norva.Engine.Input.Key.Down, "F"), (Norva.Engine.Input.Key.Left, "E"), (Norva.Engine.Input.Key.Up, "B")];
        foreach (var (key, then) in walk)
        {
            Key(key);
            Assert.Equal(then, Focused);
        }
    }

    [Fact]
    public void Down_goes_where_a_widget_points_while_that_one_is_reachable_and_to_the_nearest_below_otherwise()
    {
        var (_, buttons) = Grid();
        // Without this link Down from A would reach D, the nearest below, as the second half shows
        // once F is inactive.
        buttons[0].DownTo = buttons[5];
        Key(Norva.Engine.Input.Key.Tab);
        Key(Norva.Engine.Input.Key.Down);
        Assert.Equal("F", Focused);

        Key(Norva.Engine.Input.Key.Up);
        Key(Norva.Engine.Input.Key.Left);
        Key(Norva.Engine.Input.Key.Left);
        Assert.Equal("A", Focused);
        buttons[5].GameObject.SetActive(false);
        Key(Norva.Engine.Input.Key.Down);
        Assert.Equal("D", Focused);
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_shift_tab_goes_back()
    {
        Grid();
        // The first Tab only puts the focus on A, so the six that follow start at B and come round
        // to A.
        Key(Norva.Engine.Input.Key.Tab);
        var seen = new List<string?>();
        for (int i = 0; i < 6; i++)
        {
            Key(Norva.Engine.Input.Key.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(["B", "C", "D", "E", "F", "A"], seen);
        Key(Norva.Engine.Input.Key.Tab, shift: true);
        Assert.Equal("F", Focused);
    }

    [Fact]
    public void Enter_and_the_pads_south_button_press_the_focused_widget_once_and_select_it()
    {
        var (_, buttons) = Grid();
        int downs = 0;
        buttons[4].OnDown.AddListener(() => downs++);
        Pad(PadButton.DpadDown);
        Pad(PadButton.DpadRight);
        Assert.Equal("B", Focused);
        Key(Norva.Engine.Input.Key.Down);
        Assert.Equal("E", Focused);
        Key(Norva.Engine.Input.Key.Enter);
        Pad(PadButton.South);

        Assert.Equal(["E", "E"], _clicked);
        Assert.Equal(2, downs);
        Assert.Equal("E", E.UI.CurrentSelected?.Name);
    }

    [Fact]
    public void A_panel_on_top_keeps_the_focus_to_what_a_click_could_reach()
    {
        var (cover, _) = Grid();
        Key(Norva.Engine.Input.Key.Tab);
        Key(Norva.Engine.Input.Key.Down);
        Assert.Equal("D", Focused);
        cover.SetActive(true);
        _host.Step();

        Assert.Equal(["A", "B", "C"], E.UI.Reachable().Select(w => w.GameObject.Name));
        // D is now under the cover, so the focus falls back to the first reachable button, and
        // Down has nowhere to go.
        Assert.Equal("A", Focused);
        Key(Norva.Engine.Input.Key.Down);
        Assert.Equal("A", Focused);
    }

    [Fact]
    public void The_ring_shows_after_a_key_and_hides_once_the_pointer_is_used()
    {
        Grid();
        int Rings() => E.UI.BuildDrawList(new Vector2(1280, 720)).Items.Count(i => i.Color == E.UI.FocusColor);
        Assert.Equal(0, Rings());
        Key(Norva.Engine.Input.Key.Tab);
        // One ring is drawn as four items in the focus colour.
        Assert.Equal(4, Rings());

        UiFixture.Click(_host, new Vector2(10, 10));
        Assert.Equal(0, Rings());
        Assert.Empty(_clicked);
    }

    [Fact]
    public void A_scene_load_switches_navigation_off_and_without_it_keys_press_nothing()
    {
        E.Scenes.Register("Next", _ => { });
        Grid();
        E.Scenes.LoadImmediately("Next");
        Assert.False(E.UI.KeyboardNavigation);

        // Grid turns navigation on again, so it has to be switched off by hand to check that keys
        // are ignored.
        Grid();
        E.UI.KeyboardNavigation = false;
        Key(Norva.Engine.Input.Key.Tab);
        Key(Norva.Engine.Input.Key.Enter);
        Assert.Null(E.UI.Focused);
        Assert.Empty(_clicked);
    }
}
