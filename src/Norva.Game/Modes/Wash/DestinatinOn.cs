using Norva.Game.Core;

namespace Norva.Game.Modes.Wash;

/// <summary>Shows the next destination when the car's body drives into this volume.</summary>
public sealed class DestinatinOn : Component
{
    public GameObject destination = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Body))
        {
            destination.SetActive(true);
        }
    }
}
