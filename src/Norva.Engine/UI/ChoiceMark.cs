using System.Numerics;

namespace Norva.Engine.UI;

/// <summary>
/// The "this one is on" look for a button among alternatives (weather, view, control scheme):
/// a bright frame round the chosen button, the others shown a little
/// dimmer. Either set <see cref="Chosen"/>, or give <see cref="IsChosen"/> and the mark follows
/// it every frame, so a choice made elsewhere (a key, another panel, a saved setting) shows too.
/// </summary>
public sealed class ChoiceMark : Component
{
    private GameObject? _frame;
    private bool _chosen;
    private bool _shown;
    private bool _first = true;

    /// <summary>Asked each frame when set; wins over <see cref="Chosen"/>.</summary>
    public Func<bool>? IsChosen { get; set; }

    public bool Chosen
    {
        get => _chosen;
        set => _chosen = value;
    }

    public Color FrameColor { get; set; } = Color.FromHex("#FFD23F");

    /// <summary>Tint of a button that is not the chosen one.</summary>
    public Color OffTint { get; set; } = new(0.62f, 0.64f, 0.68f);

    public float Thickness { get; set; } = 5f;

    /// <summary>Gap between the button's edge and the frame, in reference pixels.</summary>
    public float Margin { get; set; } = 5f;

    /// <summary>Whether the mark shows now (after this frame's check).</summary>
    public bool Shown => _shown;

    protected internal override void Awake()
    {
        var e = Engine;
        _frame = e.Create("ChosenFrame", GameObject);
        var rt = _frame.AddComponent<RectTransform>().Fill();
        float grow = 2f * (Margin + Thickness);
        rt.SizeDelta = new Vector2(grow, grow);
        Bar("Top", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Thickness));
        Bar("Bottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, Thickness));
        Bar("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(Thickness, 0));
        Bar("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(Thickness, 0));
        _frame.SetActive(false);
    }

    private void Bar(string name, Vector2 min, Vector2 max, Vector2 size)
    {
        var bar = Engine.Create(name, _frame);
        var rt = bar.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = size;
        var image = bar.AddComponent<Image>();
        image.Color = FrameColor;
        image.CornerRadius = Thickness / 2f;
        image.RaycastTarget = false;
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void LateUpdate() => Refresh();

    private void Refresh()
    {
        bool on = IsChosen?.Invoke() ?? _chosen;
        _chosen = on;
        if (on == _shown && !_first)
        {
            return;
        }
        _first = false;
        _shown = on;
        _frame?.SetActive(on);
        if (GetComponent<Selectable>() is { } s)
        {
            s.NormalColor = on ? Color.White : OffTint;
        }
    }
}
