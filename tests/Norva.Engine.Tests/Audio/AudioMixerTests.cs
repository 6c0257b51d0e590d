using System.Numerics;

namespace Norva.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Holds one value for the whole clip, so a change in the output can only come from gain or
    /// from the clip starting or ending. The length in samples is seconds times the sample rate,
    /// cut down to a whole number.
    /// </summary>
    private static AudioClip Constant(string name, float value, float seconds) =>
        AudioClip.FromSamples(name, Enumerable.Repeat(value, (int)(seconds * AudioClip.SampleRate)).ToArray());

    /// <summary>
    /// Builds a host with one source ready to play but not yet started. The caller owns the
    /// returned host and has to dispose it; src belongs to that host's scene.
    /// </summary>
    private static (HeadlessHost host, AudioSource src) OneSource(AudioClip clip, AudioBus bus = AudioBus.Effects, bool loop = true)
    {
        var host = new HeadlessHost(fixedStep: 0.1f);
        AudioSource src = null!;
        host.BuildScene(e =>
        {
            src = e.Create("Engine").AddComponent<AudioSource>();
            src.Clip = clip;
            src.Loop = loop;
            src.Bus = bus;
        });
        // Set before a test calls Play, so that its Render calls pull the sound.
        host.Engine.Audio.DeviceAttached = true;
        return (host, src);
    }

    /// <summary>
    /// One frame is a left and a right sample side by side, so 1024 frames need 2048 floats. The
    /// last frame is buf[^2] for left and buf[^1] for right.
    /// </summary>
    private static float[] Render(GameEngine e, int frames)
    {
        var buf = new float[frames * 2];
        e.Audio.Mixer.Render(buf);
        return buf;
    }

    /// <summary>
    /// Finds the largest change between neighbouring frames within one channel. Samples two apart
    /// belong to the same side, so a difference between left and right, as panning makes, is not
    /// mistaken for a jump. A buffer of one frame or less gives 0.
    /// </summary>
    private static float MaxStep(float[] stereo)
    {
        float max = 0f;
        for (int i = 2; i < stereo.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(stereo[i] - stereo[i - 2]));
        }
        return max;
    }

    [Fact]
    public void Sources_start_record_end_and_stop_without_a_device()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var e = host.Engine;
        var hum = AudioClip.Tone("hum", 110, 0.5f);
        var click = AudioClip.Tone("click", 880, 0.05f);
        AudioSource src = null!;
        host.BuildScene(_ =>
        {
            src = e.Create("Engine").AddComponent<AudioSource>();
            src.Clip = hum;
        });

        src.Play();
        src.PlayOneShot(click);
        Assert.True(src.IsPlaying);
        Assert.Equal([("hum", false), ("click", true)], e.Audio.Started.Select(s => (s.Clip, s.OneShot)));
        Assert.Equal("Engine", e.Audio.Started[0].Source);

        // A clip plays out in real time and ends by itself; a loop plays until stopped.
        host.Step(6);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, e.Audio.Mixer.VoiceCount);
        src.Loop = true;
        src.Play();
        host.Step(10);
        Assert.True(src.IsPlaying);
        Assert.True(Assert.Single(e.Audio.Mixer.Voices).Loop);

        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        // IsPlaying drops at once, but the voice is only expected to be gone after a further step.
        host.Step();
        Assert.Equal(0, e.Audio.Mixer.VoiceCount);

        // A switched-off source stays silent and records nothing.
        int before = e.Audio.Started.Count;
        src.Play();
        Assert.Equal(before, e.Audio.Started.Count);
        // Three starts counted: hum, click and the looped hum. The refused Play adds nothing.
        Assert.Equal(3, e.Audio.PlayCount);
    }

    [Theory]
    // bus, master switch, master volume, music bus, effects bus, expected level
    [InlineData(AudioBus.Effects, true, 1f, 1f, 1f, 0.5f)]
    [InlineData(AudioBus.Effects, true, 0.5f, 1f, 1f, 0.25f)]
    [InlineData(AudioBus.Effects, false, 1f, 1f, 1f, 0f)]
    [InlineData(AudioBus.Music, true, 1f, 0f, 1f, 0f)]
    [InlineData(AudioBus.Effects, true, 1f, 0f, 1f, 0.5f)]
    [InlineData(AudioBus.Effects, true, 1f, 1f, 0.4f, 0.2f)]
    [InlineData(AudioBus.Interface, true, 0.5f, 0f, 0f, 0.25f)]
    public void Switch_master_and_bus_volumes_scale_what_is_heard(AudioBus bus, bool enabled, float master, float music, float effects, float expected)
    {
        // The clip's 0.5 is multiplied by the gains that apply to its bus. On Effects with a bus
        // volume of 0.4 that is 0.5 * 1 * 0.4 = 0.2; on Interface with master 0.5 it is 0.25,
        // although music and effects are both 0.
        var (host, src) = OneSource(Constant("c", 0.5f, 1f), bus);
        using var _ = host;
        var e = host.Engine;
        e.Audio.Enabled = enabled;
        e.Audio.MasterVolume = master;
        e.Audio.SetBusVolume(AudioBus.Music, music);
        e.Audio.SetBusVolume(AudioBus.Effects, effects);
        src.Play();

        var buf = Render(e, 4096);
        // Only the last frame is read, when the ramp from silence has long settled.
        Assert.Equal(expected, buf[^1], 3);
        Assert.Equal(expected, buf[^2], 3);
    }

    [Theory]
    [InlineData(AudioBus.Music, 0.5f * AudioSystem.DuckGain)]
    [InlineData(AudioBus.Effects, 0.5f)]
    [InlineData(AudioBus.Interface, 0.5f)]
    public void Ducking_lowers_the_music_only_and_glides_back(AudioBus bus, float ducked)
    {
        var (host, src) = OneSource(Constant("c", 0.5f, 1f), bus);
        using var _ = host;
        var e = host.Engine;
        src.Play();
        Render(e, 2048);
        e.Audio.MusicDucked = true;
        var down = Render(e, 2048);
        Assert.Equal(ducked, Render(e, 2048)[^1], 3);
        e.Audio.MusicDucked = false;
        var up = Render(e, 2048);
        Assert.Equal(0.5f, Render(e, 2048)[^1], 3);
        // Down and up over a block each, never in a step.
        Assert.True(MaxStep(down) < 0.001f && MaxStep(up) < 0.001f);
    }

    [Fact]
    public void The_master_switch_silences_everything_and_brings_it_back()
    {
        var (host, src) = OneSource(Constant("c", 0.5f, 1f), AudioBus.Music);
        using var _ = host;
        var e = host.Engine;
        src.Play();
        Render(e, 1024);
        e.Audio.Enabled = false;
        Render(e, 1024);
        // What was fading out when the switch went off leaves the master limiter's short delay too.
        Render(e, MasterLimiter.Latency);
        Assert.All(Render(e, 1024), s => Assert.Equal(0f, s));
        // Still playing underneath, so switching back on needs nobody to start it again.
        Assert.True(src.IsPlaying);
        e.Audio.Enabled = true;
        Render(e, 1024);
        Assert.Equal(0.5f, Render(e, 1024)[^1], 3);
    }

    [Fact]
    public void Starts_stops_and_changes_never_jump()
    {
        // A constant clip is the worst case: any step in gain shows up as a step in the output.
        var (host, src) = OneSource(Constant("c", 0.6f, 0.3f));
        using var _ = host;
        var e = host.Engine;
        var stream = new List<float>();
        // Blocks are joined into one stream, so a jump at the seam between two renders is measured
        // too.
        void Block(int frames = 512) => stream.AddRange(Render(e, frames));

        // Silence comes first so that the onset itself is part of the stream. An unramped start
        // would step by 0.6, thirty times the limit below.
        Block();
        src.Play();
        Block();
        src.Pitch = 2.5f;
        Block();
        src.Volume = 0.1f;
        Block();
        src.Mute = true;
        Block();
        src.Mute = false;
        src.Volume = 1f;
        Block();
        e.Audio.Enabled = false;
        Block();
        e.Audio.Enabled = true;
        Block();
        src.Play(); // restart crossfades rather than cuts
        Block();
        src.Stop();
        // A longer last block leaves room for the fade after Stop to finish; only then can the
        // last sample be exactly 0 and the voice be gone.
        Block(1024);

        var all = stream.ToArray();
        Assert.True(MaxStep(all) < 0.02f, $"largest step {MaxStep(all)}");
        Assert.Equal(0f, all[^1]);
        Assert.Equal(0, e.Audio.Mixer.VoiceCount);
    }

    [Fact]
    public void A_loop_wraps_on_its_own_period()
    {
        // 441 samples hold 10 whole cycles of 1 kHz: looped, the output is a clean sine.
        var samples = new float[441];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(MathF.Tau * 1000f * i / AudioClip.SampleRate);
        }
        var (host, src) = OneSource(AudioClip.FromSamples("sine", samples));
        using var _ = host;
        src.Play();
        // Drops the fade-in, whose changing gain would disturb the slope measured next.
        Render(host.Engine, 256);
        var buf = Render(host.Engine, 4096);
        // The steepest slope of a sine is amplitude times angular step: 0.5 * 2π * 1000 / 44100,
        // about 0.071 per sample. 4096 frames pass the 441-sample seam about nine times, and a
        // repeated or skipped sample there could exceed this by more than the 1% allowed.
        float ideal = 0.5f * MathF.Tau * 1000f / AudioClip.SampleRate;
        Assert.True(MaxStep(buf) <= ideal * 1.01f);
        // Guards against passing on silence, which has no steps at all.
        Assert.True(buf.Max() > 0.49f);
    }

    [Fact]
    public void Placed_sources_pan_toward_their_side_and_fade_with_distance()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var e = host.Engine;
        AudioSource src = null!;
        host.BuildScene(_ =>
        {
            e.Create("Cam").AddComponent<Camera>();
            src = e.Create("Horn").AddComponent<AudioSource>();
            src.Clip = Constant("c", 0.5f, 1f);
            src.Loop = true;
            src.Spatial = true;
            src.MinDistance = 2f;
            src.MaxDistance = 50f;
        });
        e.Audio.DeviceAttached = true;

        (float l, float r) At(Vector3 p)
        {
            src.Transform.Position = p;
            src.Play();
            Render(e, 1024);
            var b = Render(e, 1024);
            return (b[^2], b[^1]);
        }

        var right = At(new Vector3(3, 0, 0));
        Assert.True(right.r > 2 * right.l);
        var left = At(new Vector3(-3, 0, 0));
        Assert.True(left.l > 2 * left.r);
        var near = At(new Vector3(0, 0, -1));
        Assert.Equal(near.l, near.r, 4);
        // One unit away is inside MinDistance, so the full 0.5 is heard, and a centred source
        // loses nothing to panning.
        Assert.Equal(0.5f, near.l, 3);
        var far = At(new Vector3(0, 0, -20));
        Assert.InRange(far.l, 0.01f, near.l * 0.2f);
        // 60 lies beyond MaxDistance 50, where the level is exactly 0 and not merely small.
        Assert.Equal((0f, 0f), At(new Vector3(0, 0, -60)));
    }

    [Fact]
    public void Effects_hold_while_time_is_frozen_and_music_plays_on()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var e = host.Engine;
        AudioSource fx = null!, music = null!;
        host.BuildScene(_ =>
        {
            fx = e.Create("Fx").AddComponent<AudioSource>();
            fx.Clip = AudioClip.Tone("thump", 100, 0.3f);
            music = e.Create("Music").AddComponent<AudioSource>();
            music.Clip = AudioClip.Tone("tune", 300, 0.3f);
            music.Bus = AudioBus.Music;
        });
        fx.Play();
        music.Play();
        e.Time.TimeScale = 0f;
        // 0.5 s of real time passes while game time stands still: enough to end the 0.3 s tune,
        // while the equally long effect has to keep its place.
        host.Step(5);
        Assert.True(fx.IsPlaying);
        Assert.False(music.IsPlaying);
        e.Time.TimeScale = 1f;
        host.Step(5);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_pile_of_loud_sounds_stays_under_the_limiters_ceiling_and_the_voice_count_is_capped()
    {
        var (host, _) = OneSource(Constant("c", 0.9f, 1f));
        using var h = host;
        var e = host.Engine;
        var loud = Constant("loud", 0.9f, 1f);
        AudioSource many = null!;
        host.BuildScene(_ => many = e.Create("Many").AddComponent<AudioSource>());
        for (int i = 0; i < AudioMixer.MaxVoices + 10; i++)
        {
            many.PlayOneShot(loud);
        }
        Assert.Equal(AudioMixer.MaxVoices, e.Audio.Mixer.VoiceCount);
        var buf = Render(e, 8192);
        // Held at the ceiling (under -1 dBTP), not squashed below it.
        Assert.InRange(Loudness.Measure(buf).TruePeakDb, -2.0, -1.0);
        Assert.True(buf[^1] > 0.8f);
    }

    [Fact]
    public void With_the_verbose_switch_each_start_is_one_log_line_and_a_loop_is_not_repeated()
    {
        foreach (bool verbose in new[] { true, false })
        {
            using var host = new HeadlessHost(new EngineOptions { Verbose = verbose, LogToConsole = false }, fixedStep: 0.1f);
            var e = host.Engine;
            AudioSource src = null!;
            host.BuildScene(_ =>
            {
                src = e.Create("Engine").AddComponent<AudioSource>();
                src.Clip = Constant("engine low", 0.1f, 0.2f);
                src.Loop = true;
            });
            // Skips whatever was logged while the host and scene were set up.
            int from = e.Log.Count;
            src.Play();
            src.PlayOneShot(Constant("click", 0.1f, 0.05f));
            // 2 s is ten passes of the 0.2 s loop, yet only its start may be logged.
            host.Step(20);
            string[] expected = verbose ? ["sound: engine low", "sound: click"] : [];
            Assert.Equal(expected, e.Log.LinesSince(from).Where(l => l.StartsWith("sound:", StringComparison.Ordinal)));
        }
    }
}
