using System.Numerics;

namespace Norva.Engine;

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

/// <summary>
/// This frame's input, filled by the host (window or scenario runner) before the frame runs.
/// "Down" and "Up" hold for exactly the frame in which the change happened.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _prevHeld = [];
    private readonly HashSet<Key> _pressedThisFrame = [];
    private readonly HashSet<Key> _releasedThisFrame = [];
    private readonly List<char> _typed = [];
    private bool _pointerHeld;
    private bool _prevPointerHeld;
    private bool _pointerPressedThisFrame;
    private bool _pointerReleasedThisFrame;
    private Vector2 _prevPointer;
    private bool _withheld;
    private bool _pointerDown;
    private bool _pointerUp;
    private float _pointerAxisX;
    private float _gamepadSteer;
    private float _gamepadThrottle;
    private float _gamepadBrake;
    private bool _gamepadHandbrake;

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

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedText => _withheld ? [] : _typed;

    public float GamepadSteer
    {
        get => _withheld ? 0f : _gamepadSteer;
        set => _gamepadSteer = value;
    }

    public float GamepadThrottle
    {
        get => _withheld ? 0f : _gamepadThrottle;
        set => _gamepadThrottle = value;
    }

    public float GamepadBrake
    {
        get => _withheld ? 0f : _gamepadBrake;
        set => _gamepadBrake = value;
    }

    public bool GamepadHandbrake
    {
        get => !_withheld && _gamepadHandbrake;
        set => _gamepadHandbrake = value;
    }

    public bool GamepadConnected { get; set; }

    public bool GetKey(Key key) => !_withheld && RawKey(key);

    public bool GetKeyDown(Key key) => !_withheld && RawKeyDown(key);

    public bool GetKeyUp(Key key) => !_withheld && (!_held.Contains(key) && _prevHeld.Contains(key) || _releasedThisFrame.Contains(key));

    // ---- taken by something above the game (a full-screen ad) ----

    /// <summary>True for the rest of the frame once <see cref="Withhold"/> was called.</summary>
    public bool Withheld => _withheld;

    /// <summary>
    /// Hides the rest of this frame's input from the game: keys and pointer read as released,
    /// nothing typed, no stick. Whoever took the input reads it first through the raw accessors.
    /// </summary>
    public void Withhold() => _withheld = true;

    public bool RawKey(Key key) => _held.Contains(key);

    public bool RawKeyDown(Key key) => _held.Contains(key) && !_prevHeld.Contains(key) || _pressedThisFrame.Contains(key);

    public bool RawPointerDown => _pointerDown;

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    // ---- fed by the host ----

    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            if (_held.Add(key))
            {
                _pressedThisFrame.Add(key);
            }
        }
        else if (_held.Remove(key))
        {
            _releasedThisFrame.Add(key);
        }
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !_pointerHeld)
        {
            _pointerPressedThisFrame = true;
        }
        if (!held && _pointerHeld)
        {
            _pointerReleasedThisFrame = true;
        }
        _pointerHeld = held;
    }

    public void Type(char c) => _typed.Add(c);

    internal void BeginFrame()
    {
        PointerDown = _pointerPressedThisFrame || (_pointerHeld && !_prevPointerHeld);
        PointerUp = _pointerReleasedThisFrame || (!_pointerHeld && _prevPointerHeld);
        float scale = ScreenSize.X > 0 ? 1280f / ScreenSize.X : 1f;
        PointerAxisX = (PointerPosition.X - _prevPointer.X) * scale;
    }

    internal void EndFrame()
    {
        _prevHeld.Clear();
        _prevHeld.UnionWith(_held);
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        _typed.Clear();
        _prevPointerHeld = _pointerHeld;
        _pointerPressedThisFrame = false;
        _pointerReleasedThisFrame = false;
        _prevPointer = PointerPosition;
        _withheld = false;
    }
}
