using System.Numerics;
using Norva.Vehicle;

namespace Norva.Game.Progress;

/// <summary>
/// A car model with no body, collider or controller, put in the poses of a recorded run: the
/// ghost of the best run, or the player's car in a replay.
/// </summary>
public sealed class CarPuppet : Component
{
    private readonly Transform[] _wheels = new Transform[4];
    private readonly Vector3[] _rests = new Vector3[4];

    /// <summary>Builds the model of <paramref name="model"/>; a translucent one when <paramref name="alpha"/> is below 1.</summary>
    public static CarPuppet Build(GameEngine e, string name, CarModel model, Color paint, float alpha)
    {
        ArgumentNullException.ThrowIfNull(e);
        var root = CarFactory.BuildModel(e, model, null, paint);
        root.Name = name;
        if (alpha < 1f)
        {
            // Own materials, so the player's car keeps its solid look.
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Material is { } m)
                {
                    r.Material = new Material(m.Name + " ghost") { Color = m.Color.WithAlpha(alpha), Glossiness = m.Glossiness, Unlit = m.Unlit };
                    r.CastShadows = false;
                }
            }
        }
        var puppet = root.AddComponent<CarPuppet>();
        for (int i = 0; i < 4; i++)
        {
            var wheel = root.FindChild(CarTags.WheelNames[i]) ?? throw new InvalidOperationException($"{name} has no wheel {CarTags.WheelNames[i]}");
            puppet._wheels[i] = wheel.Transform;
            puppet._rests[i] = wheel.Transform.LocalPosition;
        }
        return puppet;
    }

    public void Pose(in GhostFrame frame)
    {
        Transform.Position = frame.Position;
        Transform.Rotation = frame.Rotation;
        for (int i = 0; i < 4; i++)
        {
            var w = frame.Wheel(i);
            // The drop is the wheel's offset from its rest, as the driven car's visual holds it.
            _wheels[i].LocalPosition = _rests[i] + new Vector3(0f, w.Drop, 0f);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.Steer * MathUtil.Deg2Rad);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -w.Spin * MathUtil.Deg2Rad);
            _wheels[i].LocalRotation = steer * spin;
        }
    }
}
