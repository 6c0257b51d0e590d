using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Game.Progress;

/// <summary>
/// The stars and the best time on the tiles of a level list, above and below the level's
/// number; blank for a level not completed yet. They follow the store, so a list opened after
/// a run shows that run.
/// </summary>
public sealed class LevelBadges : Component
{
    /// <summary>The mode the list is of; null: the mode chosen in the menu ("Mode").</summary>
    public string? Mode;

    public int[] Levels = [];
    public Label[] StarLabels = [];
    public Label[] TimeLabels = [];

    private int[] _shown = [];
    private string? _shownMode;
    private string[] _starKeys = [];
    private string[] _timeKeys = [];

    /// <summary>Puts a badge pair on each tile; <paramref name="levels"/>[i] is the level tile i opens.</summary>
    public static LevelBadges Add(GameEngine e, GameObject host, IReadOnlyList<GameObject> tiles, IReadOnlyList<int> levels, string? mode)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(tiles);
        var stars = new Label[tiles.Count];
        var times = new Label[tiles.Count];
        for (int i = 0; i < tiles.Count; i++)
        {
            float size = tiles[i].GetComponent<RectTransform>()?.SizeDelta.X ?? 100f;
            stars[i] = UiKit.Text(e, tiles[i], "BadgeStars", Anchor.TopCentre, new Vector2(0, 1), new Vector2(size, size * 0.28f), "", MathF.Min(26f, size * 0.26f));
            stars[i].Color = Color.FromHex("#F2C94C");
            times[i] = UiKit.Text(e, tiles[i], "BadgeTime", Anchor.BottomCentre, new Vector2(0, -2), new Vector2(size, size * 0.24f), "", MathF.Min(21f, size * 0.21f));
        }
        return host.AddComponent(new LevelBadges { Mode = mode, Levels = [.. levels], StarLabels = stars, TimeLabels = times });
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var mode = Mode ?? Prefs.GetString(PrefKeys.Mode);
        if (mode != _shownMode || _shown.Length != Levels.Length)
        {
            // Keys are made once a mode, so an open list reads the store without building strings.
            _shownMode = mode;
            _shown = new int[Levels.Length];
            Array.Fill(_shown, -1);
            _starKeys = [.. Levels.Select(l => ProgressKeys.Stars(mode, l))];
            _timeKeys = [.. Levels.Select(l => ProgressKeys.BestTime(mode, l))];
        }
        for (int i = 0; i < Levels.Length; i++)
        {
            int stars = Math.Clamp(Prefs.GetInt(_starKeys[i]), 0, StarRule.Most);
            int ms = Math.Clamp(Prefs.GetInt(_timeKeys[i]), 0, 99_999_999);
            int key = ms * 4 + stars;
            if (_shown[i] == key)
            {
                continue;
            }
            _shown[i] = key;
            StarLabels[i].Text = stars > 0 ? StarRule.Show(stars) : "";
            TimeLabels[i].Text = ms > 0 ? ProgressBook.Clock(ms / 1000f) : "";
        }
    }
}
