/*
 * Drives a QueuedAppender through its two limits: a file that reaches its byte cap, and a path
 * that isn't a regular file. Appends only queue text, so the cap test flushes before it looks at
 * the state and disposes before it reads the file. The rotation case differs from the plain one
 * only in the Full hook, which moves the file aside and returns true so that writing can go on.
 */
namespace Norva.Engine.Tests.Core;

/// <summary>The queue that writes the log and the analytics file: a cap that holds, a rotation hook, and one report per fault.</summary>
public sealed class QueuedAppenderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("norva-appender-").FullName;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_file_stops_with_one_report_unless_the_hook_moves_it_away(bool rotate)
    {
        var path = Path.Combine(_dir, "a.log");
        var reports = new List<string>();
        int opened = 0;
        // The report callback may run on another thread than the test's, hence the lock around the
        // list.
        using (var file = new QueuedAppender(path, 100, line => { lock (reports) { reports.Add(line); } })
        {
            Opened = _ => ++opened == 1 ? "" : "# fresh\n",
            Full = rotate ? p => { File.Move(p, p + ".1", overwrite: true); return true; } : null,
        })
        {
            for (int i = 0; i < 30; i++)
            {
                file.Append($"line {i:D2}\n");
            }
            Assert.True(file.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(!rotate, file.Broken);
        }
        Assert.True(new FileInfo(path).Length <= 100);
        if (rotate)
        {
            Assert.Empty(reports);
            Assert.StartsWith("# fresh\n", File.ReadAllText(path));
            Assert.EndsWith("line 29\n", File.ReadAllText(path));
        }
        else
        {
            Assert.Contains("has reached its cap of 100 bytes", Assert.Single(reports));
            Assert.EndsWith("line 11\n", File.ReadAllText(path));
        }
    }

    [Fact]
    public async Task A_fifo_or_a_device_is_refused_at_once_and_the_queue_drops_what_follows()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var fifo = Path.Combine(_dir, "pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])!)
        {
            await mkfifo.WaitForExitAsync();
        }
        foreach (var (path, kind) in new[] { (fifo, "a FIFO (named pipe)"), ("/dev/full", "a character device") })
        {
            using var file = new QueuedAppender(path, 1 << 20, _ => { });
            // Opening a FIFO for writing blocks while it has no reader. Running the open on
            // another thread with a time limit turns such a hang into a failed test.
            var problem = await Task.Run(file.OpenNow).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains($"it is {kind}", problem);
            Assert.False(file.Append("never written\n"));
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
