namespace Norva.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A rectangle or picture (an <see cref="Image"/>).</summary>
    Rect,

    /// <summary>A text (a <see cref="Label"/>).</summary>
    Text,
}

/// <summary>
/// One thing for the window to draw, in window pixels (origin top-left, y down). Colours already
/// carry the widget's state tint and the opacity of its canvas groups.
/// </summary>
public readonly record struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }

    /// <summary>The widget's whole rectangle (the wrap box of a text).</summary>
    public UiRect Rect { get; init; }

    public Color Color { get; init; }

    /// <summary>Picture to stretch over the rectangle; null draws a plain colour.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Whether only part of the picture shows (see <see cref="FillMethod"/> and <see cref="FillAmount"/>).</summary>
    public bool Filled { get; init; }

    /// <summary>
    /// Horizontal fills from the left edge, Vertical from the bottom edge, Radial360 clockwise
    /// from the top (12 o'clock) around the centre.
    /// </summary>
    public FillMethod FillMethod { get; init; }

    /// <summary>0..1 of the rectangle shown; 1 for unfilled images.</summary>
    public float FillAmount { get; init; }

    /// <summary>
    /// The part of the rectangle to draw for unfilled, horizontal and vertical images (the whole
    /// rectangle for radial ones, which the window cuts into a sector).
    /// </summary>
    public UiRect VisibleRect { get; init; }

    /// <summary>The texture region matching <see cref="VisibleRect"/>, in 0..1 (v down from the top).</summary>
    public UiRect Uv { get; init; }

    public float CornerRadius { get; init; }

    public string Text { get; init; }

    /// <summary>Font size in window pixels.</summary>
    public float FontSize { get; init; }

    public TextAlign Alignment { get; init; }

    public bool Wrap { get; init; }

    public bool Outline { get; init; }

    public Color OutlineColor { get; init; }

    /// <summary>Caret position (characters before it) when the text is being edited, otherwise -1.</summary>
    public int CaretIndex { get; init; }

    public int CanvasSortOrder { get; init; }

    /// <summary>The object the item came from (for debugging overlays).</summary>
    public GameObject Source { get; init; }
}

/// <summary>
/// The UI of one frame, back to front. Reused between calls: read it before the next build.
/// </summary>
public sealed class UiDrawList
{
    internal readonly List<UiDrawItem> ItemList = [];

    /// <summary>Back to front: draw in this order.</summary>
    public IReadOnlyList<UiDrawItem> Items => ItemList;

    public int Count => ItemList.Count;

    /// <summary>The items without an enumerator; valid until the next build.</summary>
    public ReadOnlySpan<UiDrawItem> AsSpan() => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ItemList);

    public UiDrawItem this[int index] => ItemList[index];

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; internal set; }

    public System.Numerics.Vector2 WindowSize { get; internal set; }

    /// <summary>Index of the first text item showing exactly this string, or -1 (for tests and tools).</summary>
    public int IndexOfText(string text)
    {
        for (int i = 0; i < ItemList.Count; i++)
        {
            if (ItemList[i].Kind == UiDrawKind.Text && ItemList[i].Text == text)
            {
                return i;
            }
        }
        return -1;
    }
}
