using System.Collections.Concurrent;
using System.Reflection;

namespace Norva.Engine.Core;

/// <summary>Hooks a component class overrides; the frame loop and the physics skip the others.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,

    /// <summary>Hears trigger stays: they come every physics step for every overlap, and most objects have nothing listening.</summary>
    TriggerStay = 8,
}

internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    public static Callbacks For(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Update)) ? Callbacks.Update : Callbacks.None)
        | (Overrides(t, nameof(Component.LateUpdate)) ? Callbacks.LateUpdate : Callbacks.None)
        | (Overrides(t, nameof(Component.FixedUpdate)) ? Callbacks.FixedUpdate : Callbacks.None)
        | (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider)) ? Callbacks.TriggerStay : Callbacks.None));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(
            name,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null,
            types: parameters,
            modifiers: null);
        // When in doubt, call it: skipping a real override would lose behaviour.
        return method is null || method.DeclaringType != typeof(Component);
    }
}
