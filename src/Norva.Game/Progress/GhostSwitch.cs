namespace Norva.Game.Progress;

/// <summary>The settings switch that shows or hides the ghost car (shown unless turned off).</summary>
public static class GhostSwitch
{
    public static bool IsOn(PreferenceStore prefs) => prefs.GetString(ProgressKeys.Ghost) != ProgressKeys.GhostOff;

    public static void Flip(PreferenceStore prefs) =>
        prefs.SetString(ProgressKeys.Ghost, IsOn(prefs) ? ProgressKeys.GhostOff : ProgressKeys.GhostOn);

    public static string Caption(PreferenceStore prefs) => IsOn(prefs) ? "GHOST ON" : "GHOST OFF";
}
