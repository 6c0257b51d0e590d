using System.Numerics;

namespace Norva.Engine.Rendering;

/// <summary>A viewpoint. Of the enabled cameras on active objects, the highest depth draws the frame.</summary>
public sealed class Camera : Component, IRegistered
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Depth { get; set; }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    int IRegistered.Slot { get; set; } = -1;

    /// <summary>World to camera, row-vector convention (the camera looks down its forward, -Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            return Matrix4x4.CreateLookAt(pos, pos + Vector3.Transform(-Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
        }
    }

    /// <summary>Perspective projection for a window of the given width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float fov = Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        float near = MathF.Max(NearClip, 1e-3f);
        float far = MathF.Max(FarClip, near + 1e-3f);
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect > 0f ? aspect : 16f / 9f, near, far);
    }

    /// <summary>The camera that draws the frame now (ties go to the one created first), or null.</summary>
    public static Camera? Current(GameEngine engine)
    {
        var cameras = RenderRegistry.Of(engine).Cameras;
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.GameObject.Serial < best.GameObject.Serial))
            {
                best = c;
            }
        }
        return best;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(Engine).Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(Engine).Cameras.Remove(this);
}
