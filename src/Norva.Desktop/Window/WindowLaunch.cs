using Norva.Game.Scenes;

namespace Norva.Desktop.Window;

/// <summary>
/// Starts a game run in the window host from parsed options: checks for a display before
/// anything touches raylib, opens the asked-for scene, then runs the window or plays a scenario.
/// It returns one of the <see cref="ExitCodes"/>: a failed or unreadable scenario fails, an unknown
/// scene is a usage error.
/// </summary>
public static class WindowLaunch
{
    public static int Run(EngineOptions engineOptions, WindowOptions options, TextWriter output, TextWriter error)
    {
        if (!options.Headless && WindowHost.DisplayProblem() is { } problem)
        {
            error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }
        string? script = null;
        if (options.Scenario is { } file)
        {
            try
            {
                script = ScenarioScript.ReadFile(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"norva: cannot read the scenario {file}: {ex.Message}");
                return ExitCodes.Failed;
            }
        }

        // A signal to end that comes while the engine and the first scene are still being made
        // (seconds on a busy machine) ends the run as soon as the host exists, not never.
        WindowHost? host = null;
        bool stopAsked = false;
        using var early = new Platform.StopSignals(() =>
        {
            Volatile.Write(ref stopAsked, true);
            Volatile.Read(ref host)?.Stop();
        });
        using var engine = new GameEngine(engineOptions);
        AdsRun.Configure(engine, options.AdFill, options.NoAds);
        GameScenes.RegisterAll(engine);
        // The sounds are made on a worker while the splash shows.
        _ = Norva.Game.Audio.SoundLibrary.Warm();
        if (!OpenScene(engine, options.Scene, error))
        {
            return ExitCodes.Usage;
        }
        if (script is null && !options.Headless)
        {
            // Links open a browser only for a player at the window, never in scripted or headless runs.
            engine.Platform.LinkOpener = new Platform.SystemBrowser(engine.Log).Open;
        }
        using var made = new WindowHost(engine, options);
        Volatile.Write(ref host, made);
        if (Volatile.Read(ref stopAsked))
        {
            made.Stop();
        }
        ScenarioResult result;
        try
        {
            if (script is null)
            {
                int exit = made.Run(error);
                return exit == ExitCodes.NoDisplay ? exit : Cli.UnsavedProgress.Check(engine, exit, error);
            }
            result = made.RunScenario(script, Directory.GetCurrentDirectory(), error);
        }
        catch (WindowUnavailableException ex)
        {
            error.WriteLine($"norva: {ex.Message}");
            engine.Log.Write($"window: {ex.Message}");
            return ExitCodes.Failed;
        }
        // The log echoes to the console too; without it the verdict still reaches the output.
        engine.Log.Say(result.Success ? "scenario passed" : $"scenario failed: {result}");
        if (!engineOptions.LogToConsole)
        {
            output.WriteLine(result.Success ? "scenario passed" : $"scenario failed: {result}");
        }
        return Cli.UnsavedProgress.Check(engine, result.Success ? ExitCodes.Ok : ExitCodes.Failed, error);
    }

    /// <summary>Loads the named scene of the engine's list; none named loads the first.</summary>
    public static bool OpenScene(GameEngine engine, string? name, TextWriter error)
    {
        if (name is null)
        {
            if (engine.Scenes.BuildList.Count > 0)
            {
                engine.Scenes.LoadImmediately(0);
            }
            return true;
        }
        if (engine.Scenes.IndexOf(name) >= 0)
        {
            engine.Scenes.LoadImmediately(name);
            return true;
        }
        var known = engine.Scenes.BuildList.Select(s => s.Name);
        error.WriteLine($"norva: there is no scene named '{Quoting.Shorten(name)}' (known: {string.Join(", ", known)})");
        return false;
    }
}
