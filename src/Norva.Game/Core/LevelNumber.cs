using System.Globalization;

namespace Norva.Game.Core;

/// <summary>The level being played, as the gameplay rules read it from "Level".</summary>
public static class LevelNumber
{
    /// <summary>
    /// Reads "Level" as text and parses it as a decimal integer. The menu only stores level
    /// button names, so anything else is a damaged store: the message says what was found.
    /// </summary>
    public static int ReadText(PreferenceStore prefs)
    {
        var text = prefs.GetString(PrefKeys.Level);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
        {
            return level;
        }
        throw new FormatException($"the stored level \"{text}\" is not a level number");
    }

    /// <summary>Integer read of "Level": the store converts the menu's text "3" to 3.</summary>
    public static int ReadInt(PreferenceStore prefs) => prefs.GetInt(PrefKeys.Level);
}
