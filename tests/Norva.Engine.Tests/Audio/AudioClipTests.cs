namespace Norva.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Samples_made_in_code_are_kept_in_16_bits_within_half_a_step_and_held_at_full_scale()
    {
        float[] made = [0f, 0.5f, -0.5f, 0.123456f, 1f, -1f, 1.5f, -3f, float.NaN];
        float[] kept = [0f, 0.5f, -0.5f, 0.123456f, 1f, -1f, 1f, -1f, 0f];
        var clip = AudioClip.FromSamples("tone", made);

        Assert.Equal(made.Length, clip.Pcm!.Length);
        var back = clip.ToFloats()!;
        for (int i = 0; i < made.Length; i++)
        {
            Assert.True(MathF.Abs(back[i] - kept[i]) <= AudioClip.PcmStep / 2, $"sample {i}: {made[i]} came back as {back[i]}");
        }

        var stereo = AudioClip.FromStereo("tune", [0.25f, -0.25f, 0.75f, -0.75f]);
        Assert.Equal(2, stereo.Frames);
        Assert.Equal(new short[] { 8192, -8192, 24575, -24575 }, stereo.Pcm);
    }
}
