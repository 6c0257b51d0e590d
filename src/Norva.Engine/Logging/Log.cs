using System.Text;

namespace Norva.Engine;

/// <summary>
/// Plain text lines, kept exactly as written, to the console and to a log file.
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
    private StreamWriter? _file;

    public Log(string? filePath = null, bool toConsole = true)
    {
        _console = toConsole;
        FilePath = filePath;
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log file {filePath} cannot be opened: {ex.Message}; logging to the console only");
            }
        }
    }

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

    /// <summary>Writes one line exactly as given.</summary>
    public void Write(string line)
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
            if (_console)
            {
                Console.Out.WriteLine(line);
            }
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console still has the line.
            }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Writes an error line; the exception's stack goes to the file only, after the line.</summary>
    public void Error(string line, Exception? ex = null)
    {
        Write(line);
        if (ex is not null)
        {
            lock (_gate)
            {
                try
                {
                    _file?.WriteLine(ex.ToString());
                }
                catch (IOException)
                {
                }
            }
        }
    }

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
