/*
 * Checks that input reported several times between two frames is queued and replayed in order,
 * instead of being reduced to its last state. The tests call the engine's input directly rather
 * than the press and release helpers of UiFixture, because those run a frame after each report.
 * After one or more reports they step the host and compare what the buttons, a text field or the
 * Probe component saw.
 */
using System.Numerics;

namespace Norva.Engine.Tests.UI;

/// <summary>Transitions that land between two frames all reach the frame, in their order.</summary>
public class QueuedInputTests
{
    [Theory]
    // Each step is one host report; "|" runs a frame. Clicks shorter than a frame, two in one
    // frame, and a release and a new press inside one frame.
    [InlineData("dA uA |", "A", "")]
    [InlineData("dA uA dA uA |", "A A", "")]
    [InlineData("dA uA dB uB |", "A B", "")]
    [InlineData("dA | uA dB |", "A", "B")]
    [InlineData("dA uB |", "", "")]
    [InlineData("dA | uA dA uA dB |", "A A", "B")]
    public void Pointer_presses_and_releases_inside_one_frame_each_count_where_they_happened(string script, string clicks, string pressed)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var log = new List<string>();
        Button a = null!;
        Button b = null!;
        host.BuildScene(_ =>
        {
            var canvas = UiFixture.Canvas(e);
            a = UiFixture.Button(e, canvas, "A", new Vector2(-300, 0), () => log.Add("A"));
            b = UiFixture.Button(e, canvas, "B", new Vector2(300, 0), () => log.Add("B"));
        });
        var at = new Dictionary<char, Vector2> { ['A'] = UiFixture.CenterOf(e, a.GameObject), ['B'] = UiFixture.CenterOf(e, b.GameObject) };

        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|")
            {
                host.Step();
            }
            else
            {
                // The first letter is the action, d for down and anything else for up; the second
                // picks the button whose centre is used.
                e.Input.SetPointer(at[step[1]], step[0] == 'd');
            }
        }

        Assert.Equal(clicks, string.Join(' ', log));
        Assert.Equal(pressed, string.Join(' ', new[] { a, b }.Where(x => x.IsPressed).Select(x => x.GameObject.Name)));
    }

    [Fact]
    public void A_click_that_opens_a_panel_lets_the_next_click_of_the_same_frame_reach_it()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var log = new List<string>();
        GameObject panel = null!;
        Button open = null!;
        host.BuildScene(_ =>
        {
            var canvas = UiFixture.Canvas(e);
            // The handler captures the variable, not its value, so panel may be assigned after
            // this line as long as that happens before the click.
            open = UiFixture.Button(e, canvas, "Next", Vector2.Zero, () => panel.SetActive(true));
            panel = e.Create("LevelPanel", canvas);
            panel.AddComponent<RectTransform>().Fill();
            // Lies at the same spot as Next and, as part of a later sibling, above it once the
            // panel is active. The second click must therefore be matched against the tree as the
            // first one left it.
            UiFixture.Button(e, panel, "3", Vector2.Zero, () => log.Add("level 3"));
            panel.SetActive(false);
        });
        var at = UiFixture.CenterOf(e, open.GameObject);

        for (int i = 0; i < 2; i++)
        {
            e.Input.SetPointer(at, true);
            e.Input.SetPointer(at, false);
        }
        host.Step();

        Assert.Equal(["level 3"], log);
    }

    [Fact]
    public void Key_and_pad_taps_inside_one_frame_reach_that_frame_and_only_it()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var input = e.Input;
        var seen = new List<string>();
        host.BuildScene(_ => e.Create("probe").AddComponent<Probe>().Seen = seen);

        input.SetKey(Key.R, true);
        input.SetKey(Key.R, false);
        input.SetPad(PadButton.South, true);
        input.SetPad(PadButton.South, false);
        // The second frame is there to show that the taps are gone: it adds only the "-".
        host.Step(2);

        Assert.Equal(["R down up held=False", "South down up held=False", "-"], seen);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
    }

    [Fact]
    public void Typing_and_editing_keys_inside_one_frame_apply_in_their_order()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        InputField field = null!;
        host.BuildScene(_ =>
        {
            var go = e.Create("Name", UiFixture.Canvas(e));
            UiFixture.Rect(go, new(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
            go.AddComponent<Image>();
            field = go.AddComponent<InputField>();
        });
        UiFixture.Click(host, new Vector2(640, 360));

        e.Input.Type('a');
        e.Input.Type('b');
        // Traced: a and b give "ab", Backspace leaves "a", c makes "ac", Left puts the caret
        // before c and x gives "axc". If all the characters were applied before the keys, the text
        // would be "abc".
        e.Input.SetKey(Key.Backspace, true);
        e.Input.SetKey(Key.Backspace, false);
        e.Input.Type('c');
        e.Input.SetKey(Key.Left, true);
        e.Input.SetKey(Key.Left, false);
        e.Input.Type('x');
        host.Step();

        Assert.Equal("axc", field.Text);
        Assert.Equal(InputDevice.Keyboard, e.Input.LastDevice);
    }

    private sealed class Probe : Component
    {
        public List<string> Seen = [];

        /// <summary>
        /// Records down, up and held as seen in one frame; a full tap reads as down and up but not
        /// held.
        /// </summary>
        protected internal override void Update()
        {
            var i = Engine.Input;
            if (i.GetKeyDown(Key.R))
            {
                Seen.Add($"R down{(i.GetKeyUp(Key.R) ? " up" : "")} held={i.GetKey(Key.R)}");
            }
            if (i.GetPadDown(PadButton.South))
            {
                Seen.Add($"South down{(i.GetPadUp(PadButton.South) ? " up" : "")} held={i.GetPad(PadButton.South)}");
                // Only the pad branch returns, so "-" means no pad press; a frame with R alone
                // would add both its own line and "-".
                return;
            }
            Seen.Add("-");
        }
    }
}
