using System.Reflection;

namespace Norva.Game.Tests.Gameplay;

/// <summary>
/// Delivers trigger and collision callbacks the way the physics step does: to every enabled
/// component on the collider's object and on the object of its rigid body, and only while the
/// collider is still active.
/// </summary>
internal static class Callbacks
{
    public static void TriggerEnter(Collider receiver, Collider other) =>
        Deliver(receiver, other, "OnTriggerEnter", other);

    public static void CollisionEnter(Collider receiver, Collider other) =>
        Deliver(receiver, other, "OnCollisionEnter", new Collision(receiver, other));

    private static void Deliver(Collider receiver, Collider other, string callback, object argument)
    {
        if (!receiver.IsActiveAndEnabled || !other.IsActiveAndEnabled)
        {
            return;
        }
        var targets = new List<GameObject> { receiver.GameObject };
        if (receiver.AttachedRigidbody is { } body && body.GameObject != receiver.GameObject)
        {
            targets.Add(body.GameObject);
        }
        foreach (var obj in targets)
        {
            foreach (var c in obj.Components.ToArray())
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                var method = c.GetType().GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                try
                {
                    method?.Invoke(c, [argument]);
                }
                catch (TargetInvocationException ex) when (ex.InnerException is not null)
                {
                    c.Engine.Log.Error($"{callback} of {c} failed: {ex.InnerException.Message}");
                }
            }
        }
    }
}
