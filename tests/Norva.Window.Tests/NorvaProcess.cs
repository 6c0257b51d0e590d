using System.Diagnostics;
using Norva.Desktop.Window;

namespace Norva.Window.Tests;

/// <summary>What a norva child process left behind.</summary>
internal sealed record Outcome(int Exit, string Out, string Err)
{
    public override string ToString() => $"exit {Exit}\n--- stdout\n{Out}\n--- stderr\n{Err}";
}

/// <summary>
/// Runs the built norva executable in a child process, so a crash in the window or the GL
/// driver fails one test instead of taking the test host down.
/// </summary>
internal static class NorvaProcess
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);

    public static Outcome Run(string workDir, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        using var p = Process.Start(StartInfo(workDir, args, env))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(s_timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"norva {string.Join(' ', args)} did not finish within {s_timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts norva without waiting, for a test that plays at its window; the caller reads its output and ends it.</summary>
    public static Process Start(string workDir, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null) =>
        Process.Start(StartInfo(workDir, args, env))!;

    /// <summary>How a norva child starts: the built program, its logs and saves inside <paramref name="workDir"/>.</summary>
    public static ProcessStartInfo StartInfo(string workDir, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "norva.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        // Logs and saved progress stay inside the test's folder.
        info.Environment["XDG_STATE_HOME"] = Path.Combine(workDir, "state");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(workDir, "data");
        foreach (var (key, value) in env ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }
        return info;
    }
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "norva-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string name, string text)
    {
        var full = System.IO.Path.Combine(Path, name);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Whether a window can open here; CI sets NORVA_REQUIRE_WINDOW=1 so a missing display fails instead of skipping.</summary>
internal static class Display
{
    public static void Require()
    {
        if (WindowHost.DisplayProblem() is not { } problem)
        {
            return;
        }
        var reason = "no display for a window (run under xvfb-run): " + problem.Split('\n')[0];
        if (Environment.GetEnvironmentVariable("NORVA_REQUIRE_WINDOW") == "1")
        {
            Assert.Fail("NORVA_REQUIRE_WINDOW=1 but " + reason);
        }
        Skip.If(true, reason);
    }
}
