using System.Text;

namespace Norva.Desktop.Audio;

/// <summary>
/// Headless, mixes what the game plays frame by frame into a WAV file (16-bit stereo, 44.1 kHz),
/// so a run without a sound card can still be listened to afterwards. The header is written
/// again with the final length when the recording closes.
/// </summary>
public sealed class SoundRecorder : IDisposable
{
    private readonly FileStream _file;
    private readonly BinaryWriter _out;
    private float[] _block = [];
    private double _owed;
    private long _frames;

    private SoundRecorder(FileStream file)
    {
        _file = file;
        _out = new BinaryWriter(file, Encoding.ASCII, leaveOpen: true);
        WriteHeader();
    }

    public string Path => _file.Name;

    /// <summary>Stereo frames written so far.</summary>
    public long Frames => _frames;

    /// <summary>Opens the file (folders are made); null, with a log line, when it cannot be written.</summary>
    public static SoundRecorder? Open(string path, Log log)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
            RegularFile.CheckWritable(full);
            var recorder = new SoundRecorder(new FileStream(full, FileMode.Create, FileAccess.ReadWrite, FileShare.Read));
            log.Write($"audio: recording what plays to {full}");
            return recorder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"audio: cannot record to {path}: {ex.Message}; the run goes on unrecorded");
            return null;
        }
    }

    /// <summary>After a frame of <paramref name="seconds"/>: mixes that much sound and appends it.</summary>
    public void Add(GameEngine engine, double seconds)
    {
        engine.Audio.DeviceAttached = true;
        _owed += seconds * AudioMixer.OutputRate;
        int frames = (int)_owed;
        if (frames <= 0)
        {
            return;
        }
        _owed -= frames;
        if (_block.Length < frames * 2)
        {
            _block = new float[frames * 2];
        }
        var span = _block.AsSpan(0, frames * 2);
        engine.Audio.Mixer.Render(span);
        foreach (float s in span)
        {
            _out.Write((short)Math.Clamp(MathF.Round(s * short.MaxValue), short.MinValue, short.MaxValue));
        }
        _frames += frames;
    }

    private void WriteHeader()
    {
        long dataBytes = _frames * 4;
        _out.Seek(0, SeekOrigin.Begin);
        _out.Write("RIFF"u8);
        _out.Write((uint)(36 + dataBytes));
        _out.Write("WAVEfmt "u8);
        _out.Write(16u);
        _out.Write((ushort)1);
        _out.Write((ushort)2);
        _out.Write((uint)AudioMixer.OutputRate);
        _out.Write((uint)(AudioMixer.OutputRate * 4));
        _out.Write((ushort)4);
        _out.Write((ushort)16);
        _out.Write("data"u8);
        _out.Write((uint)dataBytes);
        _out.Seek(0, SeekOrigin.End);
    }

    public void Dispose()
    {
        try
        {
            WriteHeader();
            _out.Flush();
        }
        catch (IOException)
        {
            // A full disk leaves a short file; the run has ended anyway.
        }
        _out.Dispose();
        _file.Dispose();
    }
}
