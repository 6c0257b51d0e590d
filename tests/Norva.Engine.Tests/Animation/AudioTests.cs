/*
 * Checks an AudioSource from the request side: what it queues for the audio system, how loud it
 * reports itself and when it counts as playing. The headless host advances 0.1 s a step.
 * TakePending empties the queue, so a second read shows only what was asked for after the first.
 */
namespace Norva.Engine.Tests.Animation;

public class AudioTests
{
    [Fact]
    public void Sources_send_play_one_shot_and_stop_requests_and_report_their_loudness()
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
        src.Volume = 3f;
        e.Audio.MasterVolume = 0.5f;
        // A volume of 3 counts as 1, so 1 * 0.5 master gives 0.5.
        Assert.Equal(0.5f, src.EffectiveVolume);
        src.Mute = true;
        Assert.Equal(0f, src.EffectiveVolume);
        Assert.True(src.IsPlaying);

        var pending = e.Audio.TakePending();
        Assert.Equal([(AudioEventKind.Play, hum), (AudioEventKind.OneShot, click)], pending.Select(p => (p.Kind, p.Clip!)));
        Assert.Empty(e.Audio.TakePending());

        // A clip of known length stops by itself (real time); a loop plays until stopped.
        host.Step(6);
        // Six steps make 0.6 s, past the 0.5 s hum.
        Assert.False(src.IsPlaying);
        src.Loop = true;
        src.Play();
        host.Step(10);
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, e.Audio.TakePending()[^1].Kind);
        Assert.Equal(3, e.Audio.PlayCount);

        // A switched-off source stays silent.
        src.Play();
        Assert.Empty(e.Audio.TakePending());
    }
}
