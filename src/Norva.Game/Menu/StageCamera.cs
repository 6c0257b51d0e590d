using System.Numerics;

namespace Norva.Game.Menu;

/// <summary>
/// Frames the turntable left of the screen's middle whatever the window's shape, so the car
/// stays clear of the cards anchored to the right edge. It keeps the heading the camera has
/// (an orbit turns it) and only sets the distance and the sideways framing for the window.
/// </summary>
public sealed class StageCamera : Component
{
    public Vector3 Target { get; set; }

    /// <summary>Where the camera sits relative to the point it looks at, before its turn: up and back.</summary>
    public Vector3 Back { get; set; } = new(0f, 2.6f, 11.5f);

    /// <summary>Where the target lands across the screen: -1 the left edge, 0 the middle.</summary>
    public float ScreenX { get; set; } = -0.5f;

    protected override void LateUpdate()
    {
        var size = Engine.Input.ScreenSize;
        float aspect = size.X > 0f && size.Y > 0f ? size.X / size.Y : 16f / 9f;
        float fov = GetComponent<Camera>()?.FieldOfView ?? 60f;
        // Narrower windows than 16:9 leave less room beside the cards: step back so the car still fits.
        var back = Back * MathF.Max(1f, 16f / 9f / aspect);
        var f = Transform.Forward;
        float yaw = MathF.Abs(f.X) + MathF.Abs(f.Z) > 1e-5f ? MathF.Atan2(-f.X, -f.Z) : 0f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        // The view axis runs in the turned upright plane, so a sideways shift of the look point moves the target evenly across the screen.
        float halfWidth = back.Length() * MathF.Tan(fov * MathUtil.Deg2Rad / 2f) * aspect;
        var look = Target - Vector3.Transform(Vector3.UnitX, turn) * (ScreenX * halfWidth);
        Transform.Position = look + Vector3.Transform(back, turn);
        Transform.LookAt(look);
    }
}
