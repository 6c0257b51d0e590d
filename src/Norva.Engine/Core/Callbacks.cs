using System.Collections.Concurrent;
using System.Reflection;

namespace Norva.Engine;

/// <summary>Per-frame hooks a component class overrides; the frame loop skips the others.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    public static Callbacks For(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Update)) ? Callbacks.Update : Callbacks.None)
        | (Overrides(t, nameof(Component.LateUpdate)) ? Callbacks.LateUpdate : Callbacks.None)
        | (Overrides(t, nameof(Component.FixedUpdate)) ? Callbacks.FixedUpdate : Callbacks.None));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(
            name,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null,
            types: Type.EmptyTypes,
            modifiers: null);
        // When in doubt, call it: skipping a real override would lose behaviour.
        return method is null || method.DeclaringType != typeof(Component);
    }
}
