using System.Numerics;

namespace Norva.Engine.UI;

/// <summary>
/// Lays out the canvases, routes the pointer and keyboard to widgets (in BeforeUpdate, so the
/// game's Update sees this frame's clicks) and builds the draw list the window paints.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    private static readonly CanvasOrder s_canvasOrder = new();

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private readonly List<Node> _nodes = [];
    private readonly Dictionary<Graphic, (Selectable Widget, bool GroupAllows)> _tintOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Graphic, InputField> _placeholderOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Graphic, InputField> _textOf = new(ReferenceEqualityComparer.Instance);
    private readonly UiDrawList _drawList = new();
    private Selectable? _hovered;
    private Selectable? _pressed;
    private float _scale = 1f;

    // What the node list was laid out for: it stands while none of these moved on.
    private bool _laidOut;
    private Vector2 _laidWindow;
    private long _laidHierarchy;
    private long _laidSettings;

    internal UiSystem(GameEngine engine) => _engine = engine;

    internal GameEngine Engine => _engine;

    /// <summary>The element pressed last (a level button's name is read from here).</summary>
    public GameObject? CurrentSelected { get; set; }

    /// <summary>The text input that keyboard typing goes to, if any.</summary>
    public InputField? FocusedInput { get; private set; }

    /// <summary>The widget under the pointer after this frame's routing.</summary>
    public Selectable? Hovered => _hovered;

    /// <summary>The topmost object under the pointer that takes raycasts (a widget or a panel that blocks), after this frame's routing.</summary>
    public GameObject? PointerOver { get; private set; }

    /// <summary>Window pixels per reference pixel: uniform, so nothing stretches; the smaller ratio keeps the whole reference on screen.</summary>
    public static float ScaleFor(Vector2 windowSize)
    {
        if (!(windowSize.X > 0f) || !(windowSize.Y > 0f))
        {
            return 1f;
        }
        return MathF.Min(windowSize.X / Canvas.ReferenceSize.X, windowSize.Y / Canvas.ReferenceSize.Y);
    }

    /// <summary>A button was clicked or a toggle flipped by the player, just before its operations run (interface sounds listen here).</summary>
    public event Action<Selectable>? Clicked;

    /// <summary>
    /// What a press and release on the button does: select it, then call its operations once.
    /// Components still waiting for their Start (a scene loaded since the last frame, a widget
    /// just added) start first, so no button ever reaches a half-started scene and the press
    /// is not lost.
    /// </summary>
    public void Click(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable)
        {
            return;
        }
        _engine.StartPendingNow();
        if (!button.IsActiveAndEnabled || !button.Interactable)
        {
            // A Start may hide or lock what it sets up.
            return;
        }
        CurrentSelected = button.GameObject;
        Clicked?.Invoke(button);
        Guard(button, "click", static b => ((Button)b).OnClick.Invoke());
    }

    /// <summary>
    /// Runs a widget's bound operations as the engine runs a component's step: a fault is
    /// logged and ends only that call, never the frame (the window would close on it).
    /// </summary>
    private void Guard(Selectable widget, string what, Action<Selectable> call)
    {
        try
        {
            call(widget);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"{what} of {widget} failed: {ex.GetType().Name}: {ex.Message}", ex);
        }
    }

    /// <summary>Gives keyboard focus to a text input (or takes it away with null), ending the previous edit.</summary>
    public void Focus(InputField? field)
    {
        if (FocusedInput == field)
        {
            return;
        }
        var previous = FocusedInput;
        FocusedInput = field;
        if (previous is not null)
        {
            previous.IsFocused = false;
            Guard(previous, "end of edit", static p => ((InputField)p).OnEndEdit.Invoke(((InputField)p).Text));
        }
        if (field is not null)
        {
            field.IsFocused = true;
            field.CaretPosition = field.Text.Length;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _laidOut = false;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            _laidOut = false;
        }
    }

    // ---- layout ----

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

    // ---- routing ----

    void IEngineSystem.BeginFrame()
    {
        var input = _engine.Input;
        Layout(input.ScreenSize);

        // Presses and releases in the order they came, each where it happened: two clicks
        // inside one frame are two clicks.
        foreach (var e in input.Events)
        {
            if (e.Kind is not (InputEventKind.PointerDown or InputEventKind.PointerUp))
            {
                continue;
            }
            var at = HitTest(e.Position, out _);
            DropPressedIfGone();
            if (e.Kind == InputEventKind.PointerDown)
            {
                Press(at);
            }
            else
            {
                Release(at);
            }
            // A click may open a panel or hide this one: the next event meets the new layout.
            Layout(input.ScreenSize);
        }

        var hit = HitTest(input.PointerPosition, out var over);
        PointerOver = over;
        SetHovered(hit);
        DropPressedIfGone();
        if (_pressed is not null)
        {
            _pressed.IsPressed = input.PointerHeld && hit == _pressed;
        }

        if (FocusedInput is { } f && (!f.IsActiveAndEnabled || !f.IsInteractable))
        {
            Focus(null);
        }
        if (FocusedInput is { } field)
        {
            Guard(field, "edit", f => EditText((InputField)f, input));
        }
        else
        {
            Navigate(input);
        }
    }

    private void DropPressedIfGone()
    {
        if (_pressed is not null && (!_pressed.IsActiveAndEnabled || !_pressed.IsInteractable))
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }
    }

    private void SetHovered(Selectable? hit)
    {
        if (_hovered == hit)
        {
            return;
        }
        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }
        _hovered = hit;
        if (hit is not null)
        {
            hit.IsHovered = true;
        }
    }

    private void Press(Selectable? hit)
    {
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
        }
        _pressed = hit;
        if (hit is null)
        {
            // A press on nothing (or on a blocking panel) ends editing.
            Focus(null);
            return;
        }
        hit.IsPressed = true;
        switch (hit)
        {
            case InputField field:
                CurrentSelected = field.GameObject;
                Focus(field);
                break;
            case Toggle toggle:
                Focus(null);
                CurrentSelected = toggle.GameObject;
                Clicked?.Invoke(toggle);
                Guard(toggle, "value change", static t => ((Toggle)t).IsOn = !((Toggle)t).IsOn);
                break;
            case Button b:
                Focus(null);
                Guard(b, "press", static x => ((Button)x).OnDown.Invoke());
                break;
            default:
                Focus(null);
                break;
        }
    }

    private void Release(Selectable? hit)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null)
        {
            return;
        }
        pressed.IsPressed = false;
        if (pressed is Button button)
        {
            Guard(button, "release", static x => ((Button)x).OnUp.Invoke());
            if (hit == button)
            {
                Click(button);
            }
        }
    }

    private static void EditText(InputField field, InputState input)
    {
        // In the order typed: "ab", Backspace, "c" is "ac" even inside one frame.
        foreach (var e in input.Events)
        {
            if (e.Kind == InputEventKind.Char)
            {
                if (!char.IsControl(e.Char))
                {
                    field.Insert(e.Char);
                }
                continue;
            }
            if (e.Kind != InputEventKind.KeyDown)
            {
                continue;
            }
            switch (e.Key)
            {
                case Key.Backspace:
                    field.DeleteBeforeCaret();
                    break;
                case Key.Left:
                    field.CaretPosition = Math.Max(0, field.CaretPosition - 1);
                    break;
                case Key.Right:
                    field.CaretPosition = Math.Min(field.Text.Length, field.CaretPosition + 1);
                    break;
                case Key.Enter:
                    field.Engine.UI.Focus(null);
                    return;
            }
        }
    }

    void IEngineSystem.SceneUnloaded()
    {
        // Widgets that survive the load (kept across scenes) must not stay focused or pressed.
        if (FocusedInput is not null)
        {
            FocusedInput.IsFocused = false;
        }
        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
        }
        CurrentSelected = null;
        FocusedInput = null;
        ResetNavigation();
        _hovered = null;
        _pressed = null;
        PointerOver = null;
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _nodes.Clear();
        _laidOut = false;
    }

    // ---- drawing ----

    /// <summary>
    /// The UI to paint over the 3D view for a window of this size, back to front. Changes no game
    /// state; the list is reused, so read it before the next call.
    /// </summary>
    public UiDrawList BuildDrawList(Vector2 windowSize)
    {
        Layout(windowSize);
        var items = _drawList.ItemList;
        items.Clear();
        _drawList.Scale = _scale;
        _drawList.WindowSize = windowSize;
        foreach (var n in _nodes)
        {
            if (n.Graphic is null || n.State.Alpha <= 0f)
            {
                continue;
            }
            var color = n.Graphic.Color;
            if (_tintOf.TryGetValue(n.Graphic, out var tint))
            {
                var s = tint.Widget;
                color *= s.TintFor(s.Interactable && s.IsActiveAndEnabled && tint.GroupAllows);
            }
            color = color.WithAlpha(color.A * n.State.Alpha);
            n.Graphic.LastDrawnFrame = _engine.Time.FrameCount;
            switch (n.Graphic)
            {
                case Image image:
                    items.Add(ImageItem(image, n, color));
                    break;
                case Label label:
                    if (_placeholderOf.TryGetValue(label, out var owner) && owner.Text.Length > 0)
                    {
                        break;
                    }
                    int caret = _textOf.TryGetValue(label, out var editing) && editing.IsFocused
                        ? Math.Clamp(editing.CaretPosition, 0, label.Text.Length)
                        : -1;
                    if (label.Text.Length == 0 && caret < 0)
                    {
                        break;
                    }
                    items.Add(new UiDrawItem
                    {
                        Kind = UiDrawKind.Text,
                        Rect = n.Rect,
                        VisibleRect = n.Rect,
                        Uv = new UiRect(0, 0, 1, 1),
                        Color = color,
                        Text = label.Text,
                        FontSize = label.FontSize * _scale,
                        Alignment = label.Alignment,
                        Wrap = label.Wrap,
                        Outline = label.Outline,
                        OutlineColor = new Color(0f, 0f, 0f, 0.85f * color.A),
                        CaretIndex = caret,
                        FillAmount = 1f,
                        CanvasSortOrder = n.State.SortOrder,
                        Source = n.Obj,
                    });
                    break;
            }
        }
        AddFocusRing(items);
        return _drawList;
    }

    private UiDrawItem ImageItem(Image image, in Node n, Color color)
    {
        var rect = n.Rect;
        if (image.PreserveAspect && image.Sprite is { Width: > 0, Height: > 0 } sprite && rect.Width > 0 && rect.Height > 0)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            float w = MathF.Min(rect.Width, rect.Height * aspect);
            float h = w / aspect;
            rect = new UiRect(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
        }
        bool filled = image.Type == ImageType.Filled;
        float amount = filled ? image.FillAmount : 1f;
        var visible = rect;
        var uv = new UiRect(0, 0, 1, 1);
        if (filled && image.FillMethod == FillMethod.Horizontal)
        {
            visible = rect with { Width = rect.Width * amount };
            uv = new UiRect(0, 0, amount, 1);
        }
        else if (filled && image.FillMethod == FillMethod.Vertical)
        {
            float h = rect.Height * amount;
            visible = new UiRect(rect.X, rect.YMax - h, rect.Width, h);
            uv = new UiRect(0, 1 - amount, 1, amount);
        }
        return new UiDrawItem
        {
            Kind = UiDrawKind.Rect,
            Rect = rect,
            VisibleRect = visible,
            Uv = uv,
            Color = color,
            Texture = image.Sprite,
            Filled = filled,
            FillMethod = image.FillMethod,
            FillAmount = amount,
            CornerRadius = image.CornerRadius * _scale,
            Text = "",
            CaretIndex = -1,
            CanvasSortOrder = n.State.SortOrder,
            Source = n.Obj,
        };
    }

    private readonly record struct State(float Alpha, bool Blocks, bool Interactable, Selectable? Selectable, int SortOrder);

    /// <summary>A drawn graphic (or an undrawn widget) in draw order; Own is the widget on the node's own object.</summary>
    private readonly record struct Node(GameObject Obj, UiRect Rect, Graphic? Graphic, Selectable? Own, State State);

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            int c = a!.SortOrder.CompareTo(b!.SortOrder);
            return c != 0 ? c : a.GameObject.Serial.CompareTo(b.GameObject.Serial);
        }
    }
}
