using Norva.Game.Core;

namespace Norva.Game.Gameplay;

/// <summary>Counts the car's wheel colliders by object name, a quarter per wheel, unclamped.</summary>
internal static class WheelCoverage
{
    public static float Change(Collider other)
    {
        var name = other.GameObject.Name;
        float change = 0f;
        if (name == Names.WheelFL)
        {
            change += 0.25f;
        }
        if (name == Names.WheelFR)
        {
            change += 0.25f;
        }
        if (name == Names.WheelRR)
        {
            change += 0.25f;
        }
        if (name == Names.WheelRL)
        {
            change += 0.25f;
        }
        return change;
    }
}
