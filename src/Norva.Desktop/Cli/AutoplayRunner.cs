/*
 * Turns an autoplay request into a list of cars and a list of levels and plays the pairs one after
 * another through a single engine. Headless and windowed runs are folded into one play delegate,
 * so the loop need not know which it has. The autopilot is in charge of a level and calls back for
 * each step; the callback moves the engine or the window on by a frame. Cleanup runs in a fixed
 * order: window, recorder, engine, and last the scratch folder that the engine was using.
 */
using Norva.Desktop.Audio;
using Norva.Desktop.Window;
using Norva.Game.Autopilot;
using Norva.Game.Core;
using Norva.Game.Scenes;
using Norva.Vehicle;

namespace Norva.Desktop.Cli;

/// <summary>
/// Runs the autopilot over one level (or every level of every mode), in the window or headless as fast as the machine allows,
/// and prints its one-line verdict. Without --data-dir it plays on a throwaway save, so a
/// demonstration never changes the player's chosen level or coins.
/// </summary>
public static class AutoplayRunner
{
    // The log echoes to the console unless told not to; either way each verdict is printed once.
    private static void Say(GameEngine engine, EngineOptions options, CliEnvironment env, string line)
    {
        engine.Log.Say(line);
        if (!options.LogToConsole)
        {
            env.Out.WriteLine(line);
        }
    }

    public static int Run(AutoplayTarget target, NorvaOptions options, EngineOptions engineOptions, CliEnvironment env)
    {
        // Asked before a folder or an engine is made, so a machine without a display leaves
        // nothing behind to clean up.
        if (!options.Headless && WindowHost.DisplayProblem() is { } problem)
        {
            env.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }
        string? scratch = null;
        // The test is on the option as typed, because GameRunner has already filled
        // engineOptions.DataDir with the player's own folder. The copy made here points the engine
        // at a folder with a random name, so two runs at once do not share a save.
        if (options.DataDir is null)
        {
            scratch = Path.Combine(Path.GetTempPath(), "norva-autoplay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(scratch);
            engineOptions = engineOptions with { DataDir = scratch };
        }
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // the folder it works in.
            using var engine = new GameEngine(engineOptions);
            GameScenes.RegisterAll(engine);
            var targets = target.IsAll
                ? [.. Autopilot.Modes.SelectMany(m => Enumerable.Range(1, Autopilot.LevelCount(m)).Select(l => new AutoplayTarget(m, l)))]
                : new[] { target };
            Func<AutoplayTarget, (bool Ok, string Line)> play;
            WindowHost? host = null;
            // Opened for a headless run only, and null when the file cannot be written, hence the
            // recorder?.Add below. Being declared after the engine, it is closed before it.
            using var recorder = options.Headless && options.RecordSound is { } wav ? SoundRecorder.Open(wav, engine.Log) : null;
            if (options.Headless)
            {
                var size = new System.Numerics.Vector2(options.Width, options.Height);
                // The sound is mixed after the frame and for the same dt, so the recording follows
                // game time however fast the machine runs: a step of 1/60 s adds 735 stereo frames
                // at 44.1 kHz.
                play = t => Autopilot.Run(engine, t.Mode, t.Level, dt =>
                {
                    engine.Input.ScreenSize = size;
                    engine.Frame(dt);
                    recorder?.Add(engine, dt);
                }, options.Pilot);
            }
            else
            {
                // Scene, scenario and frame limit are cleared so that they cannot compete with the
                // autopilot over what is shown or when the run stops.
                host = new WindowHost(engine, options.ToWindowOptions() with { Scene = null, Scenario = null, MaxFrames = null });
                if (!host.Open(env.Error))
                {
                    // Disposed by hand, since the using block that owns the host further down has
                    // not been entered yet.
                    host.Dispose();
                    return ExitCodes.NoDisplay;
                }
                // The autopilot holds the wheel; the player's devices stay out of it.
                host.ReadDevices = false;
                var window = host;
                play = t =>
                {
                    try
                    {
                        return Autopilot.Run(engine, t.Mode, t.Level, _ =>
                        {
                            // The callback has no return value to stop the autopilot with, so a
                            // closed window leaves Autopilot.Run by an exception. The catch below
                            // turns it into an ordinary failed verdict, and the loop can still
                            // print it and count it.
                            if (window.Done)
                            {
                                throw new OperationCanceledException("the window was closed");
                            }
                            window.StepFrame();
                        }, options.Pilot);
                    }
                    catch (OperationCanceledException ex)
                    {
                        return (false, $"failed {t.Mode} {t.Level}: {ex.Message}");
                    }
                };
            }
            // Each car of the catalogue, or the one asked for, or (null) the saved choice.
            int?[] cars = options.Car switch
            {
                null => [null],
                AutoplayTarget.AllText => [.. Enumerable.Range(0, CarModels.All.Length).Select(i => (int?)i)],
                var id => [CarModels.All.IndexOf(CarModels.Find(id)!)],
            };
            // The host is null in a headless run; a using statement accepts null and then disposes
            // nothing.
            using (host)
            {
                int completed = 0;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                float gameStart = engine.Time.Time;
                foreach (var car in cars)
                {
                    foreach (var t in targets)
                    {
                        // The car is chosen through the saved preference, so it must be set before
                        // play starts the level. A null entry leaves the preference as the save
                        // has it.
                        if (car is { } index)
                        {
                            engine.Prefs.SetInt(PrefKeys.SelectedVehicle, index);
                        }
                        var (ok, line) = play(t);
                        completed += ok ? 1 : 0;
                        Say(engine, engineOptions, env, car is { } shown ? $"{CarModels.All[shown].Id}: {line}" : line);
                        // Tested after the verdict is printed, so the level that was cut short
                        // still gets its line.
                        if (host is { Done: true })
                        {
                            break;
                        }
                    }
                }
                // Counts the levels asked for, not those reached: 4 levels with 3 cars make 12,
                // and a run that completes 11 of them, or is closed early, returns Failed.
                int played = targets.Length * cars.Length;
                if (target.IsAll)
                {
                    Say(engine, engineOptions, env, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"autoplay all: {completed}/{played} levels completed ({string.Join(", ", Autopilot.Modes.Select(m => $"{m} {Autopilot.LevelCount(m)}"))}{(cars.Length > 1 ? $", each with {cars.Length} cars" : "")}) in {engine.Time.Time - gameStart:0} game s, {clock.Elapsed.TotalSeconds:0.0} wall s"));
                }
                // The check needs the engine still open, and its answer, not the bare verdict, is
                // the exit code of the run.
                return UnsavedProgress.Check(engine, completed == played ? ExitCodes.Ok : ExitCodes.Failed, env.Error);
            }
        }
        finally
        {
            // Set only when the folder was made here, so a folder named with --data-dir is never
            // deleted.
            if (scratch is not null)
            {
                try
                {
                    // A folder that cannot be removed stays in the temp directory; the exit code
                    // already decided is kept.
                    Directory.Delete(scratch, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
