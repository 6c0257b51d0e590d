using System.Numerics;
using Norva.Engine;

namespace Norva.Game.Gameplay;

/// <summary>
/// The rain look: while its object is active the town greys into fog and the drops falling
/// from its emitter follow the drawing camera, so it rains wherever the player drives.
/// </summary>
public sealed class RainWeather : Component
{
    public Color FogColor = new(0.42f, 0.45f, 0.5f);
    public float FogStart = 6f;
    public float FogEnd = 95f;
    public Color Ambient = new(0.26f, 0.28f, 0.32f);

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
            Transform.Position = camera.Transform.Position + camera.Transform.Forward * 8f + new Vector3(0f, 9f, 0f);
        }
    }
}
