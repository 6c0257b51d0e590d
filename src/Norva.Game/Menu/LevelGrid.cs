using System.Numerics;

namespace Norva.Game.Menu;

/// <summary>
/// Lays out the level panel's tiles in centred rows, counting only the tiles the chosen mode
/// shows, so a mode with few levels sits in the middle rather than at the left of a wide grid.
/// </summary>
public sealed class LevelGrid : Component
{
    /// <summary>The level-1 button, always shown.</summary>
    public GameObject First = null!;

    /// <summary>Tile i: the open and the locked look of level i + 2, at the same spot.</summary>
    public GameObject[] Open = [];

    public GameObject[] Locked = [];

    /// <summary>The panel's START button, where Down goes from the last row.</summary>
    public Button? StartButton;

    public int MaxColumns = 7;

    public float Pitch = 124f;

    /// <summary>Centre of the first row, from the panel's centre.</summary>
    public float Top = -70f;

    private int _laidFor = -1;

    // Laid out as the panel opens, so the first press lands where the tile is drawn.
    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    private void Arrange()
    {
        int shown = 1;
        while (shown - 1 < Open.Length && (Open[shown - 1].ActiveSelf || Locked[shown - 1].ActiveSelf))
        {
            shown++;
        }
        int rows = (shown + MaxColumns - 1) / MaxColumns;
        int columns = (shown + rows - 1) / rows;
        // Down from a level with no open level under it is START once a level is chosen (the
        // lock state may change while the layout does not).
        for (int n = 0; n < shown; n++)
        {
            int below = n + columns;
            bool openBelow = below < shown && Open[below - 1].ActiveSelf;
            if (Tile(n).GetComponent<Button>() is { } button)
            {
                button.DownTo = openBelow ? null : StartButton;
            }
        }
        if (shown == _laidFor)
        {
            return;
        }
        _laidFor = shown;
        for (int n = 0; n < shown; n++)
        {
            int row = n / columns;
            int inRow = Math.Min(columns, shown - row * columns);
            var at = new Vector2((n % columns - (inRow - 1) / 2f) * Pitch, Top + row * Pitch);
            Place(Tile(n), at);
            if (n > 0)
            {
                Place(Locked[n - 1], at);
            }
        }
    }

    private GameObject Tile(int n) => n == 0 ? First : Open[n - 1];

    private static void Place(GameObject tile, Vector2 at)
    {
        if (tile.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = at;
        }
    }
}
