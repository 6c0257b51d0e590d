/*
 * Runs ScenarioRunner scripts against a small fixture scene and checks the outcome: success, the
 * failing line with its message, or a syntax error found before anything runs. Host registers the
 * scenes Boot and Fixture but loads neither, so the script or the test has to load one.
 * BuildFixture wires widgets to the helper components, whose effects the scripts observe through
 * labels, log lines, prefs and positions. Frames run at 60 per second, so 0.5 s is 30 frames.
 * Screenshot tests use fake windows and a temporary folder.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Scenario;

public class ScenarioTests
{
    /// <summary>Moves its object along X at a fixed speed while <see cref="Running"/>.</summary>
    private sealed class Mover : Component
    {
        public bool Running { get; set; }

        protected internal override void Update()
        {
            if (Running)
            {
                // At 2 units a second, 1.5 s gives about 3 units, which the script checks as 2.9
                // to leave room for frame rounding; ten frames give 0.33, reported as 0.3.
                Transform.Position += new Vector3(2f * Time.DeltaTime, 0, 0);
            }
        }
    }

    /// <summary>Shows a panel a second after it starts, on game time.</summary>
    private sealed class LateShow : Component
    {
        public GameObject Panel { get; set; } = null!;

        /// <summary>
        /// Invoke takes the method by name. Other scripts are timed against this delay of one
        /// second: waiting up to 2 s for the panel succeeds, 0.5 s does not.
        /// </summary>
        protected internal override void Start() => Invoke(nameof(Show), 1f);

        private void Show() => Panel.SetActive(true);
    }

    /// <summary>Logs how many frames the Right key was held each time it comes up.</summary>
    private sealed class KeyWatch : Component
    {
        private int _frames;

        /// <summary>
        /// Held frames add up while the key is down, and the frame in which it comes up logs the
        /// total and clears it, so the next hold counts from zero.
        /// </summary>
        protected internal override void Update()
        {
            if (Engine.Input.GetKey(Key.Right))
            {
                _frames++;
            }
            if (Engine.Input.GetKeyUp(Key.Right))
            {
                Log.Write($"Right held {_frames} frames");
                _frames = 0;
            }
        }
    }

    /// <summary>A scene with a score button, a pause button, a name box, a car and a late panel.</summary>
    private static void BuildFixture(GameEngine e)
    {
        var canvas = e.Create("Canvas");
        canvas.AddComponent<Canvas>();
        // The click listener captures this local, so each load of the scene starts again at 95.
        // Two clicks give the 105 that the script expects.
        int score = 95;
        var scoreLabel = Widget(e, canvas, "Score", new Vector2(0, -300)).AddComponent<Label>();
        scoreLabel.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Widget offsets count from the middle of the canvas, so this one sits at (640 - 300, 360)
        // = (340, 360) in a 1280x720 view, the press position quoted in the covered-button test.
        var add = Widget(e, canvas, "Add", new Vector2(-300, 0));
        add.AddComponent<Image>();
        add.AddComponent<Button>().OnClick.AddListener(() =>
        {
            score += 5;
            scoreLabel.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            e.Log.Write("score " + score);
        });
        var car = e.Create("Car");
        car.Tag = "Player";
        var mover = car.AddComponent<Mover>();
        var go = Widget(e, canvas, "Go", new Vector2(300, 0));
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick.AddListener(() => mover.Running = !mover.Running);
        var pause = Widget(e, canvas, "Pause", new Vector2(300, 200));
        pause.AddComponent<Image>();
        pause.AddComponent<Button>().OnClick.AddListener(() => e.Time.TimeScale = 0f);
        var name = Widget(e, canvas, "Name", new Vector2(0, 200));
        name.AddComponent<Image>();
        var field = name.AddComponent<InputField>();
        field.OnEndEdit.AddListener(t => e.Prefs.SetString("PlayerName", t));
        var panel = Widget(e, canvas, "LatePanel", Vector2.Zero);
        // The panel starts hidden, so LateShow goes on the canvas instead, which stays active and
        // can run the timer.
        panel.SetActive(false);
        canvas.AddComponent<LateShow>().Panel = panel;
        canvas.AddComponent<KeyWatch>();
    }

    private static GameObject Widget(GameEngine e, GameObject parent, string name, Vector2 at)
    {
        var go = e.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.SizeDelta = new Vector2(160, 60);
        return go;
    }

    /// <summary>
    /// Registration order matters: Boot comes first and so has index 0, which one script loads as
    /// scene 0, and an error message lists the names in this order. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Boot", static _ => { });
        host.Engine.Scenes.Register("Fixture", BuildFixture);
        return host;
    }

    [Fact]
    public void A_script_drives_the_scene_through_clicks_typing_keys_and_waits()
    {
        using var host = Host();
        var runner = new ScenarioRunner(host);

        // A raw string leaves backslashes alone, so the escapes in the Mode text reach the
        // scenario parser. Typing Bo, Backspace and ob ends as Bob, stored when Enter ends the
        // edit. After the second click on Go, 9 frames and 1 more make up the 10 that expect still
        // needs. Boot creates nothing, and expect inactive accepts Score there.
        var result = runner.Run("""
            # set-up before the scene loads
            prefs int Level 3
            prefs text Mode "Wash \"quick\" \\ run"
            scene Fixture
            expect scene Fixture
            expect inactive LatePanel
            until active LatePanel 2   # shown after a second
            click Add
            click Add
            expect text Score "105"
            expect log "score 105"
            click Name
            type "Bo"
            key Backspace
            type "ob"
            key Enter
            expect pref PlayerName "Bob"
            expect pref Level "3"
            expect pref Mode "Wash \"quick\" \\ run"
            frames 10
            expect still tag:Player
            click Go
            wait 1.5
            expect moved Car 2.9
            click Go
            frames 9
            expect moved Car 2.9
            frames 1
            expect still Car
            key Right
            expect log "Right held 1 frames"
            hold Right 0.5
            expect log "Right held 30 frames"
            click Pause
            expect timescale 0
            wait 0.5
            scene 0
            expect scene Boot
            expect inactive Score
            """);

        Assert.True(result.Success, result.ToString());
    }

    [Theory]
    [InlineData("expect text Score \"100\"", 3, "line 3: expect text Score \"100\": saw \"95\"")]
    [InlineData("expect active LatePanel", 3, "line 3: expect active LatePanel: saw it inactive")]
    [InlineData("expect active Nobody", 3, "line 3: expect active Nobody: saw no object named Nobody")]
    [InlineData("expect inactive Score", 3, "line 3: expect inactive Score: saw it active")]
    [InlineData("until active LatePanel 0.5", 3, "line 3: until active LatePanel 0.5: not within 0.5 s: saw LatePanel still inactive")]
    [InlineData("until scene Boot 0.2", 3, "line 3: until scene Boot 0.2: not within 0.2 s: saw scene \"Fixture\"")]
    [InlineData("click Nothing", 3, "line 3: click Nothing: saw no active button named Nothing")]
    [InlineData("type \"x\"", 3, "line 3: type \"x\": saw no focused text input (click one first)")]
    [InlineData("expect pref Missing \"1\"", 3, "line 3: expect pref Missing \"1\": saw no stored value")]
    [InlineData("expect scene Boot", 3, "line 3: expect scene Boot: saw scene \"Fixture\"")]
    [InlineData("expect log \"score 100\"", 3, "line 3: expect log \"score 100\": saw no log line")]
    [InlineData("expect timescale 0.5", 3, "line 3: expect timescale 0.5: saw 1")]
    [InlineData("expect moved Car 1", 3, "line 3: expect moved Car 1: saw it 0 m from where it started")]
    [InlineData("expect still Car", 3, "line 3: expect still Car: saw it for only 1 of the 10 frames needed")]
    [InlineData("click Go\nframes 10\nexpect still Car", 5, "line 5: expect still Car: saw it move 0.3 m over the last 10 frames")]
    [InlineData("expect moved tag:Ghost 1", 3, "line 3: expect moved tag:Ghost 1: saw no object tagged Ghost")]
    [InlineData("scene Nowhere", 3, "line 3: scene Nowhere: saw no scene Nowhere in the build list (Boot, Fixture)")]
    [InlineData("screenshot shot.png", 3, "line 3: screenshot shot.png: a screenshot needs a window; run the scenario in the game window")]
    // Control characters of the script never reach the terminal as they are.
    [InlineData("expect text Score \"\u001b[2J\u001b[H\"", 3, "line 3: expect text Score \"\\x1b[2J\\x1b[H\": saw \"95\"")]
    [InlineData("expect log \"a\rb\u009bc\u202Ed\"", 3, "line 3: expect log \"a\\x0db\\x9bc\\u202ed\": saw no log line")]
    [InlineData("click \u001b]0;owned\u0007", 3, "line 3: click \\x1b]0;owned\\x07: saw no active button named \\x1b]0;owned\\x07")]
    [InlineData("\u001b[31mwait 1", 3, "line 3: \\x1b[31mwait 1: unknown command \"\\x1b[31mwait\"")]
    public void A_failing_line_is_reported_with_its_number_and_what_was_seen(string line, int number, string expected)
    {
        using var host = Host();
        // The closing line would fail too, because no scene is called Never, so a wrong number
        // here would show that the run went on past the first failure.
        var result = new ScenarioRunner(host).Run("scene Fixture\nframes 1\n" + line + "\nexpect scene Never");

        Assert.False(result.Success);
        Assert.Equal(number, result.Line);
        Assert.Equal(expected, result.ToString());
    }

    [Fact]
    public void A_press_on_a_covered_button_fails_and_a_switched_off_one_is_refused()
    {
        using var host = Host();
        var e = host.Engine;
        e.Scenes.LoadImmediately("Fixture");
        var cover = e.Create("Cover", e.Find("Canvas"));
        cover.AddComponent<RectTransform>().Fill();
        cover.AddComponent<Image>();

        var covered = new ScenarioRunner(host).Run("click Add");
        e.Destroy(cover);
        e.Find("Add")!.GetComponent<Button>()!.Interactable = false;
        var refused = new ScenarioRunner(host).Run("frames 1\nclick Add");

        Assert.Equal("line 1: click Add: the press at (340, 360) landed on Cover", covered.ToString());
        Assert.Equal("line 2: click Add: saw Add, but it is not interactable", refused.ToString());
        // A score still at 95 shows that neither attempt reached the button's listener, which
        // would have added 5.
        Assert.Equal("95", e.Find("Score")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Numbers in this table count from the tested line alone; three lines go before it, so 1 is
    /// reported as 4. The two limits agree: 3600 s at 60 frames a second is 216000 frames. One
    /// frame count is the largest int and one is beyond it, and both must give the same message.
    /// </summary>
    [Theory]
    [InlineData("jump 3", 1, "unknown command \"jump\"")]
    [InlineData("expect text Score \"95", 1, "has no closing quote")]
    [InlineData("expect text Score \"a\\nb\"", 1, "only \\\" and \\\\ may follow a backslash")]
    [InlineData("expect text Score 95", 1, "\"95\" must be in double quotes")]
    [InlineData("wait soon", 1, "\"soon\" is not a number")]
    [InlineData("wait -1", 1, "cannot be negative")]
    [InlineData("frames 2.5", 1, "not a whole number of frames")]
    [InlineData("key Ctrl", 1, "unknown key \"Ctrl\"")]
    [InlineData("hold A", 1, "expected hold NAME SECONDS")]
    [InlineData("prefs int Level three", 1, "\"three\" is not a 32-bit whole number")]
    [InlineData("prefs float Level 3", 1, "prefs takes int or text")]
    [InlineData("until visible Panel", 1, "until takes active or scene")]
    [InlineData("expect colour Panel", 1, "unknown expectation \"colour\"")]
    [InlineData("screenshot ../../etc/shot.png", 1, "must be a relative path inside the screenshot folder")]
    [InlineData("screenshot /tmp/shot.png", 1, "must be a relative path inside the screenshot folder")]
    [InlineData("screenshot shot.bmp", 1, "must end in .png")]
    [InlineData("key \"\"", 1, "the key is a plain word, not a quoted text")]
    [InlineData("key \"A\"", 1, "write A without quotes")]
    [InlineData("hold \"\" 1", 1, "the key is a plain word")]
    [InlineData("wait 1e300", 1, "longer than a line may wait (3600 s at most)")]
    [InlineData("hold W 1e12", 1, "longer than a line may wait")]
    [InlineData("until active LatePanel 1e300", 1, "longer than a line may wait")]
    [InlineData("frames 2147483647", 1, "more than a line may step (216000 at most")]
    [InlineData("frames 99999999999", 1, "more than a line may step")]
    public void Malformed_lines_fail_before_anything_runs(string line, int number, string problem)
    {
        using var host = Host();
        // The comment and the blank line run nothing but still count as lines, so reported numbers
        // match the text as written.
        var text = "# a comment\n\nscene Fixture\n" + line;

        var ex = Assert.Throws<ScenarioSyntaxException>(() => ScenarioScript.Parse(text));
        var result = new ScenarioRunner(host).Run(text);

        Assert.Equal(number + 3, ex.Line);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith($"line {number + 3}: {line.Trim()}: ", ex.Message, StringComparison.Ordinal);
        Assert.False(result.Success);
        // An index of -1 means that no scene was loaded. The valid scene line above the bad one
        // did not run, so the whole text is parsed before its first command.
        Assert.Equal(-1, host.Engine.Scenes.CurrentIndex);
    }

    /// <summary>
    /// Letters are accepted in upper or lower case, and digits map to the D0 to D9 keys. An unknown
    /// name gives null instead of an exception; F0 and F13 lie just outside the range.
    /// </summary>
    [Theory]
    [InlineData("A", Key.A)]
    [InlineData("z", Key.Z)]
    [InlineData("0", Key.D0)]
    [InlineData("9", Key.D9)]
    [InlineData("F1", Key.F1)]
    [InlineData("F12", Key.F12)]
    [InlineData("Backspace", Key.Backspace)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("F13", null)]
    [InlineData("F0", null)]
    [InlineData("Shift", null)]
    public void Keys_are_named_as_printed_on_them(string name, Key? expected) =>
        Assert.Equal(expected, ScenarioScript.ParseKey(name));

    private sealed class FakeWindow : IScreenshotTaker
    {
        public List<string> Paths { get; } = [];

        public void TakeScreenshot(string path) => Paths.Add(path);
    }

    /// <summary>
    /// Two routes lead to a long message: with quotes the line parses and the comparison fails,
    /// without them it is a syntax error. Both have to shorten the 50,000 characters and mention a
    /// character count.
    /// </summary>
    [Fact]
    public void A_long_failing_line_is_quoted_cut_short()
    {
        using var host = Host();
        var expected = new string('x', 50_000);
        var parsed = new ScenarioRunner(host).Run($"scene Fixture\nexpect text Score \"{expected}\"");
        var syntax = new ScenarioRunner(host).Run($"scene Fixture\nexpect text Score {expected}");

        foreach (var result in new[] { parsed, syntax })
        {
            var message = result.ToString();
            Assert.False(result.Success);
            Assert.True(message.Length < 600, $"{message.Length} characters: {message[..Math.Min(200, message.Length)]}");
            Assert.Contains("characters)", message);
        }
    }

    /// <summary>
    /// Fails as a full disk would; the runner has to turn the exception into a failed line instead
    /// of letting it escape.
    /// </summary>
    private sealed class BrokenWindow : IScreenshotTaker
    {
        public void TakeScreenshot(string path) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_or_leaves_the_folder_through_a_link_fails_the_scenario()
    {
        using var host = Host();
        var folder = Path.Combine(Path.GetTempPath(), "norva-shots-" + Guid.NewGuid().ToString("N"));
        var outside = folder + "-outside";
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(outside);
        try
        {
            var broken = new ScenarioRunner(host, new BrokenWindow()) { ScreenshotFolder = folder }.Run("scene Fixture\nscreenshot a.png");
            Assert.Equal("line 2: screenshot a.png: the screenshot a.png could not be written: No space left on device", broken.ToString());

            Directory.CreateSymbolicLink(Path.Combine(folder, "shots"), outside);
            // The target of this link does not exist, so the check must notice the link itself.
            // The shots link covers the other case, a linked folder in the middle of the path.
            File.CreateSymbolicLink(Path.Combine(folder, "b.png"), Path.Combine(outside, "b.png"));
            var window = new FakeWindow();
            foreach (var (line, link) in new[] { ("screenshot shots/a.png", "shots"), ("screenshot b.png", "b.png") })
            {
                var result = new ScenarioRunner(host, window) { ScreenshotFolder = folder }.Run("scene Fixture\n" + line);
                Assert.False(result.Success);
                Assert.Contains($"goes through the symbolic link {Path.Combine(folder, link)}", result.Message);
            }
            // The refusal has to come before the window is called: no path was recorded, and
            // nothing was created behind the links.
            Assert.Empty(window.Paths);
            Assert.Empty(Directory.GetFileSystemEntries(outside));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Screenshots_go_to_the_window_inside_the_screenshot_folder()
    {
        using var host = Host();
        var window = new FakeWindow();
        // The folder is not created here, since the runner is expected to make it, together with
        // the menu subfolder; the fake window writes nothing.
        var folder = Path.Combine(Path.GetTempPath(), "norva-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runner = new ScenarioRunner(host, window) { ScreenshotFolder = folder };

            var result = runner.Run("scene Fixture\nscreenshot menu/first.png");

            Assert.True(result.Success, result.ToString());
            Assert.Equal([Path.Combine(folder, "menu", "first.png")], window.Paths);
            Assert.True(Directory.Exists(Path.Combine(folder, "menu")));
        }
        finally
        {
            // A run that fails early may not have created the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// Pause sets the time scale to 0, so the wait ends only if it counts unscaled time. The
    /// panel's one-second timer runs on game time and must not have fired after 2 s.
    /// </summary>
    [Fact]
    public void Waits_count_real_time_so_a_paused_game_still_advances()
    {
        using var host = Host();
        var e = host.Engine;
        var result = new ScenarioRunner(host).Run("scene Fixture\nclick Pause\nwait 2\nexpect inactive LatePanel");

        Assert.True(result.Success, result.ToString());
        Assert.InRange(e.Time.UnscaledTime, 2f, 2.2f);
        Assert.Equal(0f, e.Time.TimeScale);
    }
}
