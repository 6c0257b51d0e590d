using Norva.Game.Core;

namespace Norva.Game.Modes.Wash;

/// <summary>Lets a set of resting props fall when the bus drives through.</summary>
public sealed class gravity_activator : Component
{
    public GameObject[] balls = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Bus))
        {
            return;
        }
        foreach (var ball in balls)
        {
            // A prop without a body is a scene error: the loop stops there and the rest stay put.
            var body = ball.GetComponent<Rigidbody>()
                ?? throw new InvalidOperationException($"gravity_activator: {ball.Name} has no rigid body");
            body.IsKinematic = false;
        }
    }
}
