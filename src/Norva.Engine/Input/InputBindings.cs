using System.Collections.Immutable;

namespace Norva.Engine.Input;

/// <summary>The keys and pad buttons one action answers to; the first of each is the one hints name.</summary>
public sealed record ActionBinding(ImmutableArray<Key> Keys, ImmutableArray<PadButton> Pads)
{
    public static ActionBinding Of(Key[] keys, params PadButton[] pads) => new([.. keys], [.. pads]);
}

/// <summary>
/// The binding table: for every action, the keys and pad buttons that trigger it. A player
/// rebinds an action by pressing a key or a button; a key taken by another action of the same
/// kind (driving, or finding one's way through menus) leaves that action, so one key never
/// drives two things at once. Changes are told through <see cref="Changed"/> (the game stores them).
/// </summary>
public sealed class InputBindings
{
    /// <summary>The table a new player starts with.</summary>
    public static readonly IReadOnlyDictionary<InputAction, ActionBinding> Defaults = new Dictionary<InputAction, ActionBinding>
    {
        [InputAction.Throttle] = ActionBinding.Of([Key.W, Key.Up]),
        [InputAction.Brake] = ActionBinding.Of([Key.S, Key.Down]),
        [InputAction.SteerLeft] = ActionBinding.Of([Key.A, Key.Left]),
        [InputAction.SteerRight] = ActionBinding.Of([Key.D, Key.Right]),
        [InputAction.Handbrake] = ActionBinding.Of([Key.Space], PadButton.South, PadButton.RightShoulder),
        [InputAction.Reset] = ActionBinding.Of([Key.R]),
        [InputAction.Horn] = ActionBinding.Of([Key.H]),
        [InputAction.Camera] = ActionBinding.Of([Key.C]),
        [InputAction.Engine] = ActionBinding.Of([Key.E]),
        [InputAction.Back] = ActionBinding.Of([Key.Backspace], PadButton.East),
        [InputAction.Confirm] = ActionBinding.Of([Key.Enter, Key.Space], PadButton.South),
        [InputAction.NavigateUp] = ActionBinding.Of([Key.Up], PadButton.DpadUp),
        [InputAction.NavigateDown] = ActionBinding.Of([Key.Down], PadButton.DpadDown),
        [InputAction.NavigateLeft] = ActionBinding.Of([Key.Left], PadButton.DpadLeft),
        [InputAction.NavigateRight] = ActionBinding.Of([Key.Right], PadButton.DpadRight),
    };

    /// <summary>Every action, in the order a controls list shows them.</summary>
    public static readonly IReadOnlyList<InputAction> All = Enum.GetValues<InputAction>();

    private readonly Dictionary<InputAction, ActionBinding> _table = new(Defaults);

    /// <summary>Raised with the action after its binding changed.</summary>
    public event Action<InputAction>? Changed;

    public ActionBinding this[InputAction action] => _table[action];

    /// <summary>Driving actions and menu actions may share keys (arrows steer and move through menus); within a kind they may not.</summary>
    public static bool IsDriving(InputAction action) => action <= InputAction.Engine;

    public bool IsDefault(InputAction action) => Same(_table[action], Defaults[action]);

    /// <summary>Replaces an action's binding as it is (a stored table being read back).</summary>
    public void Set(InputAction action, ActionBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        if (Same(_table[action], binding))
        {
            return;
        }
        _table[action] = binding;
        Changed?.Invoke(action);
    }

    /// <summary>Makes <paramref name="key"/> the action's first key, taking it from any other action of its kind.</summary>
    public void BindKey(InputAction action, Key key) => Bind(action, key, b => b.Keys, (b, keys) => b with { Keys = keys });

    /// <summary>Makes <paramref name="pad"/> the action's first pad button, taking it from any other action of its kind.</summary>
    public void BindPad(InputAction action, PadButton pad) => Bind(action, pad, b => b.Pads, (b, pads) => b with { Pads = pads });

    private void Bind<T>(InputAction action, T item, Func<ActionBinding, ImmutableArray<T>> of, Func<ActionBinding, ImmutableArray<T>, ActionBinding> with)
    {
        foreach (var other in All)
        {
            if (other != action && IsDriving(other) == IsDriving(action) && of(_table[other]).Contains(item))
            {
                Set(other, with(_table[other], of(_table[other]).Remove(item)));
            }
        }
        var items = of(_table[action]).Remove(item);
        Set(action, with(_table[action], items.IsEmpty ? [item] : items.SetItem(0, item)));
    }

    /// <summary>Every action back to its default binding.</summary>
    public void ResetAll()
    {
        foreach (var action in All)
        {
            Set(action, Defaults[action]);
        }
    }

    /// <summary>The action's first key as a hint names it ("R", "Space"), or "" when it has none.</summary>
    public string KeyName(InputAction action) => _table[action].Keys is [var first, ..] ? Describe(first) : "";

    /// <summary>All of the action's keys, as the controls list shows them ("W / Up").</summary>
    public string KeysText(InputAction action) => string.Join(" / ", _table[action].Keys.Select(Describe));

    /// <summary>All of the action's pad buttons, as the controls list shows them.</summary>
    public string PadsText(InputAction action) => string.Join(" / ", _table[action].Pads.Select(Describe));

    public static string Describe(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    public static string Describe(PadButton pad) => pad switch
    {
        PadButton.South => "Pad A",
        PadButton.East => "Pad B",
        PadButton.West => "Pad X",
        PadButton.North => "Pad Y",
        PadButton.LeftShoulder => "Pad LB",
        PadButton.RightShoulder => "Pad RB",
        PadButton.Back => "Pad Back",
        PadButton.Start => "Pad Start",
        PadButton.DpadUp => "Pad Up",
        PadButton.DpadDown => "Pad Down",
        PadButton.DpadLeft => "Pad Left",
        PadButton.DpadRight => "Pad Right",
        _ => pad.ToString(),
    };

    /// <summary>A binding as it is stored: keys, a bar, pad buttons ("W,Up|South").</summary>
    public static string Write(ActionBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        return string.Join(",", binding.Keys) + "|" + string.Join(",", binding.Pads);
    }

    /// <summary>Reads a stored binding; false for anything but keys and pad buttons by name (a damaged store).</summary>
    public static bool TryRead(string text, out ActionBinding binding)
    {
        binding = ActionBinding.Of([]);
        ArgumentNullException.ThrowIfNull(text);
        var halves = text.Split('|');
        if (halves.Length != 2)
        {
            return false;
        }
        var keys = ImmutableArray.CreateBuilder<Key>();
        var pads = ImmutableArray.CreateBuilder<PadButton>();
        foreach (var name in Names(halves[0]))
        {
            if (!IsName(name) || !Enum.TryParse<Key>(name, out var key) || !Enum.IsDefined(key) || key == Key.None || keys.Contains(key))
            {
                return false;
            }
            keys.Add(key);
        }
        foreach (var name in Names(halves[1]))
        {
            if (!IsName(name) || !Enum.TryParse<PadButton>(name, out var pad) || !Enum.IsDefined(pad) || pads.Contains(pad))
            {
                return false;
            }
            pads.Add(pad);
        }
        binding = new ActionBinding(keys.ToImmutable(), pads.ToImmutable());
        return true;
    }

    // Names only: a number would parse as any value of the enum.
    private static bool IsName(string name) => name.Length > 0 && char.IsAsciiLetter(name[0]) && name.All(char.IsAsciiLetterOrDigit);

    private static IEnumerable<string> Names(string list) => list.Length == 0 ? [] : list.Split(',');

    private static bool Same(ActionBinding a, ActionBinding b) => a.Keys.SequenceEqual(b.Keys) && a.Pads.SequenceEqual(b.Pads);
}
