namespace Norva.Engine;

/// <summary>How a renderer takes its light probes; the game uses CustomProvided to flash a hit object.</summary>
public enum LightProbeUsage
{
    Off,
    CustomProvided,
}

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>CustomProvided draws the object highlighted.</summary>
    public LightProbeUsage LightProbeUsage { get; set; } = LightProbeUsage.Off;

    /// <summary>Never moves after the scene is built: the window may merge it into a batch.</summary>
    public bool IsStatic { get; set; }

    public bool CastShadows { get; set; } = true;
}
