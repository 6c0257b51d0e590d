/*
 * Checks what the analytics logger writes, and when, by running real engines over throwaway data
 * folders. A logger is reached through its engine, its online check is either left alone or
 * overridden, level starts are reported, and the result is read back from the events file, the
 * engine log and the recorded count. The file tests each make their own folder and delete it in a
 * finally block, so a failed assertion leaves nothing behind.
 */
using System.Text.Json;
using Norva.Ads;

namespace Norva.Game.Tests.Gameplay;

public sealed class AnalyticsLoggerTests
{
    [Fact]
    public void Offline_device_records_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("norva-analytics-").FullName;
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataDir = dir, LogToConsole = false, Offline = true });
            // Counted after the engine has started, so its own start-up lines don't matter and one
            // extra line from the logger would show.
            int lines = engine.Log.Count;

            AnalyticsLogger.For(engine).LevelStarted(" GamePlay  Pause");

            Assert.False(File.Exists(Path.Combine(dir, AnalyticsLogger.FileName)));
            Assert.Equal(lines, engine.Log.Count);
            Assert.Equal(0, AnalyticsLogger.For(engine).RecordedCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Online_flag_follows_the_platforms_reachability_and_the_offline_option()
    {
        using var offline = new GameEngine(new EngineOptions { LogToConsole = false, Offline = true });
        using var device = new GameEngine(new EngineOptions { LogToConsole = false });

        Assert.False(AnalyticsLogger.For(offline).IsOnline());
        // Compared with the platform's own answer rather than with true, so the test holds on a
        // machine with or without a network.
        Assert.Equal(device.Platform.IsNetworkReachable, AnalyticsLogger.For(device).IsOnline());
    }

    [Fact]
    public void Online_device_appends_one_json_line_per_event_with_the_text_kept_exactly()
    {
        var dir = Directory.CreateTempSubdirectory("norva-analytics-").FullName;
        try
        {
            using var engine = new GameEngine(new EngineOptions { DataDir = dir, LogToConsole = false });
            var logger = AnalyticsLogger.For(engine);
            // Replaces the reachability check, so the events are recorded even where the test
            // machine has no network.
            logger.IsOnline = () => true;
            Assert.Same(logger, AnalyticsLogger.For(engine));

            logger.LevelStarted(" GamePlay  Pause");
            logger.LevelStarted(" LevelNo 3 Select");

            // The file is read only once Flush reports success; reading earlier could find fewer
            // than two lines.
            Assert.True(logger.Flush(TimeSpan.FromSeconds(10)));
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsLogger.FileName));
            Assert.Equal(2, lines.Length);
            var names = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
            // The prefix is joined straight to the text, so the leading space and the double space
            // must both survive.
            Assert.Equal(["Mode_started_ GamePlay  Pause", "Mode_started_ LevelNo 3 Select"], names);
            Assert.True(engine.Log.Contains("analytics event Mode_started_ GamePlay  Pause"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
    [Fact]
    public async Task An_events_file_that_is_a_fifo_never_holds_up_a_level_and_is_one_log_line()
    {
        // The test needs the mkfifo command, so on other systems it returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var dir = Directory.CreateTempSubdirectory("norva-analytics-").FullName;
        try
        {
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(dir, AnalyticsLogger.FileName)])!)
            {
                await mkfifo.WaitForExitAsync();
            }
            using var engine = new GameEngine(new EngineOptions { DataDir = dir, LogToConsole = false });
            var logger = AnalyticsLogger.For(engine);
            logger.IsOnline = () => true;
            int before = engine.Log.Count;
            var levels = Task.Run(() =>
            {
                for (int i = 0; i < 3; i++)
                {
                    logger.LevelStarted(" GamePlay  Pause");
                }
                logger.Flush(TimeSpan.FromSeconds(10));
            });
            // Opening a FIFO for writing can block until a reader appears. The 20 seconds outlast
            // the 10 that Flush may use, so a Flush that merely times out still passes and only a
            // real hang fails.
            Assert.True(await Task.WhenAny(levels, Task.Delay(TimeSpan.FromSeconds(20))) == levels, "a FIFO held up the level");
            var failures = engine.Log.LinesSince(before).Where(l => l.StartsWith("analytics events are not saved", StringComparison.Ordinal)).ToList();
            Assert.Contains("it is a FIFO (named pipe)", Assert.Single(failures));
            // Events count as recorded even though none of them reached the file.
            Assert.Equal(3, logger.RecordedCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
