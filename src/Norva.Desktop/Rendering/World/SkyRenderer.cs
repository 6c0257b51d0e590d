/*
 * Fills the viewport with one rectangle under a sky shader picked by whether the material has
 * stars and clouds. Draw cleans up the material's values, gets the variant for that pair, uploads
 * its uniforms and only then changes render state and draws. Build compiles a variant, whose
 * uniform locations are looked up once and reused each frame. Dispose unloads the shaders, so it
 * must run while the GL context still exists.
 */
using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering.World;

/// <summary>Draws a sky material as one full-screen quad, behind everything already drawn.</summary>
internal sealed class SkyRenderer : IDisposable
{
    /// <summary>
    /// A uniform that a shader lacks gets location -1, which raylib skips on upload, so Draw can
    /// set the same list for every variant.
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

    public SkyRenderer(Log? log = null) =>
        _variants = new(k => Build(k.Stars, k.Clouds), new SkyLook(true, true), log, "sky");

    private static Variant? Build(bool stars, bool clouds)
    {
        var (vertex, fragment) = ShaderSource.Sky(stars, clouds);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // When compiling fails, raylib can hand back its default shader, which counts as valid;
        // comparing ids catches that case.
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
        // Normalizing a zero vector would give NaN, so a missing sun direction becomes straight
        // up.
        var sun = sky.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(sky.SunDirection) : Vector3.UnitY;
        float stars = Math.Clamp(sky.Stars, 0f, 1f);
        float clouds = Math.Clamp(sky.Clouds, 0f, 1f);
        // Strengths are clamped first, so a negative one selects the variant without that feature:
        // stars -1 and clouds 0.4 give (false, true).
        var v = _variants.Get(new SkyLook(stars > 0f, clouds > 0f));
        float turn = rotationDegrees * MathF.PI / 180f;
        var horizon = sky.HorizonColor.Rgb();
        var sunColor = sky.SunColor.Rgb();
        // Clouds are white tinted a quarter towards the horizon, dimmed by sun height: factor 1
        // with the sun overhead, 0.775 at Y 0.5, 0.55 at or below the horizon. A tenth of the
        // sun's colour is added after.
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
        // Batched geometry is drawn later under whatever state is then set, so it is sent before
        // depth writes and culling go off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(v.Shader);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        // EndShaderMode has already flushed the quad, so restoring state here cannot affect it.
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        foreach (var v in _variants.Built)
        {
            Raylib.UnloadShader(v.Shader);
        }
    }
}
