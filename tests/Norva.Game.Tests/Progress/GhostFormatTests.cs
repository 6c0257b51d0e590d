/*
 * Writes a synthetic run to ghost bytes, reads it back and compares the two, then damages such
 * bytes and checks that the reader refuses them with a fitting message. Drive supplies the run for
 * both. The damage helpers change the array they are given and return it, so they can be nested;
 * Resum has to be the outermost, because it must cover the bytes as finally changed. A last test
 * checks how a run blends the poses between two frames.
 */
using System.Numerics;
using Norva.Game.Progress;

namespace Norva.Game.Tests.Progress;

public sealed class GhostFormatTests
{
    /// <summary>A car driving a curve for <paramref name="seconds"/>, turning and bouncing, wheels spinning.</summary>
    internal static GhostRun Drive(float seconds, string mode = "Stunt", int level = 1, int car = 2)
    {
        // The extra one is for the pose at time zero: 3 seconds at 30 Hz give 91 frames, the last
        // of them at exactly 3 s.
        int n = (int)(seconds * GhostRun.Rate) + 1;
        var frames = new GhostFrame[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)GhostRun.Rate;
            // Spin wraps at 360 about every 0.9 s, so the round trip also meets angles on both
            // sides of the jump.
            var wheel = new WheelPose(-0.05f + 0.04f * MathF.Sin(t * 3f), 20f * MathF.Sin(t), t * 400f % 360f);
            frames[i] = new GhostFrame(
                new Vector3(100f + 12f * t, 0.5f + MathF.Sin(t), -40f - 3f * t * t),
                Quaternion.CreateFromYawPitchRoll(t * 0.3f, 0.05f * MathF.Sin(t * 2f), 0.02f),
                wheel, wheel with { Steer = wheel.Steer * 0.9f }, wheel with { Steer = 0f }, wheel with { Steer = 0f, Drop = -0.02f });
        }
        return new GhostRun(mode, level, car, frames);
    }

    [Fact]
    public void A_run_comes_back_as_recorded_within_the_packing_steps_and_twenty_seconds_fit_well_under_64_KB()
    {
        var run = Drive(20f);

        var bytes = GhostFormat.Write(run);
        var back = GhostFormat.Read(bytes, out var problem);

        Assert.NotNull(back);
        Assert.Equal("", problem);
        Assert.InRange(bytes.Length, 1, 24 * 1024);
        Assert.Equal((run.Mode, run.Level, run.Car, run.Frames.Count), (back!.Mode, back.Level, back.Car, back.Frames.Count));
        for (int i = 0; i < run.Frames.Count; i++)
        {
            var (a, b) = (run.Frames[i], back.Frames[i]);
            // Positions must come back exactly; only rotations and wheels are allowed a packing
            // error.
            Assert.Equal(a.Position, b.Position);
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit allows about half a degree of turn.
            Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 0.99999f, $"pose {i}: {a.Rotation} came back as {b.Rotation}");
            for (int w = 0; w < 4; w++)
            {
                Assert.Equal(a.Wheel(w).Drop, b.Wheel(w).Drop, 0.006f);
                Assert.Equal(a.Wheel(w).Steer, b.Wheel(w).Steer, 0.26f);
                // Spin is compared around the circle: 359.9 against 0.1 differs by 359.8, which
                // the next line turns into 0.2.
                float spin = MathF.Abs(a.Wheel(w).Spin - b.Wheel(w).Spin) % 360f;
                Assert.True(MathF.Min(spin, 360f - spin) < 0.8f, $"pose {i} wheel {w}: spin {a.Wheel(w).Spin} came back as {b.Wheel(w).Spin}");
            }
        }
    }

    /// <summary>
    /// The third value must occur in the reader's message. The cases without Resum stop at the
    /// checksum or earlier; those with it reach the later checks. A 3 second run has 91 frames, so
    /// a stated count of 200 disagrees with the data present.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "empty", _ => [], "not a ghost file" },
        { "another file", _ => "{\"Score\": 5}"u8.ToArray(), "not a ghost file" },
        { "cut off", b => b[..(b.Length / 2)], "checksum" },
        { "one byte flipped", b => Flip(b, b.Length / 3), "checksum" },
        { "newer version", b => Resum(Set(b, 4, 9)), "version 9" },
        { "frame count lies", b => Resum(Set(b, 8, 200)), "header does not match" },
        { "a pose far out", b => Resum(NaN(b)), "pose 0 is not a place" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_is_refused_with_what_is_wrong(string what, Func<byte[], byte[]> damage, string expected)
    {
        var bytes = damage(GhostFormat.Write(Drive(3f)));

        var run = GhostFormat.Read(bytes, out var problem);

        Assert.True(run is null, what);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Poses_between_frames_are_blended_and_the_last_is_held()
    {
        var a = new GhostFrame(Vector3.Zero, Quaternion.Identity, new(0f, 0f, 350f), default, default, default);
        var b = new GhostFrame(new Vector3(3f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), new(0.1f, 10f, 10f), default, default, default);
        var run = new GhostRun("Parking", 1, 0, [a, b]);

        var half = run.At(0.5f / GhostRun.Rate);

        Assert.Equal(new Vector3(1.5f, 0f, 0f), half.Position);
        Assert.Equal(0.05f, half.FL.Drop, 4);
        // The spin goes the short way across 360, not back through 180.
        Assert.Equal(0f, half.FL.Spin % 360f, 3);
        Assert.Equal(b, run.At(99f));
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // XOR with a single set bit changes the byte whatever its value was.
        b[at] ^= 0x40;
        return b;
    }

    private static byte[] Set(byte[] b, int at, int value)
    {
        // The cast keeps the write to two bytes, so the neighbouring header fields stay as they
        // were.
        BitConverter.GetBytes((ushort)value).CopyTo(b, at);
        return b;
    }

    /// <summary>
    /// Replaces the X of the first position. The offset, 23, holds only for a run in mode "Stunt",
    /// which is Drive's default.
    /// </summary>
    private static byte[] NaN(byte[] b)
    {
        // The first pose follows the 18-byte header and the mode's name.
        BitConverter.GetBytes(float.NaN).CopyTo(b, 18 + "Stunt".Length);
        return b;
    }

    // The checksum made right again, so the check behind it is the one that speaks.
    private static byte[] Resum(byte[] b)
    {
        BitConverter.GetBytes(System.IO.Hashing.Crc32.HashToUInt32(b.AsSpan(0, b.Length - 4))).CopyTo(b, b.Length - 4);
        return b;
    }
}
