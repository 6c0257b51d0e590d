using Norva.Desktop.Window;

namespace Norva.Desktop.Cli;

/// <summary>
/// Runs the game for <c>norva</c> without a command: the autopilot when asked for, otherwise
/// the window host, in a window or headless. With --frames N it runs N frames as fast as it
/// can (tools, smoke runs) and stops early if the game quits.
/// </summary>
public static class GameRunner
{
    public static int Run(NorvaOptions options, CliEnvironment env)
    {
        var engineOptions = new EngineOptions
        {
            DataDir = options.DataDir ?? env.DefaultDataDir(),
            LogFile = env.LogFile,
            Offline = options.Offline,
            Verbose = options.Verbose,
        };
        if (options.Autoplay is { } target)
        {
            return AutoplayRunner.Run(target, options, engineOptions, env);
        }
        return WindowLaunch.Run(engineOptions, options.ToWindowOptions(), env.Out, env.Error);
    }
}
