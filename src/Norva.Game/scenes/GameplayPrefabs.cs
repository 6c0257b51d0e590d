using System.Numerics;
using Norva.Engine;
using Norva.Game.Gameplay;
using Norva.Game.Levels;

namespace Norva.Game.Scenes;

/// <summary>Small pieces the gameplay scenes place on the map from level records.</summary>
public static class GameplayPrefabs
{
    /// <summary>World position of a map spot, on the road surface.</summary>
    public static Vector3 At(Spot spot, float height = 0f) => new(spot.X, height, spot.Z);

    public static Quaternion Facing(Spot spot) => MathUtil.FromEulerDegrees(0f, spot.Heading, 0f);

    /// <summary>An empty marker at a spot (spawn points, station spots), under a parent.</summary>
    public static GameObject Marker(GameEngine e, string name, GameObject parent, Spot spot, float height = 0f)
    {
        var m = e.Create(name, parent);
        m.Transform.Position = At(spot, height);
        m.Transform.Rotation = Facing(spot);
        return m;
    }

    /// <summary>
    /// A finish volume: a glowing bay with posts and a turning arrow; driving the car into it
    /// shows the level-complete panel once.
    /// </summary>
    public static GameObject FinishVolume(SceneKit kit, string name, GameObject parent, GameObject completePanel)
    {
        var zone = kit.Engine.Create(name, parent);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(7f, 3f, 8f);
        trigger.Center = new Vector3(0, 1.5f, 0);
        zone.AddComponent(new LevelComplete { levelComplete = completePanel });
        var glow = kit.Material("finish glow", Color.FromHex("#2ECC71").WithAlpha(0.55f), 0.1f, emission: Color.FromHex("#1E8449"));
        var post = kit.Material("finish post", Color.FromHex("#F4F6F7"), 0.4f, emission: Color.FromHex("#303030"));
        kit.Shape("Bay", zone, kit.UnitBox, glow, new Vector3(0, 0.03f, 0), new Vector3(7f, 0.04f, 8f), isStatic: false);
        foreach (var (x, z) in new[] { (-3.6f, -4f), (3.6f, -4f), (-3.6f, 4f), (3.6f, 4f) })
        {
            kit.Shape("Post", zone, kit.UnitCylinder, post, new Vector3(x, 0.8f, z), new Vector3(0.25f, 1.6f, 0.25f), isStatic: false);
        }
        var arrow = kit.Shape("Arrow", zone, kit.UnitCone, glow, new Vector3(0, 4.5f, 0), new Vector3(1.6f, 2f, 1.6f), isStatic: false);
        arrow.Transform.LocalRotation = MathUtil.FromEulerDegrees(180f, 0f, 0f);
        arrow.AddComponent<rotator>();
        return zone;
    }
}
