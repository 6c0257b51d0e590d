namespace Norva.Engine;

/// <summary>A viewpoint. Of the enabled cameras on active objects, the highest depth draws the frame.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Depth { get; set; }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The camera that draws the frame now, or null.</summary>
    public static Camera? Current(GameEngine engine)
    {
        Camera? best = null;
        foreach (var c in engine.FindObjectsOfType<Camera>())
        {
            if (c.IsActiveAndEnabled && (best is null || c.Depth > best.Depth))
            {
                best = c;
            }
        }
        return best;
    }
}
