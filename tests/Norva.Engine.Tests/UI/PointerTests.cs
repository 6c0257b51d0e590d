/*
 * Checks what pointer presses, releases and direct clicks do to buttons, toggles, input fields and
 * canvas groups. Each test builds its own HeadlessHost and scene, then moves the pointer with the
 * UiFixture helpers, where a press and a release each take one frame. Results are read from
 * counters or lists that the click handlers fill, from widget state such as IsPressed and
 * StateTint, and from the engine's current selection. The second test class covers handlers with
 * side effects: one that adds an engine system in mid-frame, and ones that throw, whose errors are
 * expected in the engine log.
 */
using System.Numerics;

namespace Norva.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// A point near the window corner, clear of the centred button it is used with (x 540 to 740, y
    /// 320 to 400 in a 1280x720 window).
    /// </summary>
    private static readonly Vector2 Off = new(5, 5);

    /// <summary>
    /// The sizes differ in shape as well as scale: two are 16:9, 800x600 is 4:3 and 2560x1080 is
    /// wider still.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void A_click_selects_the_button_and_calls_its_operation_once_at_any_window_size(int w, int h)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        e.Input.ScreenSize = new Vector2(w, h);
        int clicks = 0;
        Button button = null!;
        host.BuildScene(_ =>
        {
            var canvas = UiFixture.Canvas(e);
            button = UiFixture.Button(e, canvas, "Play", new Vector2(300, 200), () => clicks++);
        });
        // Asked from the laid-out UI rather than worked out here, because the button's place on
        // screen changes with the window size.
        var at = UiFixture.CenterOf(e, button.GameObject);

        UiFixture.Press(host, at);
        // The press alone changes only the look and the pressed state; the operation waits for the
        // release.
        Assert.Equal(0, clicks);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.StateTint);
        UiFixture.Release(host, at);
        // Three idle frames with the pointer still over the button, to show that one release is
        // not counted again in later frames.
        host.Step(3);

        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, e.UI.CurrentSelected);
        Assert.False(button.IsPressed);
        Assert.Equal(button.HighlightedColor, button.StateTint);
    }

    /// <summary>Sets up in Start what its button needs, as a menu sets up its level list.</summary>
    private sealed class StartsLate : Component
    {
        /// <summary>
        /// Null until Start has run, so it tells a started component from one that was only
        /// created.
        /// </summary>
        public List<string>? Levels { get; private set; }

        public List<string> Chosen { get; } = [];

        /// <summary>
        /// Each run makes a new list, which lets a test detect a second Start by comparing
        /// references.
        /// </summary>
        protected internal override void Start() => Levels = ["1", "2"];

        /// <summary>
        /// The ! only quiets the compiler: called before Start, this would throw a
        /// NullReferenceException.
        /// </summary>
        public void Choose() => Chosen.Add(Levels![1]);
    }

    [Fact]
    public void A_click_between_a_scene_load_and_its_first_frame_meets_a_started_scene()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        StartsLate menu = null!;
        Button button = null!;
        e.Scenes.Register("Menu", _ =>
        {
            var canvas = UiFixture.Canvas(e);
            menu = canvas.AddComponent<StartsLate>();
            button = UiFixture.Button(e, canvas, "2", Vector2.Zero, () => menu.Choose());
        });
        // No frame is stepped between this load and the click below, so Start must have been run
        // by one of the two for Choose to work.
        e.Scenes.LoadImmediately("Menu");

        // Routed straight to the button (as a key press or a tool does) before the scene's first frame.
        e.UI.Click(button);

        Assert.Equal(["2"], menu.Chosen);
        // An operation that throws is caught and logged by the UI, so the empty log shows that
        // Choose ran cleanly.
        Assert.Empty(e.Log.LinesSince(0));
        Assert.Same(button.GameObject, e.UI.CurrentSelected);
        // Started once, not again in the frame.
        var levels = menu.Levels;
        host.Step();
        Assert.Same(levels, menu.Levels);
        e.UI.Click(button);
        Assert.Equal(["2", "2"], menu.Chosen);
    }

    [Fact]
    public void A_press_released_off_the_button_does_nothing()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        int clicks = 0;
        Button button = null!;
        host.BuildScene(_ => button = UiFixture.Button(e, UiFixture.Canvas(e), "Play", Vector2.Zero, () => clicks++));
        var at = UiFixture.CenterOf(e, button.GameObject);

        UiFixture.Press(host, at);
        // The pointer moves away with the button still held down; the pressed state ends on this
        // frame, before the release.
        e.Input.SetPointer(Off, true);
        host.Step();
        Assert.False(button.IsPressed);
        UiFixture.Release(host, Off);
        // Pressing elsewhere and releasing over it is no click either.
        UiFixture.Press(host, Off);
        UiFixture.Release(host, at);

        Assert.Equal(0, clicks);
        Assert.Null(e.UI.CurrentSelected);
    }

    [Fact]
    public void The_topmost_widget_takes_the_press_and_raycast_targets_block_what_is_below()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var log = new List<string>();
        Image cover = null!;
        Image label = null!;
        GameObject high = null!;
        host.BuildScene(_ =>
        {
            // The higher sort order wins even though it was created first.
            high = UiFixture.Canvas(e, "High", sortOrder: 5);
            UiFixture.Button(e, high, "Top", Vector2.Zero, () => log.Add("top"));
            var low = UiFixture.Canvas(e, "Low", sortOrder: 0);
            UiFixture.Button(e, low, "Under", Vector2.Zero, () => log.Add("under"));
            // Inside one canvas the later sibling draws over the earlier.
            UiFixture.Button(e, low, "Left1", new Vector2(-400, 0), () => log.Add("left1"));
            var left2 = UiFixture.Button(e, low, "Left2", new Vector2(-400, 0), () => log.Add("left2"));
            // A child graphic without a widget of its own belongs to the button it sits on.
            var child = e.Create("Caption", left2.GameObject);
            UiFixture.Rect(child, new(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 20));
            label = child.AddComponent<Image>();
            UiFixture.Button(e, low, "Right", new Vector2(400, 0), () => log.Add("right"));
            var coverGo = e.Create("Cover", high);
            UiFixture.Rect(coverGo, new(0.5f, 0.5f), new Vector2(400, 0), new Vector2(300, 300));
            cover = coverGo.AddComponent<Image>();
        });
        // These are the reference offsets in a 1280x720 window: the centre is (640, 360), so x
        // offsets of -400 and 400 give 240 and 1040.
        var center = new Vector2(640, 360);
        var left = new Vector2(240, 360);
        var right = new Vector2(1040, 360);

        UiFixture.Click(host, center);
        UiFixture.Click(host, left);
        // This click leaves no entry: the cover has no widget, but as a raycast target in the
        // higher canvas it stops the pointer before Right. Five clicks therefore give four log
        // lines.
        UiFixture.Click(host, right);
        cover.RaycastTarget = false;
        UiFixture.Click(host, right);
        label.RaycastTarget = false;
        // With the whole upper canvas inactive, Top no longer takes the press at the centre and
        // Under receives it.
        high.SetActive(false);
        UiFixture.Click(host, center);

        Assert.Equal(["top", "left2", "right", "under"], log);
    }

    /// <summary>
    /// The rows are the plain case, a group that is not interactable and a group that does not
    /// block raycasts. The two flags act separately: in the last row the inner button still counts
    /// as interactable although the pointer passes through it to Behind.
    /// </summary>
    [Theory]
    [InlineData(true, true, "click", "highlighted")]
    [InlineData(false, true, "", "disabled")]
    [InlineData(true, false, "behind", "normal")]
    public void Canvas_groups_switch_interaction_and_raycasts_off_for_their_subtree(bool interactable, bool blocks, string expected, string tint)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var log = new List<string>();
        Button inner = null!;
        host.BuildScene(_ =>
        {
            var canvas = UiFixture.Canvas(e);
            UiFixture.Button(e, canvas, "Behind", Vector2.Zero, () => log.Add("behind"));
            var panel = e.Create("Panel", canvas);
            // The panel fills the canvas, so Inner, centred in the panel, lies exactly over Behind
            // and one click point tests both.
            panel.AddComponent<RectTransform>().Fill();
            var group = panel.AddComponent<CanvasGroup>();
            group.Interactable = interactable;
            group.BlocksRaycasts = blocks;
            inner = UiFixture.Button(e, panel, "Inner", Vector2.Zero, () => log.Add("click"));
        });

        UiFixture.Click(host, new Vector2(640, 360));

        // Not interactable: the press stops at the inner button but does nothing; not blocking: it falls through.
        Assert.Equal(expected, string.Join(",", log));
        Assert.Equal(interactable, inner.IsInteractable);
        var want = tint switch
        {
            "highlighted" => inner.HighlightedColor,
            "disabled" => inner.DisabledColor,
            _ => inner.NormalColor,
        };
        Assert.Equal(want, inner.StateTint);
    }

    [Fact]
    public void A_button_switched_off_between_press_and_release_is_not_clicked()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        int clicks = 0;
        Button button = null!;
        host.BuildScene(_ => button = UiFixture.Button(e, UiFixture.Canvas(e), "Play", Vector2.Zero, () => clicks++));

        UiFixture.Press(host, new Vector2(640, 360));
        // Changed after the press was accepted, so the release has to check the state again; a
        // press that began validly is not enough.
        button.Interactable = false;
        UiFixture.Release(host, new Vector2(640, 360));

        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, button.StateTint);
    }

    [Fact]
    public void A_toggle_flips_on_press_and_reports_each_change()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var seen = new List<bool>();
        Toggle toggle = null!;
        Image check = null!;
        host.BuildScene(_ =>
        {
            var go = e.Create("Sound", UiFixture.Canvas(e));
            UiFixture.Rect(go, new(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
            go.AddComponent<Image>();
            toggle = go.AddComponent<Toggle>();
            var mark = e.Create("Check", go);
            check = mark.AddComponent<Image>();
            toggle.Checkmark = check;
            // Fixes the starting state before the listener is attached, so that seen holds only
            // the changes made by the pointer.
            toggle.SetIsOnWithoutNotify(false);
            toggle.OnValueChanged.AddListener(seen.Add);
        });

        UiFixture.Press(host, new Vector2(640, 360));
        // Already on while the pointer is still down; the release that follows must not flip it
        // back.
        Assert.True(toggle.IsOn);
        UiFixture.Release(host, new Vector2(640, 360));
        UiFixture.Click(host, new Vector2(640, 360));
        // The silent setter turns the toggle and its checkmark on without calling the listener, so
        // seen stays at true, false while check ends enabled.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], seen);
        Assert.True(check.Enabled);
        Assert.Same(toggle.GameObject, e.UI.CurrentSelected);
    }
}

public class ClickSideEffectTests
{
    private sealed class CountingSystem : IEngineSystem
    {
        public int Frames { get; private set; }

        // The hook clicks run from: the system joins that loop from the next frame.
        void IEngineSystem.BeginFrame() => Frames++;
    }

    [Fact]
    public void A_click_that_brings_up_a_new_engine_system_does_not_break_the_frame()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var added = new CountingSystem();
        // The handler runs while the engine is inside its BeginFrame loop, so AddSystem changes
        // the set of systems during that very pass.
        host.BuildScene(_ => UiFixture.Button(e, UiFixture.Canvas(e), "Showroom", System.Numerics.Vector2.Zero, () => e.AddSystem(added)));

        UiFixture.Click(host, new System.Numerics.Vector2(640, 360));
        host.Step(3);

        // The frame that delivered the click is not counted: three later steps give 3, not 4.
        Assert.Equal(3, added.Frames);
        Assert.Empty(e.Log.LinesSince(0));
    }

    [Fact]
    public void A_button_operation_that_throws_is_logged_and_the_frame_and_the_other_buttons_go_on()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        int resumed = 0;
        Button broken = null!;
        Button resume = null!;
        host.BuildScene(_ =>
        {
            var canvas = UiFixture.Canvas(e);
            broken = UiFixture.Button(e, canvas, "Pause", new System.Numerics.Vector2(0, -100), () => throw new InvalidOperationException("no active object tagged UI"));
            resume = UiFixture.Button(e, canvas, "Resume", new System.Numerics.Vector2(0, 100), () => resumed++);
        });

        UiFixture.Click(host, UiFixture.CenterOf(e, broken.GameObject));
        // The same failure by the direct route, which is why the expected log holds the line
        // twice; the exception must not reach the caller here either.
        e.UI.Click(broken);
        UiFixture.Click(host, UiFixture.CenterOf(e, resume.GameObject));

        // The line names the event, the widget type, the object, the exception type and its
        // message, so changing the log format breaks this test.
        const string line = "click of Button on Pause failed: InvalidOperationException: no active object tagged UI";
        Assert.Equal([line, line], e.Log.LinesSince(0));
        Assert.Equal(1, resumed);
        Assert.Same(resume.GameObject, e.UI.CurrentSelected);
    }

    [Fact]
    public void Toggle_and_text_input_operations_that_throw_are_logged_and_the_widgets_keep_working()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        Toggle toggle = null!;
        InputField field = null!;
        host.BuildScene(_ =>
        {
            var canvas = UiFixture.Canvas(e);
            var t = e.Create("Rain", canvas);
            UiFixture.Rect(t, new(0.5f, 0.5f), new System.Numerics.Vector2(0, -100), new System.Numerics.Vector2(60, 60));
            t.AddComponent<Image>();
            toggle = t.AddComponent<Toggle>();
            toggle.OnValueChanged.AddListener(_ => throw new InvalidOperationException("toggle broke"));
            var f = e.Create("Name", canvas);
            UiFixture.Rect(f, new(0.5f, 0.5f), new System.Numerics.Vector2(0, 100), new System.Numerics.Vector2(300, 60));
            f.AddComponent<Image>();
            field = f.AddComponent<InputField>();
            field.OnValueChanged.AddListener(_ => throw new FormatException("typing broke"));
            field.OnEndEdit.AddListener(_ => throw new ArgumentException("end broke"));
        });

        UiFixture.Click(host, UiFixture.CenterOf(e, toggle.GameObject));
        UiFixture.Click(host, UiFixture.CenterOf(e, field.GameObject));
        e.Input.Type('a');
        host.Step();
        // This click does two things: it ends the edit of the field, which logs its own failure
        // first, and then flips the toggle back.
        UiFixture.Click(host, UiFixture.CenterOf(e, toggle.GameObject));

        Assert.Equal(
        [
            "value change of Toggle on Rain failed: InvalidOperationException: toggle broke",
            "edit of InputField on Name failed: FormatException: typing broke",
            "end of edit of InputField on Name failed: ArgumentException: end broke",
            "value change of Toggle on Rain failed: InvalidOperationException: toggle broke",
        ], e.Log.LinesSince(0));
        // Two clicks have flipped it on and off again, so the value changed both times even though
        // its listener threw.
        Assert.False(toggle.IsOn);
        Assert.Equal("a", field.Text);
        Assert.Null(e.UI.FocusedInput);
    }
}
