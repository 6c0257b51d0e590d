using System.Numerics;

namespace Norva.Engine.Physics;

/// <summary>
/// Hands trigger and collision callbacks to the components that hear about a collider: those on
/// its own object, then those on its body's object. Before each call both colliders must still be
/// enabled and active, so one that switches itself off in a callback is not heard again.
/// </summary>
internal sealed class CallbackDelivery(Log log)
{
    private readonly ListPool<Component> _receiverLists = new();

    public void Trigger(Collider self, Collider other, TriggerKind kind, bool otherMayBeGone = false)
    {
        if (kind == TriggerKind.Stay && !AnyHearsStay(self))
        {
            // Stays come every step for every overlap; most objects have nothing listening.
            return;
        }
        var receivers = RentReceivers(self);
        foreach (var r in receivers)
        {
            if (!Alive(self) || (!otherMayBeGone && !Alive(other)))
            {
                break;
            }
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }
            // Called directly rather than through a closure: stays come every step.
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter:
                        r.OnTriggerEnter(other);
                        break;
                    case TriggerKind.Stay:
                        r.OnTriggerStay(other);
                        break;
                    default:
                        r.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                string what = kind switch
                {
                    TriggerKind.Enter => "OnTriggerEnter",
                    TriggerKind.Stay => "OnTriggerStay",
                    _ => "OnTriggerExit",
                };
                log.Error($"{what} of {r} failed: {ex.GetType().Name}: {ex.Message}", ex);
            }
        }
        _receiverLists.Return(receivers);
    }

    /// <summary>Components that hear about a collider: those on its own object, then those on its body's object.</summary>
    private List<Component> RentReceivers(Collider c)
    {
        var list = _receiverLists.Rent(c.GameObject.Components);
        var rb = c.Owner ?? c.AttachedRigidbody;
        if (rb is not null && rb.GameObject != c.GameObject)
        {
            list.AddRange(rb.GameObject.Components);
        }
        return list;
    }

    private static bool AnyHearsStay(Collider c)
    {
        if (HearsStay(c.GameObject.Components))
        {
            return true;
        }
        var rb = c.Owner ?? c.AttachedRigidbody;
        return rb is not null && rb.GameObject != c.GameObject && HearsStay(rb.GameObject.Components);
    }

    public static bool Alive(Collider c) => c.Registered && c.IsActiveAndEnabled;

    public void Collision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, bool first)
    {
        var collision = new Collision(self, other)
        {
            Point = point,
            Normal = first ? normal : -normal,
            RelativeVelocity = first ? relativeVelocity : -relativeVelocity,
        };
        var receivers = RentReceivers(self);
        foreach (var r in receivers)
        {
            if (!Alive(self) || !Alive(other))
            {
                break;
            }
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }
            // Called directly rather than through a closure, which would be made for every receiver.
            try
            {
                r.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                log.Error($"OnCollisionEnter of {r} failed: {ex.GetType().Name}: {ex.Message}", ex);
            }
        }
        _receiverLists.Return(receivers);
    }

    private static bool HearsStay(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if ((components[i].Overrides & Callbacks.TriggerStay) != 0)
            {
                return true;
            }
        }
        return false;
    }
}
