using System.Globalization;

namespace Norva.Desktop.Cli;

/// <summary>
/// The end of every game run: progress that could not be put on disk (a read-only or full disk,
/// a data folder replaced by a file) is said on stderr and as the log's last line, and turns a
/// clean exit into <see cref="ExitCodes.NotSaved"/>, so neither the player nor a
/// script takes the run for saved.
/// </summary>
public static class UnsavedProgress
{
    /// <summary>Call once the run is over and before the engine is disposed; returns the exit code to use.</summary>
    public static int Check(GameEngine engine, int exit, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(error);
        if (engine.Prefs.Flush())
        {
            return exit;
        }
        var problem = engine.Prefs.SaveProblem ?? "the last save failed";
        var since = engine.Prefs.FailingSince.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        var line = $"progress was not saved: {problem}; what changed since {since} UTC is lost";
        error.WriteLine("norva: " + line);
        engine.Log.Write(line);
        return exit == ExitCodes.Ok ? ExitCodes.NotSaved : exit;
    }
}
