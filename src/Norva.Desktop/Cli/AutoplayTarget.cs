/*
 * Turns the text of --autoplay into a mode and level that AutoplayRunner can play, or into the All
 * marker, which it expands to the full list, and back into text.
 */
using System.Globalization;

namespace Norva.Desktop.Cli;

/// <summary>A mode and level for the autopilot, written MODE:N (Wash:3), or "all" for every level of every mode.</summary>
public readonly record struct AutoplayTarget(string Mode, int Level)
{
    public const string AllText = "all";

    /// <summary>Modes the autopilot knows how to play.</summary>
    public static IReadOnlyList<string> Modes => Norva.Game.Autopilot.Autopilot.Modes;

    /// <summary>Every level of every mode, in a row.</summary>
    public static readonly AutoplayTarget All = new(AllText, 0);

    /// <summary>
    /// An exact comparison is enough, because TryParse answers "ALL" or "All" with the All value
    /// itself.
    /// </summary>
    public bool IsAll => Mode == AllText;

    public static bool TryParse(string text, out AutoplayTarget target, out string error)
    {
        target = default;
        if (string.Equals(text, AllText, StringComparison.OrdinalIgnoreCase))
        {
            target = All;
            error = "";
            return true;
        }
        // Exactly two parts are wanted, so "Wash" and "Wash:3:1" both fail here, as does ":3" with
        // its empty mode.
        var parts = text.Split(':');
        if (parts.Length != 2 || parts[0].Length == 0)
        {
            error = $"needs MODE:N, e.g. Wash:3, or all: '{text}'";
            return false;
        }
        // Case is ignored, but the list's own spelling is kept, so "wash:3" becomes Wash:3 in
        // verdicts and lookups.
        var mode = Modes.FirstOrDefault(m => string.Equals(m, parts[0], StringComparison.OrdinalIgnoreCase));
        if (mode is null)
        {
            error = $"knows the modes {string.Join(", ", Modes)}: '{parts[0]}'";
            return false;
        }
        // NumberStyles.None takes digits alone: "+3", "-1" and " 3" do not parse, and 0 falls to
        // the range test. The mode's highest level is not checked here.
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            error = $"needs a level number from 1: '{parts[1]}'";
            return false;
        }
        target = new AutoplayTarget(mode, level);
        error = "";
        return true;
    }

    public override string ToString() => IsAll ? AllText : string.Create(CultureInfo.InvariantCulture, $"{Mode}:{Level}");
}
