using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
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
        foreach (var option in root.Options)
        {
            if (option is HelpOption help && help.Action is HelpAction standard)
            {
                help.Action = new WithSections(standard, logFile ?? UserFolders.LogFile());
                return;
            }
        }
    }

    private sealed class WithSections(HelpAction standard, string logFile) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            int exit = standard.Invoke(parseResult);
            if (parseResult.CommandResult.Command is RootCommand)
            {
                parseResult.InvocationConfiguration.Output.Write(Text(UserFolders.DataDir(), logFile));
            }
            return exit;
        }
    }

    public static string Text(string dataDir, string logFile) => $"""
        Scenes (--scene NAME):
          {string.Join(", ", SceneList.Names)}

        Keys:
          W/S or Up/Down      accelerate, brake and reverse
          A/D or Left/Right   steer
          Space               handbrake
          R                   put the car back on its wheels
          C                   switch the camera view
          H                   horn
          Escape              back: pause, close a card or an ad, leave a menu
          F11                 full screen on or off
          F3                  frame profile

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
