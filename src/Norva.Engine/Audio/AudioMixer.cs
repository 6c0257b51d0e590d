using System.Numerics;

namespace Norva.Engine.Audio;

/// <summary>A voice sounding now, as the mixer would play it this instant.</summary>
public readonly record struct VoiceInfo(string Clip, string Source, AudioBus Bus, bool Main, bool Loop, float Gain, float Pitch, float Pan);

/// <summary>
/// Mixes every playing clip into one interleaved stereo stream at 44.1 kHz. Volumes, pitch and
/// placement are ramped across each block and voices fade in and out over a few milliseconds,
/// so starts, stops and pitch changes never click. Effects hold while game time is frozen. The
/// sum goes through the <see cref="MasterLimiter"/>, so no pile-up of sounds ever clips.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = AudioClip.SampleRate;

    /// <summary>Voices at once; a new one beyond this takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 64;

    private const float FadeInStep = 1f / 64f;
    private const float FadeOutStep = 1f / 441f;
    private const float MaxPan = 0.75f;

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public short[] Data = [];
        public double Pos;
        public bool Main;
        public float Scale;
        public float GainL;
        public float GainR;
        public float Pitch;
        public float Fade;
        public bool Stopping;
        public bool Fresh;
    }

    private readonly GameEngine _engine;
    private readonly AudioSystem _audio;
    private readonly List<Voice> _voices = [];
    private readonly Stack<Voice> _spare = [];
    private readonly HashSet<AudioClip> _silentReported = new(ReferenceEqualityComparer.Instance);
    private readonly MasterLimiter _limiter = new();
    private bool _hasListener;
    private Vector3 _listenerPos;
    private Vector3 _listenerRight;

    internal AudioMixer(GameEngine engine, AudioSystem audio)
    {
        _engine = engine;
        _audio = audio;
    }

    /// <summary>Voices held now, fading ones included.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The voices that sound, with the loudness and placement they have this instant.</summary>
    public List<VoiceInfo> Voices
    {
        get
        {
            UpdateListener();
            var list = new List<VoiceInfo>(_voices.Count);
            foreach (var v in _voices)
            {
                if (v.Stopping)
                {
                    continue;
                }
                Targets(v, out float l, out float r, out float pan);
                list.Add(new VoiceInfo(v.Clip.Name, v.Source.IsDestroyed ? "" : v.Source.GameObject.Name, v.Source.Bus, v.Main,
                    v.Main && v.Source.Loop, MathF.Max(l, r), v.Source.Pitch, pan));
            }
            return list;
        }
    }

    /// <summary>The clip named <paramref name="clip"/> sounds now (not fading out).</summary>
    public bool IsSounding(string clip)
    {
        foreach (var v in _voices)
        {
            if (!v.Stopping && v.Clip.Name == clip)
            {
                return true;
            }
        }
        return false;
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Main && !v.Stopping && ReferenceEquals(v.Source, source))
            {
                return true;
            }
        }
        return false;
    }

    internal void Start(AudioSource source, AudioClip clip, bool main, float scale)
    {
        if (clip.Pcm is not { } data || clip.Frames < 2)
        {
            if (_silentReported.Add(clip))
            {
                _engine.Log.Write($"audio: clip {clip.Name} has no samples; it stays silent");
            }
            return;
        }
        if (main)
        {
            foreach (var old in _voices)
            {
                if (old.Main && ReferenceEquals(old.Source, source))
                {
                    old.Stopping = true;
                    old.Main = false;
                }
            }
        }
        if (_voices.Count >= MaxVoices)
        {
            Steal();
        }
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Source = source;
        v.Clip = clip;
        v.Data = data;
        v.Pos = 0;
        v.Main = main;
        v.Scale = scale;
        v.GainL = v.GainR = 0f;
        v.Pitch = source.Pitch;
        v.Fade = 0f;
        v.Stopping = false;
        v.Fresh = true;
        _voices.Add(v);
    }

    internal void StopSource(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Source, source))
            {
                v.Stopping = true;
            }
        }
    }

    // A voice already fading goes first, then the oldest one-shot, then the oldest voice.
    private void Steal()
    {
        int pick = _voices.FindIndex(v => v.Stopping);
        if (pick < 0)
        {
            pick = _voices.FindIndex(v => !v.Main);
        }
        Release(pick < 0 ? 0 : pick);
    }

    private void Release(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        v.Source = null!;
        v.Clip = null!;
        v.Data = [];
        _spare.Push(v);
    }

    private static bool Alive(AudioSource s) => !s.IsDestroyed && s.IsActiveAndEnabled;

    private bool Held(Voice v) => v.Source.Bus == AudioBus.Effects && _engine.Time.TimeScale == 0f;

    private void UpdateListener()
    {
        var cam = Camera.Current(_engine);
        _hasListener = cam is not null;
        if (cam is not null)
        {
            _listenerPos = cam.Transform.Position;
            _listenerRight = cam.Transform.Right;
        }
    }

    private void Targets(Voice v, out float left, out float right, out float pan)
    {
        var s = v.Source;
        pan = 0f;
        if (v.Stopping || !Alive(s) || Held(v))
        {
            left = right = 0f;
            return;
        }
        float gain = s.EffectiveVolume * v.Scale;
        if (s.Spatial && _hasListener && gain > 0f)
        {
            var to = s.Transform.Position - _listenerPos;
            float d = to.Length();
            gain *= Attenuation(d, s.MinDistance, s.MaxDistance);
            if (d > 0.01f)
            {
                pan = Math.Clamp(Vector3.Dot(to / d, _listenerRight), -1f, 1f) * MaxPan;
            }
        }
        left = gain * (1f - MathF.Max(0f, pan));
        right = gain * (1f + MathF.Min(0f, pan));
    }

    /// <summary>1 up to the near distance, then falling as near/d, faded to 0 over the last fifth before the far distance.</summary>
    public static float Attenuation(float distance, float near, float far)
    {
        near = MathF.Max(0.01f, near);
        if (distance <= near)
        {
            return 1f;
        }
        if (distance >= far)
        {
            return 0f;
        }
        float g = near / distance;
        float edge = far * 0.8f;
        if (distance > edge)
        {
            g *= (far - distance) / (far - edge);
        }
        return g;
    }

    /// <summary>
    /// Mixes the next block into <paramref name="stereo"/> (interleaved left, right; its length
    /// over two is the number of frames) and moves every playhead on by it.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0)
        {
            return;
        }
        UpdateListener();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (MixVoice(_voices[i], stereo, frames))
            {
                Release(i);
            }
        }
        _limiter.Process(stereo);
    }

    // Returns true when the voice has ended.
    private bool MixVoice(Voice v, Span<float> output, int frames)
    {
        if (!Alive(v.Source))
        {
            v.Stopping = true;
        }
        if (Held(v) && v.GainL == 0f && v.GainR == 0f && !v.Stopping)
        {
            return false;
        }
        Targets(v, out float tl, out float tr, out _);
        float tp = v.Source.IsDestroyed ? v.Pitch : v.Source.Pitch;
        if (v.Fresh)
        {
            v.GainL = tl;
            v.GainR = tr;
            v.Pitch = tp;
            v.Fresh = false;
        }
        if (v.Stopping)
        {
            // Fade out at the gains it had.
            tl = v.GainL;
            tr = v.GainR;
        }
        float inv = 1f / frames;
        float gl = v.GainL, gr = v.GainR, p = v.Pitch;
        float dgl = (tl - gl) * inv, dgr = (tr - gr) * inv, dp = (tp - p) * inv;
        float fade = v.Fade;
        float fadeStep = v.Stopping ? -FadeOutStep : FadeInStep;
        var data = v.Data;
        int len = data.Length;
        bool loop = v.Main && !v.Source.IsDestroyed && v.Source.Loop;
        double pos = v.Pos;
        bool ended = false;
        if (v.Clip.Channels == 2)
        {
            ended = MixStereo(data, output, frames, loop, ref pos, ref fade, fadeStep, gl, dgl, gr, dgr, p, dp);
            frames = 0; // mixed: the mono loop below has nothing left to do
        }
        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float s0 = data[i0];
            float s1 = i0 + 1 < len ? data[i0 + 1] : loop ? data[0] : 0f;
            fade += fadeStep;
            if (fade > 1f)
            {
                fade = 1f;
            }
            else if (fade <= 0f)
            {
                ended = true;
                break;
            }
            float s = (s0 + (s1 - s0) * frac) * fade * AudioClip.PcmStep;
            output[2 * i] += s * gl;
            output[2 * i + 1] += s * gr;
            gl += dgl;
            gr += dgr;
            p += dp;
            pos += p;
            if (pos >= len)
            {
                if (!loop)
                {
                    ended = true;
                    break;
                }
                pos -= len * Math.Floor(pos / len);
            }
        }
        v.Pos = pos;
        v.Fade = fade;
        v.GainL = tl;
        v.GainR = tr;
        v.Pitch = tp;
        return ended;
    }

    // A stereo clip keeps its own left and right; the source's gains scale each side. Returns true when it has ended.
    private static bool MixStereo(short[] data, Span<float> output, int frames, bool loop, ref double pos, ref float fade, float fadeStep,
        float gl, float dgl, float gr, float dgr, float p, float dp)
    {
        int len = data.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1 < len ? i0 + 1 : loop ? 0 : -1;
            float l0 = data[2 * i0], r0 = data[2 * i0 + 1];
            float l1 = i1 >= 0 ? data[2 * i1] : 0f, r1 = i1 >= 0 ? data[2 * i1 + 1] : 0f;
            fade += fadeStep;
            if (fade > 1f)
            {
                fade = 1f;
            }
            else if (fade <= 0f)
            {
                return true;
            }
            float f = fade * AudioClip.PcmStep;
            output[2 * i] += (l0 + (l1 - l0) * frac) * f * gl;
            output[2 * i + 1] += (r0 + (r1 - r0) * frac) * f * gr;
            gl += dgl;
            gr += dgr;
            p += dp;
            pos += p;
            if (pos >= len)
            {
                if (!loop)
                {
                    return true;
                }
                pos -= len * Math.Floor(pos / len);
            }
        }
        return false;
    }

    /// <summary>Moves every playhead on by <paramref name="seconds"/> without making sound (no device).</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }
        UpdateListener();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Stopping || !Alive(v.Source))
            {
                Release(i);
                continue;
            }
            Targets(v, out v.GainL, out v.GainR, out _);
            v.Pitch = v.Source.Pitch;
            v.Fresh = false;
            v.Fade = 1f;
            if (Held(v))
            {
                continue;
            }
            v.Pos += seconds * OutputRate * v.Pitch;
            int len = v.Clip.Frames;
            if (v.Pos >= len)
            {
                if (v.Main && v.Source.Loop)
                {
                    v.Pos -= len * Math.Floor(v.Pos / len);
                }
                else
                {
                    Release(i);
                }
            }
        }
    }
}
