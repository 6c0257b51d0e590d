using System.Numerics;

namespace Norva.Game.Scenes;

/// <summary>
/// Widget helpers for the game's canvases. Positions are reference pixels (1280x720, y down)
/// from an anchor point of the parent (<see cref="Anchor"/>).
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#F5F7FA");
    public static readonly Color Card = Color.FromHex("#1E2A38").WithAlpha(0.94f);

    /// <summary>A modal card: solid, so the buttons behind it do not read through.</summary>
    public static readonly Color SolidCard = Card.WithAlpha(1f);

    public static readonly Color Shade = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Blue = Color.FromHex("#2F80ED");
    public static readonly Color Green = Color.FromHex("#27AE60");
    public static readonly Color Red = Color.FromHex("#EB5757");
    public static readonly Color Amber = Color.FromHex("#F2994A");
    public static readonly Color Grey = Color.FromHex("#5B6672");

    private const string CaptionName = "Caption";
    private const string MessageName = "Message";

    public static GameObject Canvas(GameEngine e, string name, int sortOrder, GameObject? parent = null)
    {
        var o = e.Create(name, parent);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<RectTransform>().Fill();
        return o;
    }

    public static GameObject Widget(GameEngine e, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = e.Create(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        return o;
    }

    /// <summary>A full-window panel with a dimmed backdrop that keeps clicks off what lies below.</summary>
    public static GameObject Panel(GameEngine e, GameObject parent, string name, bool active = false)
    {
        var o = e.Create(name, parent);
        o.AddComponent<RectTransform>().Fill();
        o.AddComponent<Image>().Color = Shade;
        o.SetActive(active);
        return o;
    }

    public static Image Box(GameEngine e, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float corner = 18f)
    {
        var image = Widget(e, parent, name, anchor, offset, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A card in the card colour that keeps the clicks landing on it from what lies below.</summary>
    public static GameObject CardBox(GameEngine e, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var card = Widget(e, parent, name, anchor, offset, size);
        var image = card.AddComponent<Image>();
        image.Color = Card;
        image.CornerRadius = 28f;
        return card;
    }

    public static Label Text(GameEngine e, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = Widget(e, parent, name, anchor, offset, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = Ink;
        label.Outline = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label filling its parent widget.</summary>
    public static Label FillText(GameEngine e, GameObject parent, string name, string text, float fontSize, Color color)
    {
        var o = e.Create(name, parent);
        o.AddComponent<RectTransform>().Fill();
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Outline = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button named after what it calls, with its caption centred on it.</summary>
    public static Button Button(GameEngine e, GameObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Color color, params Action[] operations)
    {
        var o = Widget(e, parent, name, anchor, offset, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = MathF.Min(size.X, size.Y) / 3f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        foreach (var op in operations)
        {
            button.OnClick.AddListener(op);
        }
        var label = Text(e, o, CaptionName, Anchor.Centre, Vector2.Zero, size, caption, MathF.Min(26f, size.Y * 0.45f));
        label.Wrap = false;
        return button;
    }

    /// <summary>The label a <see cref="Button"/> made here shows its caption on.</summary>
    public static Label CaptionOf(Button button) =>
        button.GameObject.FindChild(CaptionName)?.GetComponent<Label>()
        ?? throw new InvalidOperationException($"{button.GameObject.Name} has no caption");

    /// <summary>The message label of a card made by <see cref="CardWithTitle"/> on the panel.</summary>
    public static Label MessageOf(GameObject panel) =>
        panel.FindChild(MessageName)?.GetComponent<Label>()
        ?? throw new InvalidOperationException($"{panel.Name} has no card message");

    /// <summary>
    /// Square cells for a list of <paramref name="count"/> entries laid out row by row inside a
    /// box of <paramref name="box"/> reference pixels centred on <paramref name="centre"/>: the
    /// column count that gives the largest cells (at most <paramref name="maxCell"/>), the last
    /// row centred. The canvas scales uniformly, so what fits here fits at every window size.
    /// </summary>
    public static (Vector2[] Centres, float Cell) Grid(int count, Vector2 centre, Vector2 box, float maxCell, float gap)
    {
        if (count <= 0)
        {
            return ([], maxCell);
        }
        int columns = 1;
        float cell = 0f;
        for (int c = 1; c <= count; c++)
        {
            int r = (count + c - 1) / c;
            float fit = MathF.Min(maxCell, MathF.Min((box.X - (c - 1) * gap) / c, (box.Y - (r - 1) * gap) / r));
            if (fit > cell + 0.01f)
            {
                (cell, columns) = (fit, c);
            }
        }
        int rows = (count + columns - 1) / columns;
        var centres = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / columns;
            int inRow = Math.Min(columns, count - row * columns);
            centres[i] = centre + new Vector2((i % columns - (inRow - 1) / 2f) * (cell + gap), (row - (rows - 1) / 2f) * (cell + gap));
        }
        return (centres, cell);
    }

    /// <summary>
    /// Gives the button named <paramref name="name"/> under <paramref name="parent"/> the chosen
    /// look while <paramref name="isChosen"/> holds (one of a set of alternatives).
    /// </summary>
    public static ChoiceMark MarkChoice(GameObject parent, string name, Func<bool> isChosen, float margin = 5f, float thickness = 5f)
    {
        var button = parent.FindChild(name) ?? throw new InvalidOperationException($"{parent.Name} has no button {name}");
        return button.AddComponent(new ChoiceMark { IsChosen = isChosen, Margin = margin, Thickness = thickness });
    }

    /// <summary>A centred card with a title and a message, for panels.</summary>
    public static void CardWithTitle(GameEngine e, GameObject panel, string title, string message, Color accent, float height = 360f)
    {
        var centre = Anchor.Centre;
        Box(e, panel, "Card", centre, Vector2.Zero, new Vector2(620, height), SolidCard, 28f);
        Box(e, panel, "Accent", centre, new Vector2(0, -height / 2f + 6f), new Vector2(620, 12), accent, 6f);
        Text(e, panel, "Title", centre, new Vector2(0, -height / 2f + 60f), new Vector2(580, 60), title, 46f);
        Text(e, panel, MessageName, centre, new Vector2(0, -height / 2f + 130f), new Vector2(560, 70), message, 24f);
    }

    /// <summary>Buttons in a row across the lower part of a card, returned left to right.</summary>
    public static Button[] ButtonRow(GameEngine e, GameObject panel, float y, params (string Name, string Caption, Color Color, Action[] Operations)[] buttons)
    {
        const float width = 170f;
        const float gap = 16f;
        float total = buttons.Length * width + (buttons.Length - 1) * gap;
        var row = new Button[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, color, ops) = buttons[i];
            float x = -total / 2f + width / 2f + i * (width + gap);
            row[i] = Button(e, panel, name, caption, Anchor.Centre, new Vector2(x, y), new Vector2(width, 64), color, ops);
        }
        return row;
    }
}
