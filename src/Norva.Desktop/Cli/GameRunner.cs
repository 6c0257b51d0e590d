using System.Diagnostics;
using System.Runtime.InteropServices;
using Norva.Engine;

namespace Norva.Desktop.Cli;

/// <summary>
/// Runs the game for <c>norva</c> without a command. With --frames N it runs N frames as fast
/// as it can (tools, smoke runs) and stops early if the game quits. Without --frames it runs
/// until the game quits or the process gets Ctrl+C or SIGTERM, pacing frames to real time so
/// an idle headless game does not spin a core; either way the store is flushed on the way out.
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
        if (!options.Headless || options.Scene is not null || options.Scenario is not null)
        {
            return WindowLaunch.Run(engineOptions, options.ToWindowOptions(), env.Out, env.Error);
        }
        using var host = new HeadlessHost(engineOptions, options.FixedStep);
        Ads.AdsRun.Configure(host.Engine, options.AdFill, options.NoAds);
        if (options.Frames is int frames)
        {
            for (int i = 0; i < frames && !host.Engine.Platform.QuitRequested; i++)
            {
                host.Step();
            }
        }
        else
        {
            RunUntilQuit(host);
        }
        return UnsavedProgress.Check(host.Engine, NorvaCommandLine.ExitOk, env.Error);
    }

    private static void RunUntilQuit(HeadlessHost host)
    {
        using var stop = new CancellationTokenSource();
        void OnSignal(PosixSignalContext context)
        {
            // Let the loop end on its own so the last frame's writes are flushed.
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        var clock = Stopwatch.StartNew();
        double due = 0;
        while (!stop.IsCancellationRequested && !host.Engine.Platform.QuitRequested)
        {
            host.Step();
            due += host.FixedStep;
            double ahead = due - clock.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(ahead));
            }
            else if (ahead < -0.25)
            {
                // Far behind (a stall): carry on from now rather than rush through the backlog.
                due = clock.Elapsed.TotalSeconds;
            }
        }
    }
}
