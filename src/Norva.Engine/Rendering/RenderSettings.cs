namespace Norva.Engine.Rendering;

/// <summary>Scene-wide look: sky, ambient light and fog. Reset with each scene load.</summary>
public sealed class RenderSettings
{
    public SkyMaterial? Skybox { get; set; }

    public Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    /// <summary>Fog starts at this distance from the camera (metres).</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>Fog is full at this distance.</summary>
    public float FogEnd { get; set; } = 300f;

    /// <summary>Colour the frame is cleared to where no sky is set.</summary>
    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    public void Reset() => CopyFrom(new RenderSettings());

    public void CopyFrom(RenderSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Skybox = other.Skybox;
        AmbientColor = other.AmbientColor;
        FogEnabled = other.FogEnabled;
        FogColor = other.FogColor;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        ClearColor = other.ClearColor;
    }
}
