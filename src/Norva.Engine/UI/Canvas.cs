using System.Numerics;

namespace Norva.Engine.UI;

/// <summary>
/// A layer of widgets laid out on a 1280x720 reference (origin top-left, y down) and scaled to
/// the window. Higher sort orders draw on top and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public static readonly Vector2 ReferenceSize = new(1280, 720);

    public int SortOrder
    {
        get => _sortOrder;
        set => SetLayout(ref _sortOrder, value);
    }

    protected internal override void OnEnable() => Engine.UI.Register(this);

    protected internal override void OnDisable() => Engine.UI.Unregister(this);
}

/// <summary>Fades and blocks a widget subtree as a whole.</summary>
public sealed class CanvasGroup : Component
{
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private float _alpha = 1f;

    /// <summary>Opacity multiplied into every widget below, clamped to 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => SetLayout(ref _alpha, MathUtil.Clamp01(value));
    }

    public bool Interactable
    {
        get => _interactable;
        set => SetLayout(ref _interactable, value);
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => SetLayout(ref _blocksRaycasts, value);
    }
}

/// <summary>
/// Where a widget sits relative to its parent's rectangle: anchors (0..1 of the parent), a pivot
/// (0..1 of itself), an offset of the pivot from the anchor point, and a size added to the anchor span.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayout(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayout(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetLayout(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayout(ref _sizeDelta, value);
    }

    /// <summary>
    /// Pins the widget to one point of its parent (see <see cref="Anchor"/>): its pivot, the anchor
    /// point unless given, sits <paramref name="offset"/> reference pixels from it, at a fixed size.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }
}
