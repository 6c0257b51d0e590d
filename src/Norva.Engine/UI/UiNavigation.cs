using System.Numerics;

namespace Norva.Engine.UI;

/// <summary>
/// Keyboard and gamepad walking of the widgets a scene opts in to: arrows and the d-pad move the
/// focus to the nearest widget that way, Tab and Shift+Tab go in reading order, Enter, Space and
/// the pad's South button press the focused widget. Only widgets a click could reach count, so a
/// panel on top keeps the focus to itself. The focus ring shows while the keyboard or the pad was
/// used last; the pointer hides it.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<(Selectable Widget, UiRect Rect)> _reachable = [];

    /// <summary>Switched on by scenes walked with the keyboard and a gamepad (menus); every scene load switches it off.</summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>The widget a press of Enter goes to.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The focus ring is drawn: a focused widget, and the keyboard or the pad was used last.</summary>
    public bool FocusVisible => Focused is not null && _engine.Input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    /// <summary>Colour of the ring drawn round the focused widget: cool, so it never reads as the yellow mark of a chosen option.</summary>
    public Color FocusColor { get; set; } = Color.FromHex("#7FDBFF");

    /// <summary>
    /// Puts the focus on a widget (a card's main button as the card opens), so the next Enter,
    /// Space or South presses it; it holds while keyboard navigation is on and a click could reach it.
    /// </summary>
    public void FocusOn(Selectable? widget) => Focused = widget;

    /// <summary>The widgets a click could reach now, in reading order (for tools and tests).</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        Layout(_engine.Input.ScreenSize);
        CollectReachable();
        return [.. _reachable.Select(r => r.Widget)];
    }

    private void ResetNavigation()
    {
        KeyboardNavigation = false;
        Focused = null;
        _reachable.Clear();
    }

    private void Navigate(InputState input)
    {
        if (!KeyboardNavigation)
        {
            Focused = null;
            return;
        }
        CollectReachable();
        if (Focused is not null && _reachable.FindIndex(r => r.Widget == Focused) < 0)
        {
            Focused = null;
        }
        bool keys = input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;
        Vector2? way = null;
        if (input.WasPressed(InputAction.NavigateUp))
        {
            way = -Vector2.UnitY;
        }
        else if (input.WasPressed(InputAction.NavigateDown))
        {
            way = Vector2.UnitY;
        }
        else if (input.WasPressed(InputAction.NavigateLeft))
        {
            way = -Vector2.UnitX;
        }
        else if (input.WasPressed(InputAction.NavigateRight))
        {
            way = Vector2.UnitX;
        }
        bool tab = input.GetKeyDown(Key.Tab);
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool submit = input.WasPressed(InputAction.Confirm);
        if (_reachable.Count == 0)
        {
            return;
        }
        if (Focused is null)
        {
            // A panel just opened (or the first key): land on its first widget. Enter presses it
            // only when the panel marks it as the one to start on (its main button).
            if (keys && (way is not null || tab || submit || input.Events.Count == 0))
            {
                Focused = First();
                if (submit && Focused.FocusFirst)
                {
                    Submit(Focused);
                }
            }
            return;
        }
        if (tab)
        {
            int i = _reachable.FindIndex(r => r.Widget == Focused);
            int n = _reachable.Count;
            Focused = _reachable[((i + (back ? -1 : 1)) % n + n) % n].Widget;
        }
        else if (way is { } w)
        {
            var chosen = w == Vector2.UnitY ? Focused.DownTo : null;
            Focused = (chosen is not null && _reachable.FindIndex(r => r.Widget == chosen) >= 0 ? chosen : Nearest(w)) ?? Focused;
        }
        else if (submit)
        {
            Submit(Focused);
        }
    }

    private Selectable First()
    {
        foreach (var (widget, _) in _reachable)
        {
            if (widget.FocusFirst)
            {
                return widget;
            }
        }
        return _reachable[0].Widget;
    }

    /// <summary>The closest reachable widget whose centre lies that way, preferring ones straight in line.</summary>
    private Selectable? Nearest(Vector2 way)
    {
        var from = _reachable.Find(r => r.Widget == Focused).Rect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (widget, rect) in _reachable)
        {
            var d = rect.Center - from;
            float along = Vector2.Dot(d, way);
            if (widget == Focused || along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = widget;
            }
        }
        return best;
    }

    /// <summary>What a press and release of the pointer would do on the widget.</summary>
    private void Submit(Selectable widget)
    {
        switch (widget)
        {
            case Button b:
                CurrentSelected = b.GameObject;
                Guard(b, "press", static x => ((Button)x).OnDown.Invoke());
                Guard(b, "release", static x => ((Button)x).OnUp.Invoke());
                Click(b);
                break;
            case Toggle t:
                CurrentSelected = t.GameObject;
                Guard(t, "value change", static x => ((Toggle)x).IsOn = !((Toggle)x).IsOn);
                break;
            case InputField f:
                CurrentSelected = f.GameObject;
                Focus(f);
                break;
        }
    }

    private void CollectReachable()
    {
        _reachable.Clear();
        foreach (var n in _nodes)
        {
            if (n.Own is not { } s || s is not (Button or Toggle or InputField) || !Allows(n, s))
            {
                continue;
            }
            if (_reachable.FindIndex(r => r.Widget == s) >= 0 || HitTest(n.Rect.Center) != s)
            {
                continue;
            }
            _reachable.Add((s, n.Rect));
        }
        _reachable.Sort(static (a, b) =>
        {
            // Rows first: widgets whose middles are within half a widget's height share a row.
            float dy = a.Rect.Center.Y - b.Rect.Center.Y;
            float band = MathF.Min(a.Rect.Height, b.Rect.Height) / 2f;
            if (MathF.Abs(dy) > band)
            {
                return dy < 0 ? -1 : 1;
            }
            return a.Rect.Center.X.CompareTo(b.Rect.Center.X);
        });
    }

    private void AddFocusRing(List<UiDrawItem> items)
    {
        if (!FocusVisible || !KeyboardNavigation)
        {
            return;
        }
        UiRect? at = null;
        int order = 0;
        foreach (var n in _nodes)
        {
            if (n.Own == Focused)
            {
                at = n.Rect;
                order = n.State.SortOrder;
                break;
            }
        }
        if (at is not { } r)
        {
            return;
        }
        float t = MathF.Max(2f, 4f * _scale);
        float g = 3f * _scale;
        var outer = new UiRect(r.X - g - t, r.Y - g - t, r.Width + 2 * (g + t), r.Height + 2 * (g + t));
        UiRect[] sides =
        [
            new(outer.X, outer.Y, outer.Width, t),
            new(outer.X, outer.YMax - t, outer.Width, t),
            new(outer.X, outer.Y + t, t, outer.Height - 2 * t),
            new(outer.XMax - t, outer.Y + t, t, outer.Height - 2 * t),
        ];
        foreach (var side in sides)
        {
            items.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Rect,
                Rect = side,
                VisibleRect = side,
                Uv = new UiRect(0, 0, 1, 1),
                Color = FocusColor,
                FillAmount = 1f,
                Text = "",
                CaretIndex = -1,
                CanvasSortOrder = order,
                Source = Focused!.GameObject,
            });
        }
    }
}
