namespace Norva.Engine.Logging;

/// <summary>
/// Plain text lines, kept exactly as written, in a log file. The console shows only what a
/// player or a script needs there: warnings and errors (standard error) and the lines a
/// command promises (standard output); a verbose log mirrors every line.
/// The file is written from a queue (<see cref="QueuedAppender"/>), so a slow or failing disk
/// never holds up a frame; it must be a regular file. In the file each line carries its time and
/// process id, each run starts with a header, and a full file is rotated (<see cref="LogFile"/>);
/// every line goes out in one append, so two games writing one log never split each other's lines.
/// Safe to call from any thread (the ads SDK calls back on its own).
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Lines kept in memory for tools and tests; older ones live on in the file only.</summary>
    public const int MaxKeptLines = 20_000;


    private readonly object _gate = new();
    private readonly List<string> _lines = [];
    // Lines dropped from the front of _lines, so indices given out by Count stay valid.
    private int _dropped;
    private readonly bool _console;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private QueuedAppender? _file;

    private readonly Func<DateTimeOffset> _now;

    /// <param name="toConsole">False keeps every line off the console (tests, tools that print their own).</param>
    /// <param name="verbose">Mirror every line to the console, diagnostics included.</param>
    /// <param name="rotateBytes">The size at which the file is turned over (tests make it small).</param>
    public Log(string? filePath = null, bool toConsole = true, bool verbose = false, TextWriter? consoleOut = null, TextWriter? consoleError = null,
        long rotateBytes = LogFile.RotateBytes, Func<DateTimeOffset>? clock = null)
    {
        _now = clock ?? (static () => DateTimeOffset.Now);
        _console = toConsole;
        Verbose = toConsole && verbose;
        _out = consoleOut ?? Console.Out;
        _err = consoleError ?? Console.Error;
        FilePath = filePath;
        if (filePath is null)
        {
            // No file: the console is the only place the diagnostics can go.
            Verbose = toConsole;
        }
        else
        {
            // A failure later on (a full disk) is one line on the console, and the game goes on.
            // A file already full from earlier runs is turned over before this run adds to it.
            LogFile.Rotate(filePath, rotateBytes);
            bool opened = false;
            var file = new QueuedAppender(filePath, rotateBytes, ToError)
            {
                // Each run's first line, and again at the top of a file that follows a rotation.
                Opened = _ =>
                {
                    string header = LogFile.Stamp(LogFile.Header(continued: opened), _now());
                    opened = true;
                    return header;
                },
                Full = path =>
                {
                    LogFile.Rotate(path, rotateBytes / 2);
                    return true;
                },
            };
            if (file.OpenNow() is { } problem)
            {
                ToError($"log file {filePath} cannot be opened: {problem}; logging to the console only");
                // With no file the diagnostics would be nowhere.
                Verbose = toConsole;
            }
            else
            {
                _file = file;
            }
        }
    }

    /// <summary>Every line reaches the console, so a caller need not print a line it has logged.</summary>
    public bool Verbose { get; }

    public string? FilePath { get; }

    /// <summary>Raised for each line as it is written (on the writer's thread).</summary>
    public event Action<string>? LineWritten;

    /// <summary>Lines written since the log was opened.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _dropped + _lines.Count;
            }
        }
    }

    /// <summary>A diagnostic line: the log file only (and the console when verbose).</summary>
    public void Write(string line) => Emit(line, Level.Diagnostic);

    /// <summary>A line a command promises (a scenario's or the autopilot's verdict): the file and standard output.</summary>
    public void Say(string line) => Emit(line, Level.Said);

    /// <summary>Something the player should know went wrong but the game goes on: the file and standard error.</summary>
    public void Warn(string line) => Emit(line, Level.Warning);

    /// <summary>Writes an error line (file and standard error); the exception's stack goes to the file only, after the line.</summary>
    public void Error(string line, Exception? ex = null)
    {
        Emit(line, Level.Warning);
        if (ex is not null)
        {
            lock (_gate)
            {
                _file?.Append(LogFile.Stamp(ex.ToString(), _now()));
            }
        }
    }

    private enum Level
    {
        Diagnostic,
        Said,
        Warning,
    }

    private void Emit(string line, Level level)
    {
        lock (_gate)
        {
            // A fault repeated every frame must not grow memory for the whole session.
            if (_lines.Count >= MaxKeptLines)
            {
                int drop = MaxKeptLines / 4;
                _lines.RemoveRange(0, drop);
                _dropped += drop;
            }
            _lines.Add(line);
            if (_console && (level != Level.Diagnostic || Verbose))
            {
                WriteConsole(level == Level.Warning ? _err : _out, line);
            }
            _file?.Append(LogFile.Stamp(line, _now()));
        }
        LineWritten?.Invoke(line);
    }

    // A closed terminal (the player shut it) must not stop the game either.
    private static void WriteConsole(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    private void ToError(string line) => WriteConsole(_err, line);

    /// <summary>Waits until the lines written so far are in the file (tools and tests that read it back); false on a timeout.</summary>
    public bool Flush(TimeSpan? timeout = null) => _file?.Flush(timeout ?? TimeSpan.FromSeconds(5)) ?? true;

    /// <summary>Lines written since index <paramref name="from"/> (a value of <see cref="Count"/>), as far as they are kept.</summary>
    public List<string> LinesSince(int from)
    {
        lock (_gate)
        {
            int start = Math.Clamp(from - _dropped, 0, _lines.Count);
            return _lines.GetRange(start, _lines.Count - start);
        }
    }

    public bool Contains(string line, int from = 0)
    {
        lock (_gate)
        {
            for (int i = Math.Max(0, from - _dropped); i < _lines.Count; i++)
            {
                if (_lines[i] == line)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
