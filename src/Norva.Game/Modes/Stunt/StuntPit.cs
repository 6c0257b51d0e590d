using Norva.Game.Core;

namespace Norva.Game.Modes.Stunt;

/// <summary>A pit volume under a jump or a raised stretch: tells the level's return when the car body is down in it.</summary>
public sealed class StuntPit : Component
{
    public CheckpointReturn Back = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Body))
        {
            Back.Enter();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Body))
        {
            Back.Leave();
        }
    }
}
