using System.Numerics;
using Norva.Game.Hud;
using Norva.Vehicle;

namespace Norva.Game.Scenes;

/// <summary>The guidance arrow every mode's car carries: over the roof, turned toward the active object tagged "Target".</summary>
public static class GuidanceArrow
{
    public const string Name = "GuidanceArrow";

    public static GameObject Add(SceneKit p, GameObject car)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(car);
        // Just over the roof, so the chase camera looks down onto it.
        float roof = car.GetComponent<CarController>()?.Model.Dimensions.Height ?? 1.5f;
        var arrow = p.Empty(Name, car, new Vector3(0, roof + 0.45f, 0));
        // Glowing enough that its shaded faces stay yellow, not brown, when it points away from the sun.
        var yellow = p.Material("guidance arrow", Color.FromHex("#FFC21A"), 0.4f, emission: Color.FromHex("#8A6400"));
        // Tipped nose-down so the camera behind sees its top face, not its edge.
        var shape = p.Empty("Shape", arrow, Vector3.Zero);
        shape.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -25f * MathUtil.Deg2Rad);
        p.Box("Shaft", shape, new Vector3(0, 0, 0.3f), new Vector3(0.3f, 0.22f, 1.0f), yellow);
        var head = p.Box("Head", shape, new Vector3(0, 0, -0.35f), new Vector3(0.75f, 0.22f, 0.75f), yellow);
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        arrow.AddComponent<LookAtDestination>();
        return arrow;
    }
}
