#pragma warning disable CS8981 // the camera's class name is lower case on purpose
using System.Numerics;

namespace Norva.Game.Hud;

/// <summary>
/// The map camera: held 140 units above the player car, looking straight down with the car's
/// heading at the top of its view.
/// </summary>
public sealed class mpcamera : Component
{
    public static readonly Vector3 Height = new(0f, 140f, 0f);

    public Transform palyer = null!;

    protected override void LateUpdate()
    {
        Transform.Position = palyer.Position + Height;
        // Only the turn about the vertical axis counts: a car on a ramp keeps the map flat.
        var f = palyer.Forward;
        float yaw = MathF.Atan2(-f.X, -f.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
    }
}
