namespace Norva.Game.Modes.Wash;

/// <summary>Settings of a planar mirror, kept as scene data; the renderer draws no reflections.</summary>
public sealed class MirrorScript : Component
{
    public int MaximumPerPixelLights = 2;
    public int TextureSize = 768;
    public float ClipPlaneOffset = 0.07f;
    public float FarClipPlane = 1000f;

    /// <summary>Layer bits to reflect; every bit set means all layers.</summary>
    public int ReflectLayers = -1;
    public bool AddFlareLayer;
    public bool NormalIsForward = true;
    public float AspectRatio;
    public bool MirrorRecursion;
}
