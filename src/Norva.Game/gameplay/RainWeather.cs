using System.Numerics;
using Norva.Engine;

namespace Norva.Game.Gameplay;

/// <summary>
/// The rain look: while its object is active the town greys into fog and the drops falling
/// from its emitter follow the drawing camera, so it rains wherever the player drives.
/// </summary>
public sealed class RainWeather : Component
{
    public Color FogColor = new(0.46f, 0.5f, 0.56f);
    public float FogStart = 15f;
    public float FogEnd = 140f;
    public Color Ambient = new(0.28f, 0.3f, 0.34f);

    private (bool Enabled, Color Color, float Start, float End, Color Ambient) _before;

    protected override void OnEnable()
    {
        var r = Engine.RenderSettings;
        _before = (r.FogEnabled, r.FogColor, r.FogStart, r.FogEnd, r.AmbientColor);
        r.FogEnabled = true;
        r.FogColor = FogColor;
        r.FogStart = FogStart;
        r.FogEnd = FogEnd;
        r.AmbientColor = Ambient;
    }

    protected override void OnDisable()
    {
        var r = Engine.RenderSettings;
        (r.FogEnabled, r.FogColor, r.FogStart, r.FogEnd, r.AmbientColor) = _before;
    }

    protected override void LateUpdate()
    {
        if (Camera.Current(Engine) is { } camera)
        {
            Transform.Position = camera.Transform.Position + new Vector3(0f, 12f, 0f);
        }
    }
}
