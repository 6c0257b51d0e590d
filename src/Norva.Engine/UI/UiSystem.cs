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
