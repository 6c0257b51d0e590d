using System.Numerics;
using Norva.Engine;

namespace Norva.Game.Scenes.Menus;

/// <summary>
/// Frames the turntable left of the screen's middle whatever the window's shape, so the car
/// stays over the car picker and clear of the chooser card, which are anchored to the edges.
/// </summary>
public sealed class StageCamera : Component
{
    public Vector3 Target { get; set; }

    /// <summary>Where the camera sits relative to the point it looks at: up and back.</summary>
    public Vector3 Back { get; set; } = new(0f, 2.6f, 11.5f);

    /// <summary>Where the target lands across the screen: -1 the left edge, 0 the middle.</summary>
    public float ScreenX { get; set; } = -0.5f;

    protected override void LateUpdate()
    {
        var size = Engine.Input.ScreenSize;
        float aspect = size.X > 0f && size.Y > 0f ? size.X / size.Y : 16f / 9f;
        float fov = GetComponent<Camera>()?.FieldOfView ?? 60f;
        // Narrower windows than 16:9 leave less room beside the card: step back so the car still fits.
        var back = Back * MathF.Max(1f, 16f / 9f / aspect);
        // The view axis runs in the y-z plane, so a sideways shift of the look point moves the target evenly across the screen.
        float halfWidth = back.Length() * MathF.Tan(fov * MathUtil.Deg2Rad / 2f) * aspect;
        var look = Target + new Vector3(-ScreenX * halfWidth, 0f, 0f);
        Transform.Position = look + back;
        Transform.LookAt(look);
    }
}
