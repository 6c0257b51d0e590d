/*
 * Checks which of raylib's log lines may reach the console. One test runs the game in a window for
 * 20 frames and reads its streams and log; the other passes lines straight to NativeLogs.Route and
 * opens no window.
 */
using Norva.Desktop.Platform;
using Raylib_cs;

namespace Norva.Window.Tests;

/// <summary>What a window run leaves on the console: the game's own lines only, the libraries' chatter in the log.</summary>
public class ConsoleQuietTests
{
    [SkippableFact]
    public void A_window_run_prints_only_the_games_own_lines_and_the_log_keeps_raylibs()
    {
        Display.Require();
        using var dir = new TempDir();

        var outcome = NorvaProcess.Run(dir.Path, ["--scene", "widgets", "--frames", "20", "--no-ads", "--data-dir", Path.Combine(dir.Path, "prefs")]);

        Assert.True(outcome.Exit == 0, outcome.ToString());
        Assert.Equal("", outcome.Out);
        var errors = outcome.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A machine with a sound card prints nothing; one without, the game's one line.
        Assert.True(errors.Length == 0 || errors is ["audio: no sound device found; the game runs silent"], outcome.ToString());
        // With no sound device, raylib's own warning must be in the log although the console
        // showed only the game's line.
        if (errors.Length == 1)
        {
            var log = File.ReadAllText(Path.Combine(dir.Path, "state", "norva", "norva.log"));
            Assert.Contains("raylib: warning: AUDIO: Failed to initialize playback device", log);
        }
    }

    [Fact]
    public void Raylib_lines_reach_the_console_only_as_warnings_once_each_and_never_while_quiet()
    {
        // The cases share this set, so their order matters: the shader warning is shown the first
        // time and held back the second, even though only the first copy ends in a newline. The
        // audio warning is new to the set, so it is the quiet flag that keeps it off the console.
        var warned = new HashSet<string>();
        (TraceLogLevel Level, string Text, bool Quiet, bool Console)[] cases =
        [
            (TraceLogLevel.Info, "TEXTURE: loaded", false, false),
            (TraceLogLevel.Warning, "SHADER: failed to compile\n", false, true),
            (TraceLogLevel.Warning, "SHADER: failed to compile", false, false),
            (TraceLogLevel.Error, "FILEIO: cannot open x.png", false, true),
            (TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", true, false),
        ];
        foreach (var (level, text, quiet, console) in cases)
        {
            var (toConsole, line) = NativeLogs.Route(level, text, quiet, warned);
            Assert.True(console == toConsole, $"{level} {text} quiet={quiet}");
            // The line is checked for every case, shown or not: prefixed and on a single line.
            Assert.StartsWith("raylib: ", line);
            Assert.DoesNotContain('\n', line);
        }
    }
}
