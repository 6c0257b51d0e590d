using System.Numerics;
using Norva.Game.Core;

namespace Norva.Game.Menu;

/// <summary>
/// The orbit of <see cref="OrbitCamera"/> (the showroom's camorbit and MainMenu): a drag turns the camera
/// about the car, letting go eases back to a slow spin, holding zooms in a little.
/// </summary>
internal static class OrbitStep
{
    /// <summary>Horizontal pointer axis per reference pixel moved, as a mouse axis reads it.</summary>
    public const float AxisPerPixel = 0.1f;

    /// <summary>One frame of the orbit; returns the new orbit step in degrees per frame.</summary>
    public static float Run(Component owner, Transform pivot, float x, float speed)
    {
        var engine = owner.Engine;
        float dt = owner.Time.DeltaTime;
        // The orbit zooms the main camera: without one the step stops, as a missing scene reference does.
        var camera = engine.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>()
            ?? throw new InvalidOperationException($"no active camera tagged {Tags.MainCamera}");
        float zoom;
        if (engine.Input.PointerHeld)
        {
            float h = engine.Input.PointerAxisX * AxisPerPixel;
            x = MathUtil.Lerp(x, Math.Clamp(h, -2f, 2f) * speed, 5f * dt);
            camera.FieldOfView = Math.Clamp(camera.FieldOfView, 50f, 60f);
            zoom = 50f;
        }
        else
        {
            x = MathUtil.Lerp(x, speed * 0.02f, 10f * dt);
            zoom = 60f;
        }
        camera.FieldOfView = MathUtil.Lerp(camera.FieldOfView, zoom, dt);
        owner.Transform.RotateAround(pivot.Position, Vector3.UnitY, x);
        return x;
    }
}
