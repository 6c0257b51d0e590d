using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// The light a car throws when its lights are on: a warm pool on the road ahead from the
/// headlights and a red glow behind from the tail lights. The lamps themselves are in the
/// car's mesh; this is what they light.
/// </summary>
public sealed class CarLights : Component
{
    private Light? _head;
    private Light? _tail;
    private bool _on;

    /// <summary>Where the headlights' pool and the tail glow sit, in the car's frame (forward is -Z).</summary>
    public Vector3 HeadAt { get; set; } = new(0f, 1.1f, -6.5f);

    public Vector3 TailAt { get; set; } = new(0f, 0.7f, 3.2f);

    public bool On
    {
        get => _on;
        set
        {
            _on = value;
            if (_head is not null && _tail is not null)
            {
                _head.Enabled = value;
                _tail.Enabled = value;
            }
        }
    }

    protected override void Awake()
    {
        _head = Make("HeadlightGlow", HeadAt, Color.FromHex("#FFF1C9"), 2.4f, 16f);
        _tail = Make("TaillightGlow", TailAt, Color.FromHex("#FF2A1F"), 0.9f, 4.5f);
        On = _on;
    }

    private Light Make(string name, Vector3 at, Color color, float intensity, float range)
    {
        var o = Engine.Create(name, GameObject);
        o.Transform.LocalPosition = at;
        var light = o.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = intensity, Range = range });
        light.Enabled = false;
        return light;
    }
}
