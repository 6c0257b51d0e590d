using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Norva.Desktop.Rendering;

/// <summary>Engine values to raylib values.</summary>
internal static class Convert
{
    public static RlColor ToRl(this Norva.Engine.Rendering.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRl(this Norva.Engine.Rendering.Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static Vector3 Rgb(this Norva.Engine.Rendering.Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(this Norva.Engine.Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// System.Numerics keeps row vectors (translation in M41..M43); raylib keeps column vectors,
    /// so every matrix crosses over transposed.
    /// </summary>
    public static Matrix4x4 ToRl(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
