using System.Numerics;

namespace Norva.Game.Menu;

/// <summary>
/// Frames a stage (the turntable and the car on it) in the part of the window the menu's cards
/// leave free, whatever the window's shape: it keeps the heading the camera has (an orbit turns
/// it) and sets the distance and the sideways framing for the window each frame.
/// </summary>
public sealed class StageCamera : Component
{
    /// <summary>The outline of what must stay wholly in view.</summary>
    public Vector3[] Points { get; set; } = [];

    /// <summary>Degrees the view looks down.</summary>
    public float Pitch { get; set; } = 14f;

    /// <summary>
    /// The lens the framing is worked out for: a narrower one (the orbit's zoom while dragging)
    /// then shows the stage closer, as a zoom should.
    /// </summary>
    public float FramingFov { get; set; } = 60f;

    /// <summary>What the cards take along each edge, in reference pixels.</summary>
    public ScreenReserve Reserve { get; set; }

    protected override void LateUpdate()
    {
        if (Points.Length == 0)
        {
            return;
        }
        var window = Engine.Input.ScreenSize;
        if (!(window.X > 0f && window.Y > 0f))
        {
            window = new Vector2(1280f, 720f);
        }
        var f = Transform.Forward;
        float yaw = MathF.Abs(f.X) + MathF.Abs(f.Z) > 1e-5f ? MathF.Atan2(-f.X, -f.Z) * MathUtil.Rad2Deg : 0f;
        var (position, rotation) = StageFraming.Frame(Points, yaw, Pitch, FramingFov, window, ScreenArea.Free(window, Reserve));
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
