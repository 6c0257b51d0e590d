using System.Numerics;

namespace Norva.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// A widget's rectangle in window pixels for a window of the given size; false when the
    /// object is not under a canvas.
    /// </summary>
    public bool TryGetRect(GameObject obj, Vector2 windowSize, out UiRect rect) =>
        TryRect(obj, windowSize, ScaleFor(windowSize), out rect);

    /// <summary>The same, for the window size the input state reports.</summary>
    public bool TryGetRect(GameObject obj, out UiRect rect) => TryGetRect(obj, _engine.Input.ScreenSize, out rect);

    private static bool TryRect(GameObject obj, Vector2 window, float scale, out UiRect rect)
    {
        if (obj.Parent is null || obj.Parent.GetComponentInParent<Canvas>() is null)
        {
            // A root canvas (or a loose object) covers the window.
            rect = new UiRect(0, 0, window.X, window.Y);
            return obj.GetComponent<Canvas>() is not null;
        }
        if (!TryRect(obj.Parent, window, scale, out var parent))
        {
            rect = default;
            return false;
        }
        var rt = obj.GetComponent<RectTransform>();
        rect = rt is null ? parent : Place(rt, parent, scale);
        return true;
    }

    /// <summary>Places a rectangle inside its parent's: anchors span part of the parent, the pivot sits at the anchored position.</summary>
    internal static UiRect Place(RectTransform rt, UiRect parent, float scale)
    {
        float ax0 = parent.X + rt.AnchorMin.X * parent.Width;
        float ax1 = parent.X + rt.AnchorMax.X * parent.Width;
        float ay0 = parent.Y + rt.AnchorMin.Y * parent.Height;
        float ay1 = parent.Y + rt.AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + rt.SizeDelta.X * scale;
        float h = ay1 - ay0 + rt.SizeDelta.Y * scale;
        float px = ax0 + (ax1 - ax0) * rt.Pivot.X + rt.AnchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * rt.Pivot.Y + rt.AnchoredPosition.Y * scale;
        return new UiRect(px - rt.Pivot.X * w, py - rt.Pivot.Y * h, w, h);
    }

    /// <summary>Fills the node list in draw order (canvas sort order, then hierarchy order).</summary>
    private void Layout(Vector2 window)
    {
        // Most frames change nothing on the canvases: keep the last layout then.
        if (_laidOut && window == _laidWindow && _laidHierarchy == _engine.HierarchyVersion && _laidSettings == _engine.LayoutVersion)
        {
            return;
        }
        _laidOut = true;
        _laidWindow = window;
        _laidHierarchy = _engine.HierarchyVersion;
        _laidSettings = _engine.LayoutVersion;
        _scale = ScaleFor(window);
        _nodes.Clear();
        _tintOf.Clear();
        _placeholderOf.Clear();
        _textOf.Clear();
        _roots.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && (c.GameObject.Parent?.GetComponentInParent<Canvas>() is null))
            {
                _roots.Add(c);
            }
        }
        _roots.Sort(s_canvasOrder);
        var screen = new UiRect(0, 0, window.X, window.Y);
        foreach (var canvas in _roots)
        {
            Visit(canvas.GameObject, screen, new State(1f, true, true, null, canvas.SortOrder), isRoot: true);
        }
        foreach (var n in _nodes)
        {
            if (n.Own is { } s)
            {
                // The widget's own graphic carries its state tint unless it names another.
                var target = s.TargetGraphic ?? n.Graphic;
                if (target is not null)
                {
                    _tintOf.TryAdd(target, (s, n.State.Interactable));
                }
                if (s is InputField f)
                {
                    if (f.Placeholder is not null)
                    {
                        _placeholderOf.TryAdd(f.Placeholder, f);
                    }
                    if (f.TextComponent is not null)
                    {
                        _textOf.TryAdd(f.TextComponent, f);
                    }
                }
            }
        }
    }

    private void Visit(GameObject o, UiRect parentRect, State state, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var rect = parentRect;
        Graphic? firstGraphic = null;
        Selectable? own = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !isRoot:
                    rect = Place(rt, parentRect, _scale);
                    break;
                case CanvasGroup g when g.Enabled:
                    state = state with
                    {
                        Alpha = state.Alpha * g.Alpha,
                        Blocks = state.Blocks && g.BlocksRaycasts,
                        Interactable = state.Interactable && g.Interactable,
                    };
                    break;
                case Selectable s when own is null && !s.IsDestroyed:
                    own = s;
                    break;
            }
        }
        if (own is not null)
        {
            state = state with { Selectable = own };
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                firstGraphic ??= g;
                _nodes.Add(new Node(o, rect, g, own, state));
            }
        }
        if (own is not null && firstGraphic is null)
        {
            // A widget with nothing drawn still takes the pointer over its rectangle.
            _nodes.Add(new Node(o, rect, null, own, state));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], rect, state, isRoot: false);
        }
    }

    private static bool Allows(in Node n, Selectable s) =>
        s.Interactable && s.IsActiveAndEnabled && n.State.Interactable;

    /// <summary>The widget that a press at this point (window pixels) goes to, or null when none or something blocks it.</summary>
    private Selectable? HitTest(Vector2 point) => HitTest(point, out _);

    private Selectable? HitTest(Vector2 point, out GameObject? over)
    {
        over = null;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (!n.State.Blocks)
            {
                continue;
            }
            if (n.Graphic is not null && !n.Graphic.RaycastTarget)
            {
                continue;
            }
            if (!n.Rect.Contains(point))
            {
                continue;
            }
            over = n.Obj;
            var s = n.State.Selectable;
            return s is not null && Allows(n, s) ? s : null;
        }
        return null;
    }

    /// <summary>The widget a press at this point would reach now, for tools and tests.</summary>
    public Selectable? WidgetAt(Vector2 windowPoint)
    {
        Layout(_engine.Input.ScreenSize);
        return HitTest(windowPoint);
    }
}
