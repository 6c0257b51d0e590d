using System.Numerics;

namespace Norva.Game.Progress;

/// <summary>One wheel as drawn: how far its visual sits from the wheel's rest, its steer and its spin, in degrees.</summary>
public readonly record struct WheelPose(float Drop, float Steer, float Spin);

/// <summary>The car at one moment of a run: where its root is and how its four wheels stand (FL, FR, RL, RR).</summary>
public readonly record struct GhostFrame(Vector3 Position, Quaternion Rotation, WheelPose FL, WheelPose FR, WheelPose RL, WheelPose RR)
{
    public WheelPose Wheel(int index) => index switch
    {
        0 => FL,
        1 => FR,
        2 => RL,
        _ => RR,
    };

    /// <summary>The pose a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static GhostFrame Lerp(in GhostFrame a, in GhostFrame b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        Lerp(a.FL, b.FL, t), Lerp(a.FR, b.FR, t), Lerp(a.RL, b.RL, t), Lerp(a.RR, b.RR, t));

    private static WheelPose Lerp(WheelPose a, WheelPose b, float t)
    {
        // Spin wraps at 360: take the short way round.
        float spin = a.Spin + (((b.Spin - a.Spin) % 360f + 540f) % 360f - 180f) * t;
        return new(a.Drop + (b.Drop - a.Drop) * t, a.Steer + (b.Steer - a.Steer) * t, spin);
    }
}
