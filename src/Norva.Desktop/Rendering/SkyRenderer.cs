/*
 * Draws the sky as one window-sized rectangle, using a shader variant picked by whether stars and
 * clouds have any strength. The constructor starts the cloud noise bake on a worker thread, which
 * touches only memory. Draw sends the uniforms and draws the rectangle; its first cloudy frame
 * takes the baked bytes through CloudNoise, uploads them once and keeps the texture. Draw and
 * Dispose call raylib, so they belong on the thread that owns the GL context, with Dispose before
 * the window closes.
 */
using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering;

/// <summary>Draws a sky material as one full-screen quad, behind everything already drawn.</summary>
internal sealed class SkyRenderer : IDisposable
{
    /// <summary>The cloud noise covers this square of the cloud plane, centred under the eye (the plane's horizon is at about 8.8).</summary>
    public const float CloudPlaneSize = 18f;

    /// <summary>
    /// A power of two, so halving gives exact mipmap sizes down to 1x1. Spread over CloudPlaneSize
    /// it gives 512 / 18, about 28 texels per unit.
    /// </summary>
    private const int CloudTextureSize = 512;

    /// <summary>
    /// Keeps a shader with its uniform locations, which hold for that linked program alone. A
    /// uniform the program lacks gets -1, and setting -1 does nothing, so Draw can send the same
    /// values to any variant.
    /// </summary>
    private sealed class Variant(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly int InvViewProj = Raylib.GetShaderLocation(shader, "invViewProj");
        public readonly int Resolution = Raylib.GetShaderLocation(shader, "resolution");
        public readonly int Rotation = Raylib.GetShaderLocation(shader, "rotation");
        public readonly int Top = Raylib.GetShaderLocation(shader, "topColor");
        public readonly int Horizon = Raylib.GetShaderLocation(shader, "horizonColor");
        public readonly int Ground = Raylib.GetShaderLocation(shader, "groundColor");
        public readonly int SunDir = Raylib.GetShaderLocation(shader, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(shader, "sunColor");
        public readonly int Stars = Raylib.GetShaderLocation(shader, "stars");
        public readonly int Clouds = Raylib.GetShaderLocation(shader, "clouds");
        public readonly int CloudColor = Raylib.GetShaderLocation(shader, "cloudColor");
    }

    /// <summary>What a sky variant draws besides its gradient and sun.</summary>
    private readonly record struct SkyLook(bool Stars, bool Clouds);

    private readonly ShaderVariants<SkyLook, Variant> _variants;
    private readonly Log? _log;
    private readonly Task<(byte[] Pixels, TimeSpan Took)> _bake;
    /// <summary>
    /// Id 0 means not uploaded yet; CloudNoise and Dispose both test for it.
    /// </summary>
    private Texture2D _cloudNoise;

    public SkyRenderer(Log? log = null)
    {
        _log = log;
        _variants = new(k => Build(k.Stars, k.Clouds), new SkyLook(true, true), log, "sky");
        // Baked off the main thread while the first scenes load; the first cloudy frame waits for it only if it is early.
        _bake = Task.Run(() =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            return (BakeCloudNoise(CloudTextureSize), System.Diagnostics.Stopwatch.GetElapsedTime(start));
        });
    }

    /// <summary>
    /// Null reports a failed build. The id is compared as well because raylib can hand back its
    /// default shader when compiling fails, and that one passes the validity check.
    /// </summary>
    private static Variant? Build(bool stars, bool clouds)
    {
        var (vertex, fragment) = ShaderSource.Sky(stars, clouds);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            return new Variant(shader);
        }
        Raylib.UnloadShader(shader);
        return null;
    }

    /// <param name="invViewProj">Inverse of view times projection, System.Numerics convention.</param>
    public void Draw(SkyMaterial sky, float rotationDegrees, Matrix4x4 invViewProj, int width, int height)
    {
        // Normalising a zero vector would give NaN and spoil the sun and cloud colours, so a
        // missing direction counts as straight up.
        var sun = sky.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(sky.SunDirection) : Vector3.UnitY;
        float stars = Math.Clamp(sky.Stars, 0f, 1f);
        float clouds = Math.Clamp(sky.Clouds, 0f, 1f);
        // Only zero or non-zero picks the variant: stars 0.3 with clouds 0 gives SkyLook(true,
        // false). The strength itself travels as a uniform, so fading needs no further shader.
        var v = _variants.Get(new SkyLook(stars > 0f, clouds > 0f));
        float turn = rotationDegrees * MathF.PI / 180f;
        var horizon = sky.HorizonColor.Rgb();
        var sunColor = sky.SunColor.Rgb();
        // The same for the whole frame, so worked out once here. The brightness factor is 1.0 with
        // the sun overhead and 0.55 with it at or below the horizon.
        var cloudColor = Vector3.Lerp(Vector3.One, horizon, 0.25f) * (0.55f + 0.45f * MathF.Max(sun.Y, 0f)) + sunColor * 0.1f;
        Raylib.SetShaderValueMatrix(v.Shader, v.InvViewProj, invViewProj.ToRl());
        Raylib.SetShaderValue(v.Shader, v.Resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(v.Shader, v.Rotation, new Vector2(MathF.Cos(turn), MathF.Sin(turn)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(v.Shader, v.Top, sky.TopColor.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Horizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Ground, sky.GroundColor.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SunDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Stars, stars, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Clouds, clouds, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.CloudColor, cloudColor, ShaderUniformDataType.Vec3);
        // Raylib queues geometry and draws it later with the state of that moment. Flushing first
        // keeps shapes already queued from being drawn without depth writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(v.Shader);
        if (clouds > 0f)
        {
            // Drawn as a textured quad so the batch binds the noise as texture0.
            var noise = CloudNoise();
            Raylib.DrawTexturePro(noise, new Rectangle(0, 0, noise.Width, noise.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else
        {
            Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        }
        // Leaving shader mode flushes the quad, so this must come before culling and depth writes
        // are turned back on.
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private unsafe Texture2D CloudNoise()
    {
        if (_cloudNoise.Id != 0)
        {
            return _cloudNoise;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // Blocks until the bake is done; an exception thrown in it surfaces here as an
        // AggregateException.
        var (pixels, took) = _bake.Result;
        double waited = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Towards the horizon the plane is seen edge on: mipmaps keep it from shimmering. They
        // are made here with the noise, as the software GL takes far longer to make them itself.
        fixed (byte* data = pixels)
        {
            // Data points into the pinned managed array, so the upload must happen inside the
            // fixed block and the image must not go to UnloadImage, which would free memory raylib
            // does not own.
            var image = new Raylib_cs.Image { Data = data, Width = CloudTextureSize, Height = CloudTextureSize, Mipmaps = MipLevels(CloudTextureSize), Format = PixelFormat.UncompressedGrayscale };
            _cloudNoise = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_cloudNoise, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_cloudNoise, TextureWrap.Clamp);
        _log?.Write($"sky: cloud noise {CloudTextureSize}x{CloudTextureSize} baked in {took.TotalMilliseconds:0} ms, waited for {waited:0} ms, uploaded in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds - waited:0} ms");
        return _cloudNoise;
    }

    /// <summary>
    /// Three octaves of value noise over <see cref="CloudPlaneSize"/> units of the cloud plane,
    /// row by row from the plane's -x,-z corner, 0..255, followed by its mipmap levels down to 1x1.
    /// </summary>
    internal static byte[] BakeCloudNoise(int size)
    {
        // One array holds all levels, largest first: size 4 needs 16 + 4 + 1 = 21 bytes. The size
        // should be a power of two.
        var pixels = new byte[MipBytes(size)];
        // Each row writes only its own size bytes, so the workers need no lock. The mipmaps wait
        // until all rows are done.
        Parallel.For(0, size, row =>
        {
            for (int col = 0; col < size; col++)
            {
                var p = new Vector2((col + 0.5f) / size - 0.5f, (row + 0.5f) / size - 0.5f) * CloudPlaneSize;
                // The weights add up to 1, keeping n within 0..1. The offsets stop the three
                // lattices from lining up at the centre.
                float n = Noise(p) * 0.6f + Noise(p * 2.3f + new Vector2(5f)) * 0.3f + Noise(p * 5.1f + new Vector2(11f)) * 0.1f;
                pixels[row * size + col] = Convert.ToByte(n);
            }
        });
        // Each smaller level after the last, every texel the mean of four above it.
        int from = 0;
        for (int s = size; s > 1; s /= 2)
        {
            int to = from + s * s;
            int h = s / 2;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < h; x++)
                {
                    // Top left of the 2x2 block in the level above. With s = 4, texel (1, 0) reads
                    // bytes 2, 3, 6 and 7; the + 2 below rounds to nearest.
                    int a = from + 2 * y * s + 2 * x;
                    pixels[to + y * h + x] = (byte)((pixels[a] + pixels[a + 1] + pixels[a + s] + pixels[a + s + 1] + 2) / 4);
                }
            }
            from = to;
        }
        return pixels;
    }

    /// <summary>
    /// 512 gives 9 + 1 = 10 levels. It must agree with the levels BakeCloudNoise writes, as the
    /// upload reads that many.
    /// </summary>
    private static int MipLevels(int size) => BitOperations.Log2((uint)size) + 1;

    private static int MipBytes(int size)
    {
        int total = 0;
        for (int s = size; s >= 1; s /= 2)
        {
            total += s * s;
        }
        return total;
    }

    /// <summary>
    /// Floor keeps the result non-negative for negative input, -0.25 giving 0.75; the plane spans
    /// both signs.
    /// </summary>
    private static float Fract(float x) => x - MathF.Floor(x);

    private static float Hash(Vector2 p)
    {
        p = new Vector2(Fract(p.X * 123.34f), Fract(p.Y * 456.21f));
        float d = Vector2.Dot(p, p + new Vector2(45.32f));
        p += new Vector2(d);
        return Fract(p.X * p.Y);
    }

    /// <summary>
    /// Blends the hashes of the four lattice corners around p. Neighbouring cells share corners and
    /// the weights flatten at the edges (0.25 becomes about 0.16), so no creases show.
    /// </summary>
    private static float Noise(Vector2 p)
    {
        var i = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
        var f = p - i;
        var u = f * f * (new Vector2(3f) - 2f * f);
        float a = Hash(i);
        float b = Hash(i + Vector2.UnitX);
        float c = Hash(i + Vector2.UnitY);
        float d = Hash(i + Vector2.One);
        return float.Lerp(float.Lerp(a, b, u.X), float.Lerp(c, d, u.X), u.Y);
    }

    /// <summary>
    /// Unloads the variants built so far, and the noise only if a cloudy frame uploaded it.
    /// </summary>
    public void Dispose()
    {
        foreach (var v in _variants.Built)
        {
            Raylib.UnloadShader(v.Shader);
        }
        if (_cloudNoise.Id != 0)
        {
            Raylib.UnloadTexture(_cloudNoise);
        }
    }
}
