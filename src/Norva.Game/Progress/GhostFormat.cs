/*
 * Turns a GhostRun into a self-checking byte array and back. Write sizes the array up front, fills
 * the header, has WriteFrame pack each pose into its own slice and ends with the checksum. Read
 * checks from the outside in (magic, version, checksum, header against length, then each pose) and
 * stops at the first failure with null and a reason. Offsets and scales are repeated on both
 * sides, so the two must change together.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Text;

namespace Norva.Game.Progress;

/// <summary>
/// The ghost file: a header (magic "NVGH", version, rate, frame count, car, mode and level),
/// then 32 bytes a pose (position as three floats, the rotation in four 16-bit parts, each
/// wheel's drop in centimetres, steer in half degrees and spin in 256ths of a turn), then a
/// CRC-32 of everything before it. Little-endian. Twenty seconds take about 19 KB.
/// </summary>
public static class GhostFormat
{
    public const ushort Version = 1;

    /// <summary>
    /// 12 bytes of position, 8 of rotation and 3 for each of four wheels: 12 + 8 + 12 = 32.
    /// </summary>
    public const int FrameBytes = 32;

    /// <summary>Longest run kept: four minutes, above every level's clock.</summary>
    public const int MaxFrames = 240 * GhostRun.Rate;

    private static ReadOnlySpan<byte> Magic => "NVGH"u8;

    private const int FixedHeader = 4 + 2 + 1 + 1 + 4 + 4 + 2;

    /// <summary>The largest file a ghost can be, for the size cap when reading one.</summary>
    public static long MaxFileBytes => FixedHeader + 64 + (long)MaxFrames * FrameBytes + 4;

    public static byte[] Write(GhostRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var mode = Encoding.UTF8.GetBytes(run.Mode);
        // Counted in UTF-8 bytes, not characters. The limit matches the 64 that MaxFileBytes
        // allows for, and keeps the length within its single header byte.
        if (mode.Length > 64)
        {
            throw new ArgumentException("mode name too long", nameof(run));
        }
        var frames = run.Frames;
        var bytes = new byte[FixedHeader + mode.Length + frames.Count * FrameBytes + 4];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        span[6] = GhostRun.Rate;
        span[7] = (byte)mode.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], frames.Count);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], run.Car);
        BinaryPrimitives.WriteUInt16LittleEndian(span[16..], (ushort)run.Level);
        mode.CopyTo(span[FixedHeader..]);
        int at = FixedHeader + mode.Length;
        for (int i = 0; i < frames.Count; i++, at += FrameBytes)
        {
            WriteFrame(span.Slice(at, FrameBytes), frames[i]);
        }
        // The loop leaves at just past the last pose, so the hash covers header, name and poses
        // but not its own four bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Crc32.HashToUInt32(span[..at]));
        return bytes;
    }

    /// <summary>The run in <paramref name="bytes"/>, or null with what is wrong with them.</summary>
    public static GhostRun? Read(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        // At least 22 bytes, so the fixed header fields and the trailing checksum can be read
        // without running off the end.
        if (bytes.Length < FixedHeader + 4 || !bytes[..4].SequenceEqual(Magic))
        {
            problem = "it is not a ghost file";
            return null;
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version)
        {
            problem = $"it is a ghost of version {version}, this game reads version {Version}";
            return null;
        }
        int body = bytes.Length - 4;
        // Comes after the version test, so a file of another version is reported as that and not
        // as damaged.
        if (Crc32.HashToUInt32(bytes[..body]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[body..]))
        {
            problem = "its checksum does not match (a damaged or cut-off file)";
            return null;
        }
        int modeLength = bytes[7];
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        // The count is bounded and the product taken as long, so a wild count can neither overflow
        // nor cause a huge allocation, and the exact length keeps every slice below inside the
        // body. With a 4-byte name and 600 poses the body must be 18 + 4 + 19200 = 19222 bytes.
        if (bytes[6] != GhostRun.Rate || count < 1 || count > MaxFrames || body != FixedHeader + modeLength + (long)count * FrameBytes)
        {
            problem = "its header does not match its length";
            return null;
        }
        int car = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        int level = BinaryPrimitives.ReadUInt16LittleEndian(bytes[16..]);
        string mode;
        try
        {
            // This strict decoder throws on malformed UTF-8, where Encoding.UTF8 would quietly put
            // in replacement characters.
            mode = new UTF8Encoding(false, true).GetString(bytes.Slice(FixedHeader, modeLength));
        }
        catch (DecoderFallbackException)
        {
            problem = "its mode name is not text";
            return null;
        }
        var frames = new GhostFrame[count];
        int at = FixedHeader + modeLength;
        for (int i = 0; i < count; i++, at += FrameBytes)
        {
            if (ReadFrame(bytes.Slice(at, FrameBytes)) is not { } frame)
            {
                problem = $"pose {i} is not a place";
                return null;
            }
            frames[i] = frame;
        }
        return new GhostRun(mode, level, car, frames);
    }

    private static void WriteFrame(Span<byte> s, in GhostFrame f)
    {
        BinaryPrimitives.WriteSingleLittleEndian(s, f.Position.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], f.Position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], f.Position.Z);
        var q = Quaternion.Normalize(f.Rotation);
        // q and -q are the same turn: keep W non-negative so it packs the same way each time.
        if (q.W < 0f)
        {
            q = Quaternion.Negate(q);
        }
        BinaryPrimitives.WriteInt16LittleEndian(s[12..], Unit(q.X));
        BinaryPrimitives.WriteInt16LittleEndian(s[14..], Unit(q.Y));
        BinaryPrimitives.WriteInt16LittleEndian(s[16..], Unit(q.Z));
        BinaryPrimitives.WriteInt16LittleEndian(s[18..], Unit(q.W));
        for (int w = 0; w < 4; w++)
        {
            var wheel = f.Wheel(w);
            var o = s.Slice(20 + w * 3, 3);
            // Whole centimetres in a signed byte: 0.123 comes back as 0.12, and anything beyond
            // 1.27 either way is clamped instead of wrapping.
            o[0] = (byte)(sbyte)Math.Clamp(MathF.Round(wheel.Drop * 100f), -127f, 127f);
            o[1] = (byte)(sbyte)Math.Clamp(MathF.Round(wheel.Steer * 2f), -127f, 127f);
            // The mask keeps only the part within one turn, also for negative angles: -90 gives
            // -64, stored as 192 and read back as 270, the same position.
            o[2] = (byte)((int)MathF.Round(wheel.Spin / 360f * 256f) & 0xFF);
        }
    }

    private static GhostFrame? ReadFrame(ReadOnlySpan<byte> s)
    {
        var p = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(s),
            BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return null;
        }
        var q = new Quaternion(
            BinaryPrimitives.ReadInt16LittleEndian(s[12..]) / 32767f,
            BinaryPrimitives.ReadInt16LittleEndian(s[14..]) / 32767f,
            BinaryPrimitives.ReadInt16LittleEndian(s[16..]) / 32767f,
            BinaryPrimitives.ReadInt16LittleEndian(s[18..]) / 32767f);
        // A rotation packed by WriteFrame comes back with a squared length near 1. Four zeros have
        // no direction, and normalizing them would give NaN.
        if (q.LengthSquared() < 0.5f)
        {
            return null;
        }
        Span<WheelPose> wheels = stackalloc WheelPose[4];
        for (int w = 0; w < 4; w++)
        {
            var o = s.Slice(20 + w * 3, 3);
            wheels[w] = new WheelPose((sbyte)o[0] / 100f, (sbyte)o[1] / 2f, o[2] * 360f / 256f);
        }
        return new GhostFrame(p, Quaternion.Normalize(q), wheels[0], wheels[1], wheels[2], wheels[3]);
    }

    /// <summary>
    /// Maps -1..1 onto -32767..32767, leaving out -32768 so both ends are symmetric: 0.5 becomes
    /// 16384 and is read back as about 0.50002.
    /// </summary>
    private static short Unit(float v) => (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);
}
