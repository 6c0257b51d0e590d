using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Rendering;

/// <summary>Draws a sky material as one full-screen quad, behind everything already drawn.</summary>
internal sealed class SkyRenderer : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invViewProj;
    private readonly int _resolution;
    private readonly int _top;
    private readonly int _horizon;
    private readonly int _ground;
    private readonly int _sunDir;
    private readonly int _sunColor;
    private readonly int _stars;
    private readonly int _clouds;
    private readonly int _rotation;

    public SkyRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("the sky shader did not compile (see the GL log above)");
        }
        _invViewProj = Raylib.GetShaderLocation(_shader, "invViewProj");
        _resolution = Raylib.GetShaderLocation(_shader, "resolution");
        _top = Raylib.GetShaderLocation(_shader, "topColor");
        _horizon = Raylib.GetShaderLocation(_shader, "horizonColor");
        _ground = Raylib.GetShaderLocation(_shader, "groundColor");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _stars = Raylib.GetShaderLocation(_shader, "stars");
        _clouds = Raylib.GetShaderLocation(_shader, "clouds");
        _rotation = Raylib.GetShaderLocation(_shader, "rotation");
    }

    /// <param name="invViewProj">Inverse of view times projection, System.Numerics convention.</param>
    public void Draw(SkyMaterial sky, float rotationDegrees, Matrix4x4 invViewProj, int width, int height)
    {
        var sun = sky.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(sky.SunDirection) : Vector3.UnitY;
        Raylib.SetShaderValueMatrix(_shader, _invViewProj, invViewProj.ToRl());
        Raylib.SetShaderValue(_shader, _resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _top, sky.TopColor.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, sky.HorizonColor.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ground, sky.GroundColor.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, sky.SunColor.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _stars, Math.Clamp(sky.Stars, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _clouds, Math.Clamp(sky.Clouds, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _rotation, rotationDegrees * MathF.PI / 180f, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
