/*
 * Exercises the command line by calling it in this process, with string writers in place of the
 * console. Run gives back the exit code and both outputs, and the tests compare these with what is
 * on disk. DataDir is only a path at first: some tests rely on its absence, others put a file
 * there to make saving fail. Commands follow one another on the same folder, so each has to
 * release it when it ends.
 */
using Norva.Desktop.Cli;

namespace Norva.Desktop.Tests.Cli;

/// <summary>The norva command line run in-process against a temporary data folder.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "norva-cli-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The data folder is deliberately not created, since the tests of malformed lines check that
    /// it still does not exist afterwards.
    /// </summary>
    public CommandLineTests()
    {
        Directory.CreateDirectory(_root);
        DataDir = Path.Combine(_root, "data");
    }

    private string DataDir { get; }

    /// <summary>
    /// A record compares by value, so one Assert.Equal can check the exit code and both outputs
    /// together.
    /// </summary>
    private sealed record Outcome(int Exit, string Out, string Err);

    /// <summary>
    /// Runs one command line and captures its result. Line endings are made alike in the normal
    /// output only, so a test that splits the error text into lines has to do that itself.
    /// </summary>
    private Outcome Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // No default folder: a test that forgot --data-dir must not touch the user's progress.
        var env = new CliEnvironment(output, error, () => throw new InvalidOperationException("the user's data folder was used"), Path.Combine(_root, "norva.log"));
        int exit = NorvaCommandLine.Run(args, env);
        return new Outcome(exit, output.ToString().ReplaceLineEndings("\n"), error.ToString());
    }

    [Fact]
    public void Set_get_and_list_go_through_the_store_on_disk()
    {
        // A successful set prints nothing at all.
        Assert.Equal(new Outcome(0, "", ""), Run("prefs", "set", "Score", "int", "100", "--data-dir", DataDir));
        // The folder option is given at the end, at the front and in the middle of the command in
        // turn, and must work in all three places.
        Assert.Equal(0, Run("--data-dir", DataDir, "prefs", "set", "Mode", "text", "Wash").Exit);
        Assert.Equal(0, Run("prefs", "--data-dir", DataDir, "set", "Level", "text", "3").Exit);
        // Keys are case-sensitive, so "level" does not replace "Level". The -7 must be read as a
        // value and not as an option.
        Assert.Equal(0, Run("prefs", "set", "level", "int", "-7", "--data-dir", DataDir).Exit);
        Assert.Equal(0, Run("prefs", "set", "Player_name", "text", "Zoë \"Z\" -x", "--data-dir", DataDir).Exit);
        // Empty text is a value of its own, not a missing argument.
        Assert.Equal(0, Run("prefs", "set", "Empty", "text", "", "--data-dir", DataDir).Exit);
        // A leading @ must stay part of the text and not be taken for the name of a file of
        // arguments.
        Assert.Equal(0, Run("prefs", "set", "At", "text", "@notafile", "--data-dir", DataDir).Exit);

        // The list is sorted by character code, which puts "level" after all the capitals. The
        // empty value leaves the blank that follows "text" at the end of its line.
        Assert.Equal(
            "At text @notafile\nEmpty text \nLevel text 3\nMode text Wash\nPlayer_name text Zoë \"Z\" -x\nScore int 100\nlevel int -7\n",
            Run("prefs", "list", "--data-dir", DataDir).Out);
        Assert.Equal(new Outcome(0, "100\n", ""), Run("prefs", "get", "Score", "--data-dir", DataDir));
        Assert.Equal("3\n", Run("--data-dir", DataDir, "prefs", "get", "Level").Out);
        Assert.Equal("-7\n", Run("--data-dir", DataDir, "prefs", "get", "level").Out);

        // What the game would read: the same store, the same types.
        using var store = PreferenceStore.Open(DataDir, new Log(null, false));
        Assert.Equal(100, store.GetInt("Score"));
        // Level was stored as the text "3", and the store still gives it as a number.
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal("Zoë \"Z\" -x", store.GetString("Player_name"));
    }

    [Fact]
    public void A_missing_key_is_exit_1_with_a_message_on_stderr()
    {
        // The stored key differs from the requested one only in its capital, so a lookup that
        // ignored case would find it.
        Run("prefs", "set", "Score", "int", "1", "--data-dir", DataDir);
        var outcome = Run("prefs", "get", "score", "--data-dir", DataDir);
        Assert.Equal(1, outcome.Exit);
        Assert.Equal("", outcome.Out);
        Assert.Contains("\"score\"", outcome.Err);
    }

    [Fact]
    public void A_set_that_cannot_reach_the_disk_is_exit_1()
    {
        // A file where the folder belongs means that the folder cannot be created.
        File.WriteAllText(DataDir, "a file where the folder should be");
        var outcome = Run("prefs", "set", "Score", "int", "5", "--data-dir", DataDir);
        Assert.Equal(1, outcome.Exit);
        Assert.Contains("could not be saved", outcome.Err);
        Assert.Contains("\"Score\" was not saved", outcome.Err);
    }

    /// <summary>
    /// The first value is a part of the expected message and the rest are the arguments. 1e-45 is
    /// still above zero as a float, so it gets past the check for a positive number and fails on
    /// the range. 99999999999 is a whole number but exceeds the int limit of 2147483647. In the row
    /// with two fills, the valid second one must not hide the fault in the first.
    /// </summary>
    [Theory]
    [InlineData("'abc' is not a whole number", "--frames", "abc")]
    [InlineData("'-1' is negative", "--frames", "-1", "--headless")]
    [InlineData("--fixed-step '0' is not a positive number", "--headless", "--fixed-step", "0")]
    [InlineData("--fixed-step 'fast' is not a positive number", "--fixed-step", "fast")]
    [InlineData("--fixed-step '1e-45' is outside the steps a run can be played at (0.001 to 0.1 seconds)", "--headless", "--fixed-step", "1e-45")]
    [InlineData("--fixed-step '5' is outside", "--headless", "--fixed-step", "5")]
    [InlineData("'--bogus'", "--bogus")]
    [InlineData("'--bogus'", "prefs", "list", "--bogus")]
    [InlineData("'3.5' is not a whole number", "prefs", "set", "K", "int", "3.5")]
    [InlineData("'99999999999' is out of range", "prefs", "set", "K", "int", "99999999999")]
    [InlineData("'' is not a whole number", "prefs", "set", "K", "int", "")]
    [InlineData("' 3' is not a whole number", "prefs", "set", "K", "int", " 3")]
    [InlineData("'bool'", "prefs", "set", "K", "bool", "1")]
    [InlineData("'Int'", "prefs", "set", "K", "Int", "1")]
    [InlineData("VALUE", "prefs", "set", "K", "text")]
    [InlineData("'extra'", "prefs", "set", "K", "text", "v", "extra")]
    [InlineData("KEY", "prefs", "get")]
    [InlineData("'sideways'", "prefs", "sideways")]
    [InlineData("Required command", "prefs")]
    [InlineData("--ad-fill 'sometimes' is not a fill policy", "--ad-fill", "sometimes")]
    [InlineData("--ad-fill fail-first needs a count", "--ad-fill", "interstitial=fail-first:x")]
    [InlineData("--ad-fill latency needs seconds", "--ad-fill", "always@3-1", "--ad-fill", "never")]
    [InlineData("--pilot needs expert or novice: 'pro'", "--autoplay", "all", "--pilot", "pro")]
    public void A_malformed_command_line_is_exit_2_with_a_clear_message_and_touches_nothing(string message, params string[] args)
    {
        // The folder goes last, so in rows such as "prefs get" it must not be taken for the
        // missing KEY.
        var outcome = Run([.. args, "--data-dir", DataDir]);
        Assert.Equal(2, outcome.Exit);
        Assert.Contains(message, outcome.Err);
        // One line that says what is wrong, then the hint.
        var lines = outcome.Err.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains("--help", lines[1]);
        // The line is rejected before anything is opened, so not even the folder appears.
        Assert.False(Directory.Exists(DataDir));
    }

    [Fact]
    public void A_huge_or_odd_argument_is_quoted_cut_short_and_escaped()
    {
        // This is 1,048,576 characters, far more than a message should repeat.
        var huge = new string('k', 1 << 20);
        // The four lines fail in different places: an unknown option, a bad number, a missing key
        // and an unknown scene. Their exit codes may differ, so the test only asks that none is 0.
        foreach (var args in new[] { new[] { "--bogus" + huge }, ["prefs", "set", "K", "int", huge], ["prefs", "get", huge], ["--headless", "--scene", "\u001b[2J" + huge] })
        {
            var outcome = Run([.. args, "--data-dir", DataDir]);
            Assert.NotEqual(0, outcome.Exit);
            Assert.True(outcome.Err.Length < 1000, $"{outcome.Err.Length} characters on stderr");
            // The cut text ends with a note of its length, and this looks for the end of that
            // note.
            Assert.Contains("characters)", outcome.Err);
            // A raw escape character would let an argument send control sequences to the terminal.
            Assert.DoesNotContain('\u001b', outcome.Err);
        }
    }

    [Fact]
    public void Ad_options_reach_the_run_in_the_order_given()
    {
        // Parses and binds without starting a run, so the options can be looked at directly.
        var cli = new NorvaCommandLine(new CliEnvironment(TextWriter.Null, TextWriter.Null, () => DataDir, null));
        var options = cli.Bind(cli.Root.Parse(["--ad-fill", "never", "--no-ads", "--ad-fill", "ca-app-pub-3940256099942544/1033173712=fail-first:2"]));
        Assert.Equal(["never", "ca-app-pub-3940256099942544/1033173712=fail-first:2"], options.AdFill);
        Assert.True(options.NoAds);
        // The order has to survive the step to the window options as well, with the general policy
        // before the one for a single unit.
        Assert.Equal(options.AdFill, options.ToWindowOptions().AdFill);
        Assert.True(options.ToWindowOptions().NoAds);
        var plain = cli.Bind(cli.Root.Parse([]));
        Assert.Empty(plain.AdFill);
        Assert.False(plain.NoAds);
    }

    [Fact]
    public void An_empty_data_folder_is_exit_2()
    {
        // An empty name is refused and does not fall back to the user's own folder, which would
        // throw in Run.
        var outcome = Run("prefs", "list", "--data-dir", "");
        Assert.Equal(2, outcome.Exit);
        Assert.Contains("--data-dir needs a folder", outcome.Err);
    }

    [Fact]
    public void Setting_int_accepts_the_whole_range_and_a_sign()
    {
        // These are the two ends of a 32-bit int. The plus sign is accepted but not stored, so +5
        // is listed as 5.
        Assert.Equal(0, Run("prefs", "set", "Max", "int", "2147483647", "--data-dir", DataDir).Exit);
        Assert.Equal(0, Run("prefs", "set", "Min", "int", "-2147483648", "--data-dir", DataDir).Exit);
        Assert.Equal(0, Run("prefs", "set", "Plus", "int", "+5", "--data-dir", DataDir).Exit);
        Assert.Equal("Max int 2147483647\nMin int -2147483648\nPlus int 5\n", Run("prefs", "list", "--data-dir", DataDir).Out);
    }

    [Fact]
    public void A_damaged_file_is_reported_on_stderr_and_the_command_goes_on()
    {
        Directory.CreateDirectory(DataDir);
        // The JSON stops after its first comma, as a half-written file would.
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "{\"version\":1,");
        var outcome = Run("prefs", "list", "--data-dir", DataDir);
        // A damaged save counts as an empty one for a read, so the command still succeeds and
        // prints no keys.
        Assert.Equal(0, outcome.Exit);
        Assert.Equal("", outcome.Out);
        Assert.Contains("is damaged", outcome.Err);
        // A read only reads: the game that next opens the folder keeps the damaged file aside.
        Assert.Contains("left in place, as this run only reads", outcome.Err);
        // Moving the damaged file aside would be a write, and a command that only lists must not
        // do that.
        Assert.Empty(Directory.GetFiles(DataDir, "prefs.json.damaged-*"));
        // The same line is in the log file.
        Assert.Contains("is damaged", File.ReadAllText(Path.Combine(_root, "norva.log")));
    }

    [Fact]
    public void A_folder_held_by_a_running_game_is_read_but_never_written()
    {
        // The game holds its folder for as long as it runs; here an open store stands in for it.
        using var log = new Log(null, toConsole: false);
        using var game = PreferenceStore.Open(DataDir, log);
        // The value must be flushed, because the commands below read the file and not this store's
        // memory.
        game.SetInt("Score", 500);
        Assert.True(game.Flush());

        var set = Run("prefs", "set", "Score", "int", "1", "--data-dir", DataDir);
        Assert.Equal(1, set.Exit);
        // The store was opened by this test, so the process named as the holder is the test's own.
        Assert.Contains($"nothing was saved: another Norva (process {Environment.ProcessId}) is using the data folder {DataDir}", set.Err);
        Assert.Contains("close the game first", set.Err);

        // A second game is refused with exit 2, before it plays a frame, whereas the refused set
        // above gives 1.
        var second = Run("--headless", "--frames", "3", "--data-dir", DataDir);
        Assert.Equal(2, second.Exit);
        Assert.Contains("is using the data folder", second.Err);

        // Reading is safe while the game runs, and sees what it saved.
        Assert.Equal(new Outcome(0, "500\n", ""), Run("prefs", "get", "Score", "--data-dir", DataDir));
        game.SetInt("Score", 501);
        Assert.True(game.Flush());
        Assert.Equal("Score int 501\n", Run("prefs", "list", "--data-dir", DataDir).Out);

        // Closing the store early gives the folder up, and the same set that was refused must now
        // work.
        game.Dispose();
        Assert.Equal(0, Run("prefs", "set", "Score", "int", "2", "--data-dir", DataDir).Exit);
        Assert.Equal("2\n", Run("prefs", "get", "Score", "--data-dir", DataDir).Out);
    }

    /// <summary>
    /// "fifo" and "huge" are names for files the test makes, while /dev/zero is used as it stands.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "a character device, not a regular file")]
    [InlineData("fifo", "a FIFO (named pipe), not a regular file")]
    [InlineData("huge", "larger than the 1 MiB")]
    public async Task A_scenario_that_is_not_a_regular_file_fails_at_once(string file, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var path = file;
        if (file == "fifo")
        {
            path = Path.Combine(_root, "scenario.fifo");
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
            await mkfifo.WaitForExitAsync();
        }
        else if (file == "huge")
        {
            path = Path.Combine(_root, "huge.scenario");
            await using var f = File.Create(path);
            // Sets a length of 300 MiB without writing the data. The file is closed at the end of
            // this block, before the run opens it.
            f.SetLength(300L << 20);
        }
        // Runs on another thread, so a read that never ends shows up as a failure after 20
        // seconds.
        var run = Task.Run(() => Run("--headless", "--scene", "widgets", "--scenario", path, "--data-dir", DataDir));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run, $"the scenario {file} hung");
        var outcome = await run;
        Assert.Equal(1, outcome.Exit);
        // The reason follows "it is", so the message names both the path and what was found there.
        Assert.Contains($"cannot read the scenario {path}: it is ", outcome.Err);
        Assert.Contains(reason, outcome.Err);
    }

    [Fact]
    public void A_run_whose_progress_could_not_be_saved_says_so_last_and_exits_3()
    {
        File.WriteAllText(DataDir, "a file where the folder should be");
        // The menu stores its first-start settings, which cannot reach the disk.
        var outcome = Run("--headless", "--scene", "Menu", "--frames", "20", "--data-dir", DataDir);

        Assert.Equal(3, outcome.Exit);
        Assert.Contains("norva: progress was not saved: ", outcome.Err);
        Assert.Contains("is a file, not a folder", outcome.Err);
        // The message has to be the log's last line, where a player who looks for the cause will
        // see it first.
        var last = File.ReadAllLines(Path.Combine(_root, "norva.log"))[^1];
        Assert.Contains("progress was not saved: ", last);

        // Once the folder can be written the same run is a clean exit.
        File.Delete(DataDir);
        // Only the blocking file has gone, which shows that exit 3 came from the failed save and
        // not from the scene.
        Assert.Equal(0, Run("--headless", "--scene", "Menu", "--frames", "20", "--data-dir", DataDir).Exit);
    }

    [Fact]
    public void Without_a_command_the_game_runs_the_given_frames_headless()
    {
        var outcome = Run("--headless", "--frames", "3", "--fixed-step", "0.02", "--data-dir", DataDir);
        Assert.Equal(0, outcome.Exit);
        // A clean run leaves stderr empty, so anything printed there means something.
        Assert.Equal("", outcome.Err);
    }

    [Fact]
    public void Help_is_exit_0_and_names_the_options_and_commands()
    {
        var outcome = Run("--help");
        Assert.Equal(0, outcome.Exit);
        // The scene names come from the game's own list, so a new scene has to show up in the help
        // without a change here.
        string[] words =
        [
            "--data-dir", "--headless", "--frames", "--fixed-step", "prefs",
            "Scenes (--scene NAME):", .. Norva.Game.Scenes.SceneList.Names,
            "Keys:", "Escape", "F11", "put the car back on its wheels",
            "Files:", "prefs.json", Path.Combine(_root, "norva.log"), "three older files kept",
            "Exit codes:", "3   the run ended but progress could not be saved",
        ];
        foreach (var word in words)
        {
            Assert.Contains(word, outcome.Out);
        }
        // A command's own help stays its own.
        Assert.DoesNotContain("Exit codes:", Run("prefs", "--help").Out);
    }

    /// <summary>
    /// An unpublished build gets the clone's command even when its folder is on the path. A
    /// published one is called "norva" if its folder is on the path, with or without a trailing
    /// slash, and by its full path otherwise, in quotes if that holds a space. With no process path
    /// the clone's command is used again.
    /// </summary>
    [Theory]
    [InlineData(false, "/opt/norva/norva", "/usr/bin:/opt/norva", LaunchCommand.FromClone)]
    [InlineData(true, "/opt/norva/norva", "/usr/bin:/opt/norva/", "norva")]
    [InlineData(true, "/opt/norva/norva", "/usr/bin", "/opt/norva/norva")]
    [InlineData(true, "/home/a b/norva/norva", "", "\"/home/a b/norva/norva\"")]
    [InlineData(true, null, "/usr/bin", LaunchCommand.FromClone)]
    public void Hints_name_the_command_that_started_this_build(bool published, string? processPath, string pathVariable, string expected)
    {
        Assert.Equal(expected, LaunchCommand.For(published, processPath, pathVariable));
    }

    /// <summary>
    /// A folder that cannot be removed must not turn a passed test into a failed one, so an
    /// IOException is swallowed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
