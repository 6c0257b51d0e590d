using System.Numerics;

namespace Norva.Game.Gameplay;

/// <summary>
/// Spins its object by a fixed angle (degrees about its own axes) every frame; per frame, so it
/// keeps turning while the game is frozen. The props' spinners are thin types over it.
/// </summary>
public abstract class FrameSpin(Vector3 perFrame) : Component
{
    protected override void Update() => Transform.Rotate(perFrame);
}
