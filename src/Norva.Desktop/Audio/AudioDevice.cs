using Raylib_cs;

namespace Norva.Desktop.Audio;

/// <summary>
/// Feeds the engine's mix to the sound card as one stereo stream: the engine's mixer does all
/// the work (volumes, pitch, placement), the device only pulls blocks when raylib wants them.
/// Without a sound device it says so once in the log, and the mixer moves on silently.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    /// <summary>Frames per block: about 46 ms, enough to ride over a slow frame without a gap.</summary>
    public const int BlockFrames = 2048;

    private readonly float[] _block = new float[BlockFrames * 2];
    private AudioStream _stream;
    private bool _muted;
    private bool _attached;
    private readonly bool _deviceOpen;

    public AudioDevice(Log log, bool muted)
    {
        _muted = muted;
        // raylib's own warnings about a missing card go to the log: the line below says it to the player.
        using (Platform.NativeLogs.Quiet())
        {
            Raylib.InitAudioDevice();
        }
        Ready = _deviceOpen = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log.Warn("audio: no sound device found; the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            log.Warn("audio: the sound device would not take a stream; the game runs silent");
            Ready = false;
            return;
        }
        Raylib.PlayAudioStream(_stream);
        Raylib.SetMasterVolume(muted ? 0f : 1f);
    }

    /// <summary>A sound device was opened.</summary>
    public bool Ready { get; }

    /// <summary>Silences everything (the --mute switch), on top of the game's own volumes.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (Ready)
            {
                Raylib.SetMasterVolume(value ? 0f : 1f);
            }
        }
    }

    /// <summary>Gets every block as it goes to the card (a recording of the run).</summary>
    public Action<float[]>? Tap { get; set; }

    /// <summary>Blocks mixed and handed to the card so far.</summary>
    public long BlocksFed { get; private set; }

    /// <summary>After the engine's frame: mixes as many blocks as the card has room for.</summary>
    public unsafe void Update(GameEngine engine)
    {
        if (!Ready)
        {
            return;
        }
        if (!_attached)
        {
            engine.Audio.DeviceAttached = true;
            _attached = true;
        }
        // Two blocks at most: the stream double-buffers, and a long stall should not mix the past.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(_stream); n++)
        {
            engine.Audio.Mixer.Render(_block);
            Tap?.Invoke(_block);
            fixed (float* p = _block)
            {
                Raylib.UpdateAudioStream(_stream, p, BlockFrames);
            }
            BlocksFed++;
        }
    }

    public void Dispose()
    {
        if (Ready)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
