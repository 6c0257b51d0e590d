using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Norva.Engine.Platform;

/// <summary>
/// Appends texts to a file from a queue on a thread of its own, so a write that cannot complete
/// (a slow or full disk, a file that is not a regular one) never holds up the frame. The file is
/// opened through <see cref="RegularFile.OpenAppend"/>: only a regular file, never past its cap.
/// Whatever goes wrong is reported once through the given callback, and the texts that follow
/// are dropped rather than kept piling up in memory.
/// Callers that want more of the file (a header when it opens, rotation when it is full) hook
/// <see cref="Opened"/> and <see cref="Full"/>, both called on the writer's thread.
/// </summary>
public sealed class QueuedAppender : IDisposable
{
    /// <summary>Texts waiting beyond this many characters in all are dropped (one report says so).</summary>
    public const int MaxQueuedChars = 4 << 20;

    private static readonly TimeSpan s_drainOnClose = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly Queue<string> _queue = new();
    private readonly Action<string> _report;
    private Thread? _thread;
    private SafeFileHandle? _handle;
    private long _size;
    private long _queued;
    private long _queuedChars;
    private long _done;
    private bool _closing;
    private volatile bool _broken;
    private bool _overflowReported;

    /// <param name="path">The file, created when missing.</param>
    /// <param name="maxBytes">The file never grows past this.</param>
    /// <param name="report">Gets one line for each thing that goes wrong (on any thread).</param>
    public QueuedAppender(string path, long maxBytes, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(report);
        FilePath = path;
        MaxBytes = maxBytes;
        _report = report;
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    /// <summary>
    /// Called on the writer's thread each time the file is opened, with its size then; the text
    /// it returns (a header, say) is written first. Null or empty writes nothing.
    /// </summary>
    public Func<long, string?>? Opened { get; set; }

    /// <summary>
    /// Called on the writer's thread when the next text would take the file past its cap. True
    /// means the file was moved away (rotated) and a fresh one is opened; false (or no hook)
    /// stops the writing with one report.
    /// </summary>
    public Func<string, bool>? Full { get; set; }

    /// <summary>True once writing has stopped for good (the reason was reported).</summary>
    public bool Broken => _broken;

    /// <summary>Queues <paramref name="text"/> (which carries its own line ends); never waits. False when it is dropped.</summary>
    public bool Append(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_broken)
        {
            return false;
        }
        bool overflow = false;
        lock (_gate)
        {
            if (_closing)
            {
                return false;
            }
            if (_queuedChars + text.Length > MaxQueuedChars)
            {
                overflow = !_overflowReported;
                _overflowReported = true;
            }
            else
            {
                _queue.Enqueue(text);
                _queued++;
                _queuedChars += text.Length;
                if (_thread is null)
                {
                    _thread = new Thread(Run) { IsBackground = true, Name = "writer " + Path.GetFileName(FilePath) };
                    _thread.Start();
                }
                Monitor.PulseAll(_gate);
            }
        }
        if (overflow)
        {
            _report($"{FilePath} is not keeping up (more than {MaxQueuedChars} characters waiting); some lines are dropped");
        }
        return !overflow;
    }

    /// <summary>Waits until everything queued so far is written (or dropped); false when that took longer than <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _queued;
            while (_done < target && !_broken)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            string text;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closing)
                {
                    Monitor.Wait(_gate);
                }
                if (_queue.Count == 0)
                {
                    return;
                }
                text = _queue.Peek();
            }
            if (!_broken)
            {
                Write(text);
            }
            lock (_gate)
            {
                _queuedChars -= _queue.Dequeue().Length;
                _done++;
                if (_broken)
                {
                    // Nothing more will be written: what waits is dropped at once.
                    _done += _queue.Count;
                    _queue.Clear();
                    _queuedChars = 0;
                }
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Write(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            if (_handle is null && !TryOpen())
            {
                return;
            }
            if (_size + bytes.Length > MaxBytes)
            {
                if (Full?.Invoke(FilePath) != true)
                {
                    Stop($"{FilePath} has reached its cap of {RegularFile.Describe(MaxBytes)}; nothing more is written to it");
                    return;
                }
                _handle!.Dispose();
                _handle = null;
                if (!TryOpen())
                {
                    return;
                }
            }
            WriteBytes(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentOutOfRangeException)
        {
            // ArgumentOutOfRange is .NET's word for a write past the file-size limit.
            Stop($"{FilePath} cannot be written ({ex.Message}); nothing more is written to it");
        }
    }

    /// <summary>
    /// Opens the file now, on the caller's thread (opening never waits: a FIFO is refused), so a
    /// caller can say at once that it cannot be written. Call before the first <see cref="Append"/>.
    /// Null when it is open; otherwise why not, and nothing will be written (no report is made).
    /// </summary>
    public string? OpenNow()
    {
        lock (_gate)
        {
            if (_thread is not null || _handle is not null || _broken)
            {
                return _broken ? "it could not be written" : null;
            }
            try
            {
                OpenFile();
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _broken = true;
                return ex.Message;
            }
        }
    }

    private void OpenFile()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }
        _handle = RegularFile.OpenAppend(FilePath, MaxBytes, out _size);
        if (Opened?.Invoke(_size) is { Length: > 0 } header)
        {
            WriteBytes(Encoding.UTF8.GetBytes(header));
        }
    }

    private bool TryOpen()
    {
        try
        {
            OpenFile();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Stop($"{FilePath} cannot be opened ({ex.Message}); nothing is written to it");
            return false;
        }
    }

    private void WriteBytes(byte[] bytes)
    {
        // The file is opened to append: the offset is where this writer believes the end is.
        RandomAccess.Write(_handle!, bytes, _size);
        _size += bytes.Length;
    }

    private void Stop(string reason)
    {
        _broken = true;
        _handle?.Dispose();
        _handle = null;
        _report(reason);
    }

    /// <summary>Writes what is queued (waiting a little at most), then closes the file.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            _closing = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        // A write stuck for good (a hung network disk) is left behind rather than hang the exit.
        if (thread is null || thread.Join(s_drainOnClose))
        {
            _handle?.Dispose();
            _handle = null;
        }
    }
}
