using System.Numerics;

namespace Norva.Vehicle;

/// <summary>Where a wheel sits on the car.</summary>
public enum WheelPosition
{
    FrontLeft,
    FrontRight,
    RearLeft,
    RearRight,
}

/// <summary>
/// One raycast wheel. Its object stays at the wheel's resting place on the car (so its collider
/// is fixed to the body); the visual child moves with the suspension, turns with the steering
/// and spins with the road speed.
/// </summary>
public sealed class CarWheel : Component
{
    public WheelPosition Position { get; internal set; }

    public bool IsFront => Position is WheelPosition.FrontLeft or WheelPosition.FrontRight;

    public bool IsLeft => Position is WheelPosition.FrontLeft or WheelPosition.RearLeft;

    public float Radius { get; internal set; } = 0.33f;

    /// <summary>Width of the tyre's tread, in metres.</summary>
    public float Width { get; internal set; } = 0.22f;

    /// <summary>Top of the suspension travel in the car's local space: the ray starts here.</summary>
    public Vector3 MountPoint { get; internal set; }

    /// <summary>The spinning, steering, bouncing part that is drawn.</summary>
    public Transform? Visual { get; internal set; }

    /// <summary>Touching the ground in the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>0 fully extended .. suspension travel at the bump stop, in metres.</summary>
    public float Compression { get; internal set; }

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Roll angle of the wheel in degrees, for the visual.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Load on the tyre in the last step, in N.</summary>
    public float Load { get; internal set; }

    /// <summary>Sideways slip of the tyre in degrees in the last step.</summary>
    public float SlipAngle { get; internal set; }

    /// <summary>What the wheel stands on, or null in the air.</summary>
    public Collider? Ground { get; internal set; }

    internal float Travel { get; set; }

    /// <summary>Places the visual from the last physics state.</summary>
    internal void UpdateVisual()
    {
        if (Visual is null)
        {
            return;
        }
        // Wheel centre along the suspension: at the mount when fully compressed.
        float drop = Travel - Compression;
        Visual.LocalPosition = new Vector3(0f, MountPoint.Y - drop - Transform.LocalPosition.Y, 0f);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -SpinAngle * MathUtil.Deg2Rad);
        Visual.LocalRotation = steer * spin;
    }
}
