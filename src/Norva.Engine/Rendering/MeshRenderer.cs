using System.Numerics;

namespace Norva.Engine.Rendering;

/// <summary>How a renderer takes its light probes; the game uses CustomProvided to flash a hit object.</summary>
public enum LightProbeUsage
{
    Off,
    CustomProvided,
}

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    private int _cachedVersion = -1;
    private Matrix4x4 _cachedWorld;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A coarser mesh of the same thing, drawn in its stead from afar (where the window draws
    /// a lower level of detail); null draws <see cref="Mesh"/> at every distance.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>CustomProvided draws the object highlighted.</summary>
    public LightProbeUsage LightProbeUsage { get; set; } = LightProbeUsage.Off;

    /// <summary>Never moves after the scene is built: the window may merge it into a batch.</summary>
    public bool IsStatic { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// A solid, opaque box that fills its mesh's bounds (a building): the window may skip static
    /// scenery that stands wholly behind it.
    /// </summary>
    public bool Occluder { get; set; }

    int IRegistered.Slot { get; set; } = -1;

    /// <summary>Object to world (row vectors), recomputed only when the transform or an ancestor's changed.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var t = Transform;
            if (t.Version != _cachedVersion)
            {
                _cachedWorld = t.LocalToWorld;
                _cachedVersion = t.Version;
            }
            return _cachedWorld;
        }
    }

    protected internal override void OnEnable()
    {
        _cachedVersion = -1;
        RenderRegistry.Of(Engine).Renderers.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Renderers.Remove(this);
}
