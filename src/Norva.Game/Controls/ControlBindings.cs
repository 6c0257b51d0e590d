using System.Runtime.CompilerServices;
using Norva.Game.Core;

namespace Norva.Game.Controls;

/// <summary>
/// Keeps the player's bindings in the preference store, one key per changed action
/// ("Binding.Throttle" holds "I,Up|"); an action at its default has no key. A stored binding
/// that does not read is logged and the action keeps its default.
/// </summary>
public static class ControlBindings
{
    private static readonly ConditionalWeakTable<GameEngine, object> Installed = new();

    public static string KeyOf(InputAction action) => PrefKeys.BindingPrefix + action;

    /// <summary>Reads the stored bindings into the engine's table and stores each later change; once per engine.</summary>
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Installed.TryGetValue(engine, out _))
        {
            return;
        }
        Installed.Add(engine, new object());
        var prefs = engine.Prefs;
        var bindings = engine.Input.Bindings;
        foreach (var action in InputBindings.All)
        {
            var key = KeyOf(action);
            if (!prefs.HasKey(key))
            {
                continue;
            }
            var text = prefs.GetString(key);
            if (InputBindings.TryRead(text, out var binding))
            {
                bindings.Set(action, binding);
            }
            else
            {
                engine.Log.Warn($"controls: the stored binding {key} \"{text}\" does not read; {action} keeps its default keys");
            }
        }
        bindings.Changed += action =>
        {
            if (bindings.IsDefault(action))
            {
                prefs.DeleteKey(KeyOf(action));
            }
            else
            {
                prefs.SetString(KeyOf(action), InputBindings.Write(bindings[action]));
            }
        };
    }
}
