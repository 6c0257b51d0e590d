using Norva.Engine;
using Norva.Game.Autopilot;
using Norva.Game.Scenes;

namespace Norva.Desktop.Cli;

/// <summary>
/// Runs the autopilot over one level, in the window or headless as fast as the machine allows,
/// and prints its one-line verdict. Without --data-dir it plays on a throwaway save, so a
/// demonstration never changes the player's chosen level or coins.
/// </summary>
public static class AutoplayRunner
{
    public static int Run(AutoplayTarget target, NorvaOptions options, EngineOptions engineOptions, CliEnvironment env)
    {
        if (!options.Headless && WindowHost.DisplayProblem() is { } problem)
        {
            env.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }
        string? scratch = null;
        if (options.DataDir is null)
        {
            scratch = Path.Combine(Path.GetTempPath(), "norva-autoplay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(scratch);
            engineOptions = engineOptions with { DataDir = scratch };
        }
        try
        {
            using var engine = new GameEngine(engineOptions);
            GameScenes.RegisterAll(engine);
            (bool ok, string line) result;
            if (options.Headless)
            {
                var size = new System.Numerics.Vector2(options.Width, options.Height);
                result = Autopilot.Run(engine, target.Level, dt =>
                {
                    engine.Input.ScreenSize = size;
                    engine.Frame(dt);
                });
            }
            else
            {
                using var host = new WindowHost(engine, options.ToWindowOptions() with { Scene = null, Scenario = null, MaxFrames = null });
                if (!host.Open(env.Error))
                {
                    return ExitCodes.NoDisplay;
                }
                // The autopilot holds the wheel; the player's devices stay out of it.
                host.ReadDevices = false;
                try
                {
                    result = Autopilot.Run(engine, target.Level, _ =>
                    {
                        if (host.Done)
                        {
                            throw new OperationCanceledException("the window was closed");
                        }
                        host.StepFrame();
                    });
                }
                catch (OperationCanceledException ex)
                {
                    result = (false, $"failed {target.Mode} {target.Level}: {ex.Message}");
                }
            }
            // The log echoes to the console unless told not to; either way the verdict is printed once.
            engine.Log.Say(result.line);
            if (!engineOptions.LogToConsole)
            {
                env.Out.WriteLine(result.line);
            }
            return UnsavedProgress.Check(engine, result.ok ? ExitCodes.Ok : ExitCodes.Failed, env.Error);
        }
        finally
        {
            if (scratch is not null)
            {
                try
                {
                    Directory.Delete(scratch, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
