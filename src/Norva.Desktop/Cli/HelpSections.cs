/*
 * Extends the library's help for the root command with sections built when help is asked for.
 * AddTo swaps the help option's action for a wrapper, which runs the standard help and then writes
 * Text to the same output. Scene names, keys, paths and exit codes are read from the tables and
 * constants the game itself uses, while F11, F3 and the file names are typed in here.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Norva.Game.Controls;
using Norva.Game.Scenes;

namespace Norva.Desktop.Cli;

/// <summary>
/// What <c>norva --help</c> says after the options: the scenes, the keys, the files the game
/// writes and the exit codes, so a player or a script needs no other page to start.
/// </summary>
internal static class HelpSections
{
    /// <summary>Puts the sections after the library's own help of the root command.</summary>
    public static void AddTo(RootCommand root, string? logFile)
    {
        // Relies on the root already holding its help option, which RootCommand adds in its own
        // constructor. If none with a standard HelpAction is found, the help stays as it was.
        foreach (var option in root.Options)
        {
            if (option is HelpOption help && help.Action is HelpAction standard)
            {
                // The type test above no longer matches once this is set, so a second call would
                // not append the sections twice.
                help.Action = new WithSections(standard, logFile ?? UserFolders.LogFile());
                return;
            }
        }
    }

    private sealed class WithSections(HelpAction standard, string logFile) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Runs first, so the usage and options come before the sections; its exit code is
            // passed on unchanged.
            int exit = standard.Invoke(parseResult);
            // The help option also answers after a subcommand, as in norva prefs --help, and there
            // the game's keys and files would be out of place.
            if (parseResult.CommandResult.Command is RootCommand)
            {
                parseResult.InvocationConfiguration.Output.Write(Text(UserFolders.DataDir(), logFile));
            }
            return exit;
        }
    }

    // From the binding table itself, so the page names what the game answers to.
    private static string KeysText()
    {
        // A fresh table holds the default bindings, so keys the player has changed do not show
        // here; the heading in Text says so.
        var b = new InputBindings();
        (string Keys, string Does)[] rows =
        [
            (KeyHint.Pairs(b, InputAction.Throttle, InputAction.Brake), "accelerate, brake and reverse"),
            (KeyHint.Pairs(b, InputAction.SteerLeft, InputAction.SteerRight), "steer"),
            (KeyHint.Either(b, InputAction.Handbrake), "handbrake"),
            (KeyHint.Either(b, InputAction.Reset), "put the car back on its wheels"),
            (KeyHint.Either(b, InputAction.Camera), "switch the camera view"),
            (KeyHint.Either(b, InputAction.Horn), "horn"),
            (KeyHint.Either(b, InputAction.Engine), "stop or start the engine"),
            (KeyHint.Back(b), "back: pause, close a card or an ad, leave a menu"),
        ];
        // Each row brings its own two-space indent, because text put into the raw string is not
        // indented for it. Padding to 22 lines the descriptions up with the F11 and F3 rows typed
        // in Text, so change them together; a longer key text is not cut, it pushes its
        // description right.
        return string.Join("\n", rows.Select(r => "  " + r.Keys.PadRight(22) + r.Does));
    }

    /// <summary>
    /// Only formats: the two paths are printed as given and no file is opened. The blank line
    /// before the closing quotes ends the text with a line break, which is why the caller uses
    /// Write.
    /// </summary>
    public static string Text(string dataDir, string logFile) => $"""
        Scenes (--scene NAME):
          {string.Join(", ", SceneList.Names)}

        Keys: (as a new player has them; CONTROLS in the menu or on the pause panel changes them)
        {KeysText()}
          F11                   full screen on or off
          F3                    frame profile

        Files:
          {Path.Combine(dataDir, "prefs.json")}   saved progress and settings (--data-dir DIR moves the folder)
          {Path.Combine(dataDir, "prefs.json.bak")}   the copy before the last save
          {Path.Combine(dataDir, "prefs.lock")}   held while a game runs on the folder
          {Path.Combine(dataDir, "analytics.jsonl")}   analytics events recorded while online
          {Path.Combine(dataDir, "ads.json")}   ad settings (read only, when you write one)
          {logFile}   the log (a time-stamped line an event, a header each run; over 1 MB it moves to norva.log.1, three older files kept)

        Exit codes:
          {ExitCodes.Ok}   done: the run ended, the scenario passed, the level was completed
          {ExitCodes.Failed}   the scenario, the level or the command failed
          {ExitCodes.Usage}   the command line is wrong, the data folder is held by another game, or there is no display for a window
          {ExitCodes.NotSaved}   the run ended but progress could not be saved

        """;
}
