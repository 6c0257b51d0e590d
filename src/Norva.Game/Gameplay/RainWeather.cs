using System.Numerics;

namespace Norva.Game.Gameplay;

/// <summary>
/// The rain look: while its object is active and rain is the weather chosen last, the town
/// greys into fog and the drops falling from its emitter follow the drawing camera, so it rains
/// wherever the player drives, except under the roofs of the stations. With another weather
/// chosen since, the object may stay active (the rain flag never drops) but nothing falls.
/// </summary>
public sealed class RainWeather : Component
{
    public Color FogColor = new(0.42f, 0.45f, 0.5f);
    public float FogStart = 6f;
    public float FogEnd = 95f;

    private (bool Enabled, Color Color, float Start, float End) _before;
    private bool _wet;
    private ParticleEmitter? _drops;
    private List<RainShelter> _roofs = [];

    /// <summary>The drops and the fog are showing.</summary>
    public bool Falling => _wet;

    protected override void Awake()
    {
        _drops = GetComponent<ParticleEmitter>();
        if (_drops is not null)
        {
            _drops.SpawnFilter = p => !Sheltered(p);
        }
    }

    protected override void OnEnable() => SetWet(WeatherLook.Chosen == Weather.Rain);

    protected override void OnDisable() => SetWet(false);

    protected override void LateUpdate()
    {
        SetWet(WeatherLook.Chosen == Weather.Rain);
        // Roofs appear and vanish with their buildings.
        _roofs = Engine.FindObjectsOfType<RainShelter>();
        if (Camera.Current(Engine) is { } camera)
        {
            Transform.Position = camera.Transform.Position + camera.Transform.Forward * 8f + new Vector3(0f, 9f, 0f);
        }
    }

    private void SetWet(bool wet)
    {
        if (_drops is not null)
        {
            _drops.Emitting = wet;
        }
        if (wet == _wet)
        {
            return;
        }
        _wet = wet;
        var r = Engine.RenderSettings;
        if (wet)
        {
            _before = (r.FogEnabled, r.FogColor, r.FogStart, r.FogEnd);
            r.FogEnabled = true;
            r.FogColor = FogColor;
            r.FogStart = FogStart;
            r.FogEnd = FogEnd;
        }
        else
        {
            (r.FogEnabled, r.FogColor, r.FogStart, r.FogEnd) = _before;
        }
    }

    /// <summary>Under an active station roof: a drop starting there would fall inside.</summary>
    public bool Sheltered(Vector3 point)
    {
        foreach (var roof in _roofs)
        {
            if (roof.Covers(point))
            {
                return true;
            }
        }
        return false;
    }
}
