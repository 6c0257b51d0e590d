using System.Diagnostics;
using System.Text;

namespace Norva.Desktop.Tests.Cli;

/// <summary>
/// The built norva program in a process of its own, for what only a real process shows: locks
/// between processes, signals, files that hang a read. Its log goes to the folder the test gives.
/// </summary>
internal sealed class NorvaChild : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    private bool _disposed;

    private NorvaChild(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Add(_out, e.Data);
        process.ErrorDataReceived += (_, e) => Add(_err, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    /// <summary>
    /// Starts norva with <paramref name="args"/>; <paramref name="shell"/> runs it through bash with that prefix (say, a ulimit).
    /// With <paramref name="defaultSignals"/> the child gets Ctrl+C and Ctrl+\ back even where the test runs as a
    /// background job, whose children inherit both as ignored (and a process cannot take back a signal ignored at its start).
    /// </summary>
    public static NorvaChild Start(string stateDir, IEnumerable<string> args, string? shell = null, bool defaultSignals = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        dotnet = string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet) ? "dotnet" : dotnet;
        var norva = Path.Combine(AppContext.BaseDirectory, "norva.dll");
        var info = new ProcessStartInfo(shell is not null ? "bash" : defaultSignals ? "env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (shell is null)
        {
            if (defaultSignals)
            {
                info.ArgumentList.Add("--default-signal=INT,QUIT");
                info.ArgumentList.Add(dotnet);
            }
            info.ArgumentList.Add(norva);
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }
        }
        else
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(shell + "; exec \"$0\" \"$@\"");
            info.ArgumentList.Add(dotnet);
            info.ArgumentList.Add(norva);
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }
        }
        info.Environment["XDG_STATE_HOME"] = stateDir;
        // The runtime maps its code through a file of its own, which a file-size limit would refuse.
        info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        info.Environment["XDG_DATA_HOME"] = Path.Combine(stateDir, "no-default-data");
        return new NorvaChild(Process.Start(info)!);
    }

    /// <summary>Runs norva to its end (at most <paramref name="timeout"/>, then it is killed and the test fails).</summary>
    public static (int Exit, string Out, string Err) Run(string stateDir, TimeSpan timeout, params string[] args)
    {
        using var child = Start(stateDir, args);
        return child.Wait(timeout);
    }

    public (int Exit, string Out, string Err) Wait(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"norva did not finish within {timeout.TotalSeconds} s\n{Out}\n{Err}");
        }
        _process.WaitForExit();
        return (_process.ExitCode, Out, Err);
    }

    /// <summary>Waits until standard error holds <paramref name="part"/>; false on a timeout or when the process ended first.</summary>
    public bool WaitForError(string part, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            if (Err.Contains(part, StringComparison.Ordinal))
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return Err.Contains(part, StringComparison.Ordinal);
    }

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    public string Out
    {
        get
        {
            lock (_out)
            {
                return _out.ToString();
            }
        }
    }

    public string Err
    {
        get
        {
            lock (_err)
            {
                return _err.ToString();
            }
        }
    }

    private static void Add(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (to)
        {
            to.Append(line).Append('\n');
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
