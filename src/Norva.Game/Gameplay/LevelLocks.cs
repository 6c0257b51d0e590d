using Norva.Game.Core;

namespace Norva.Game.Gameplay;

/// <summary>
/// The level list's lock state, as the menu's and the gameplay's lists both show it: entry i is
/// level i + 2 (level 1 is always open and has no entry), open once its unlock key holds any
/// text; entries past the series' last level are hidden.
/// </summary>
public static class LevelLocks
{
    public static void Show(PreferenceStore prefs, string prefix, GameObject[] levels, GameObject[] locked, int total = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(locked);
        for (int i = 0; i < levels.Length; i++)
        {
            bool inSeries = i < total - 1;
            bool open = inSeries && prefs.GetString(PrefKeys.Numbered(prefix, i + 2)).Length > 0;
            locked[i].SetActive(inSeries && !open);
            levels[i].SetActive(open);
        }
    }
}
