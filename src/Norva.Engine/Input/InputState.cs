using System.Numerics;

namespace Norva.Engine.Input;

/// <summary>Keys the game and the scenario runner know, named as printed on the key.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right, Space, Enter, Escape, Backspace, Tab,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>Gamepad buttons by their place on the pad (South is the bottom face button).</summary>
public enum PadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>The device that last did something on purpose.</summary>
public enum InputDevice
{
    None,
    Keyboard,
    Pointer,
    Gamepad,
}

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerUp,
    PadDown,
    PadUp,
    Char,
}

/// <summary>One transition of one device, in the order the host saw it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, PadButton Pad = default, Vector2 Position = default, char Char = '\0');

/// <summary>
/// This frame's input, filled by the host (window or scenario runner) before the frame runs.
/// Every transition the host reports is queued in order and handed to exactly one frame, so a
/// press and a release that both land between two frames (a click shorter than a frame, two
/// taps of one key) are all seen. "Down" and "Up" hold for the frame that received the change.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<PadButton> _padHeld = [];
    private List<InputEvent> _pending = [];
    private List<InputEvent> _events = [];
    private readonly List<char> _typed = [];
    private bool _pointerHeld;
    private Vector2 _prevPointer;
    private Vector2 _pointerSeenAt;
    private float _lastStick;
    private bool _withheld;
    private bool _pointerDown;
    private bool _pointerUp;
    private float _pointerAxisX;
    private readonly float[] _padAxes = new float[Enum.GetValues<PadAxis>().Length];

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Window size in pixels, for layout and pointer scaling.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Horizontal pointer movement this frame, in reference pixels (1280 wide).</summary>
    public float PointerAxisX
    {
        get => _withheld ? 0f : _pointerAxisX;
        private set => _pointerAxisX = value;
    }

    public bool PointerDown
    {
        get => !_withheld && _pointerDown;
        private set => _pointerDown = value;
    }

    public bool PointerHeld => !_withheld && _pointerHeld;

    public bool PointerUp
    {
        get => !_withheld && _pointerUp;
        private set => _pointerUp = value;
    }

    /// <summary>This frame's transitions, in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => _withheld ? [] : _events;

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedText => _withheld ? [] : _typed;

    /// <summary>What each action answers to; the game may rebind it.</summary>
    public InputBindings Bindings { get; set; } = new();

    public bool GamepadConnected { get; set; }

    /// <summary>The device whose last deliberate use (press, click, stick or trigger travel) is the latest.</summary>
    public InputDevice LastDevice { get; private set; }

    public bool GetKey(Key key) => !_withheld && _held.Contains(key);

    public bool GetKeyDown(Key key) => !_withheld && Has(InputEventKind.KeyDown, key);

    public bool GetKeyUp(Key key) => !_withheld && Has(InputEventKind.KeyUp, key);

    public bool GetPad(PadButton button) => !_withheld && _padHeld.Contains(button);

    public bool GetPadDown(PadButton button) => !_withheld && HasPad(InputEventKind.PadDown, button);

    public bool GetPadUp(PadButton button) => !_withheld && HasPad(InputEventKind.PadUp, button);

    // ---- actions: what consumers read ----

    /// <summary>A key or pad button bound to the action is held.</summary>
    public bool IsHeld(InputAction action) => Any(action, GetKey, GetPad);

    /// <summary>A key or pad button bound to the action went down this frame.</summary>
    public bool WasPressed(InputAction action) => Any(action, GetKeyDown, GetPadDown);

    private bool Any(InputAction action, Func<Key, bool> key, Func<PadButton, bool> pad)
    {
        var b = Bindings[action];
        foreach (var k in b.Keys)
        {
            if (key(k))
            {
                return true;
            }
        }
        foreach (var p in b.Pads)
        {
            if (pad(p))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The pad's analogue value for a driving axis, as the host read it (0 while the input is withheld).</summary>
    public float Axis(InputAxis axis) => _withheld ? 0f : _padAxes[(int)PadAxisOf(axis)];

    private static PadAxis PadAxisOf(InputAxis axis) => axis switch
    {
        InputAxis.Steer => PadAxis.LeftStickX,
        InputAxis.Throttle => PadAxis.RightTrigger,
        _ => PadAxis.LeftTrigger,
    };

    // ---- taken by something above the game (a full-screen ad) ----

    /// <summary>True for the rest of the frame once <see cref="Withhold"/> was called.</summary>
    public bool Withheld => _withheld;

    /// <summary>
    /// Hides the rest of this frame's input from the game: keys, buttons and pointer read as
    /// released, no transitions, nothing typed, no stick. Whoever took the input reads it first
    /// through the raw accessors.
    /// </summary>
    public void Withhold() => _withheld = true;

    public bool RawKeyDown(Key key) => Has(InputEventKind.KeyDown, key);

    public bool RawPadDown(PadButton button) => HasPad(InputEventKind.PadDown, button);

    public bool RawPointerDown => _pointerDown;

    /// <summary>
    /// The back key went down this frame: Escape or the pad's Back button (the platform's own,
    /// never rebound) or a key or pad button bound to <see cref="InputAction.Back"/>.
    /// </summary>
    public bool BackPressed => !_withheld && RawBackPressed;

    /// <summary>The back key as it went down, whether or not the input was withheld since.</summary>
    public bool RawBackPressed => RawPlatformBack || Any(InputAction.Back, RawKeyDown, RawPadDown);

    /// <summary>Escape or the pad's Back button went down: the back that no binding changes.</summary>
    public bool PlatformBackPressed => !_withheld && RawPlatformBack;

    private bool RawPlatformBack => RawKeyDown(Key.Escape) || RawPadDown(PadButton.Back);

    // ---- fed by the host ----

    public void SetKey(Key key, bool held)
    {
        if (held ? _held.Add(key) : _held.Remove(key))
        {
            _pending.Add(new InputEvent(held ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key));
        }
    }

    public void SetPad(PadButton button, bool held)
    {
        if (held ? _padHeld.Add(button) : _padHeld.Remove(button))
        {
            _pending.Add(new InputEvent(held ? InputEventKind.PadDown : InputEventKind.PadUp, Pad: button));
        }
    }

    /// <summary>Moves the pointer and, when the button changes, queues the press or release at that place.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held != _pointerHeld)
        {
            _pointerHeld = held;
            _pending.Add(new InputEvent(held ? InputEventKind.PointerDown : InputEventKind.PointerUp, Position: position));
        }
    }

    /// <summary>The pad's stick or trigger as the host read it (stick -1..1, trigger 0..1).</summary>
    public void SetPadAxis(PadAxis axis, float value) => _padAxes[(int)axis] = value;

    public float GetPadAxis(PadAxis axis) => _withheld ? 0f : _padAxes[(int)axis];

    public void Type(char c) => _pending.Add(new InputEvent(InputEventKind.Char, Char: c));

    internal void BeginFrame()
    {
        (_events, _pending) = (_pending, _events);
        _pending.Clear();
        PointerDown = false;
        PointerUp = false;
        _typed.Clear();
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerDown = true;
                    LastDevice = InputDevice.Pointer;
                    break;
                case InputEventKind.PointerUp:
                    PointerUp = true;
                    break;
                case InputEventKind.Char:
                    _typed.Add(e.Char);
                    LastDevice = InputDevice.Keyboard;
                    break;
                case InputEventKind.KeyDown:
                    LastDevice = InputDevice.Keyboard;
                    break;
                case InputEventKind.PadDown:
                    LastDevice = InputDevice.Gamepad;
                    break;
            }
        }
        // A stick or trigger moved well off rest counts as using the pad; resting noise does not.
        float stick = MathF.Max(MathF.Abs(Sane(GetPadAxis(PadAxis.LeftStickX))), MathF.Max(Sane(GetPadAxis(PadAxis.RightTrigger)), Sane(GetPadAxis(PadAxis.LeftTrigger))));
        if (stick > 0.3f && _lastStick <= 0.3f)
        {
            LastDevice = InputDevice.Gamepad;
        }
        _lastStick = stick;
        // Driving the on-screen controls is holding and dragging the pointer.
        if (_pointerHeld && Vector2.DistanceSquared(PointerPosition, _pointerSeenAt) > 16f)
        {
            LastDevice = InputDevice.Pointer;
        }
        _pointerSeenAt = PointerPosition;
        float scale = ScreenSize.X > 0 ? 1280f / ScreenSize.X : 1f;
        PointerAxisX = (PointerPosition.X - _prevPointer.X) * scale;
    }

    internal void EndFrame()
    {
        _events.Clear();
        _typed.Clear();
        _prevPointer = PointerPosition;
        _withheld = false;
    }

    private bool Has(InputEventKind kind, Key key)
    {
        foreach (var e in _events)
        {
            if (e.Kind == kind && e.Key == key)
            {
                return true;
            }
        }
        return false;
    }

    private bool HasPad(InputEventKind kind, PadButton button)
    {
        foreach (var e in _events)
        {
            if (e.Kind == kind && e.Pad == button)
            {
                return true;
            }
        }
        return false;
    }

    private static float Sane(float v) => float.IsFinite(v) ? v : 0f;
}
