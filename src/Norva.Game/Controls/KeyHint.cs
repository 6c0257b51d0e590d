namespace Norva.Game.Controls;

/// <summary>A label that names the bound keys: its text is composed from the binding table each time it shows.</summary>
public sealed class KeyHint : Component
{
    public Label Label = null!;
    public Func<InputBindings, string> Compose = _ => "";

    protected override void OnEnable() => Refresh();

    public void Refresh() => Label.Text = Compose(Engine.Input.Bindings);

    /// <summary>The action's keys as a sentence reads them ("W or Up").</summary>
    public static string Either(InputBindings bindings, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var keys = bindings[action].Keys;
        return keys.IsEmpty ? "(no key)" : string.Join(" or ", keys.Select(InputBindings.Describe));
    }

    /// <summary>Two actions' keys side by side ("A/D or Left/Right").</summary>
    public static string Pairs(InputBindings bindings, InputAction left, InputAction right)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var l = bindings[left].Keys;
        var r = bindings[right].Keys;
        int n = Math.Max(l.Length, r.Length);
        if (n == 0)
        {
            return "(no key)";
        }
        static string Name(System.Collections.Immutable.ImmutableArray<Key> keys, int i) => i < keys.Length ? InputBindings.Describe(keys[i]) : "-";
        return string.Join(" or ", Enumerable.Range(0, n).Select(i => Name(l, i) + "/" + Name(r, i)));
    }

    /// <summary>The help card's driving page, naming the keys as bound.</summary>
    public static string Driving(InputBindings b) =>
        $"{Either(b, InputAction.Throttle)} to drive, {Either(b, InputAction.Brake)} to brake and reverse, {Pairs(b, InputAction.SteerLeft, InputAction.SteerRight)} to steer, {Either(b, InputAction.Handbrake)} for the handbrake. A gamepad works too.";

    /// <summary>The help card's driving page, the keys beyond driving: one short line.</summary>
    public static string MoreKeys(InputBindings b) =>
        $"{Either(b, InputAction.Reset)}: back on the wheels · {Either(b, InputAction.Camera)}: camera view · {Either(b, InputAction.Horn)}: horn · {Either(b, InputAction.Engine)}: engine · {Back(b)}: pause";

    /// <summary>The back key's names: Escape always, then the keys bound to Back.</summary>
    public static string Back(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        return string.Join(" or ", bindings[InputAction.Back].Keys.Prepend(Key.Escape).Distinct().Select(InputBindings.Describe));
    }

    /// <summary>The HUD's hint beside the ENGINE button.</summary>
    public static string EngineKey(InputBindings b) => $"click ENGINE or press {Either(b, InputAction.Engine)} to stop it";

    /// <summary>The settings card's line under the two views.</summary>
    public static string CameraView(InputBindings b) => $"While you drive, {Either(b, InputAction.Camera)} switches the view.";

    /// <summary>The hold screen's line under the button.</summary>
    public static string HoldToStart(InputBindings b) => $"Hold the button, or press {Either(b, InputAction.Confirm)}";

    /// <summary>The stunt pit's hint.</summary>
    public static string Pit(InputBindings b) =>
        $"In the pit! Press {Either(b, InputAction.Reset)} to go back to the last gate.";
}
