namespace Norva.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A light. A directional light shines along its object's forward (-Z).</summary>
public sealed class Light : Component, IRegistered
{
    public LightType Type { get; set; } = LightType.Directional;

    public float Intensity { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    int IRegistered.Slot { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Lights.Remove(this);
}
