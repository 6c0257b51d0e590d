using System.Numerics;
using Raylib_cs;

namespace Norva.Desktop.Input;

/// <summary>
/// Feeds the window's keyboard, mouse and first gamepad into the engine's input state. One
/// belongs to each window session: what it remembers between frames (the presses taken from
/// the library's queue, the raw pointer stream, the triggers seen at rest) is that window's.
/// </summary>
public sealed class InputMapper : IDisposable
{
    /// <summary>Stick travel ignored around the centre, so a worn pad does not steer by itself.</summary>
    public const float StickDeadZone = 0.12f;

    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();
    private bool _leftTriggerSeen;
    private bool _rightTriggerSeen;

    /// <summary>Every engine key and the raylib key it reads.</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> Keys => s_keys;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }
        for (var k = Key.D0; k <= Key.D9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }
        list.AddRange([
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return [.. list];
    }

    /// <summary>Reads this frame's devices into <paramref name="input"/>; call after <see cref="PollPresses"/>, before the engine's frame.</summary>
    public void Feed(InputState input, int width, int height, Action<string>? log = null)
    {
        input.ScreenSize = new Vector2(width, height);
        FeedKeys(input);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF))
            {
                continue;
            }
            foreach (char ch in char.ConvertFromUtf32(c))
            {
                input.Type(ch);
            }
        }
        FeedPointer(input, log);
        FeedPad(input);
    }

    private readonly List<int> _pressedKeys = [];

    /// <summary>Takes this frame's presses from the library's queue; once a frame, before <see cref="Feed"/> or <see cref="Tapped"/>.</summary>
    public void PollPresses()
    {
        _pressedKeys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            _pressedKeys.Add(k == (int)KeyboardKey.KpEnter ? (int)KeyboardKey.Enter : k);
        }
    }

    /// <summary>The key went down since the last frame, however short the tap (the key state alone misses a tap inside one poll).</summary>
    public bool Tapped(KeyboardKey key) => _pressedKeys.Contains((int)key) || Raylib.IsKeyPressed(key);
    private static readonly Dictionary<int, Key> s_keyOf = s_keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    /// <summary>
    /// The library's key state shows only where each key ended the poll; its queue of presses
    /// keeps every press. A key in the queue went down since the last frame, so a tap shorter
    /// than a frame is a press and a release, and a quick release and re-press of a held key is
    /// a release and a press.
    /// </summary>
    private void FeedKeys(InputState input)
    {
        foreach (int k in _pressedKeys)
        {
            if (s_keyOf.TryGetValue(k, out var key))
            {
                input.SetKey(key, false);
                input.SetKey(key, true);
            }
        }
        foreach (var (key, rl) in s_keys)
        {
            bool down = Raylib.IsKeyDown(rl) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));
            input.SetKey(key, down);
        }
    }

    private RawButtonEvents? _raw;
    private bool _rawTried;
    private int _disagreeFrames;
    private InputState? _rawInput;
    private Vector2 _rawAt;
    private bool _rawInside;

    private void FeedPointer(InputState input, Action<string>? log)
    {
        var pointer = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!_rawTried)
        {
            _rawTried = true;
            _raw = RawButtonEvents.TryOpen(log ?? (_ => { }));
        }
        if (_raw is null)
        {
            // Only the state at the end of the poll is known here.
            input.SetPointer(pointer, held);
            return;
        }
        _rawInput = input;
        _rawAt = pointer;
        _rawInside = Raylib.IsCursorOnScreen() && pointer.X >= 0 && pointer.Y >= 0 && pointer.X < input.ScreenSize.X && pointer.Y < input.ScreenSize.Y;
        _raw.Drain(OnRawButton);
        input.SetPointer(pointer, input.PointerHeld);
        // The raw stream is global: should it ever miss a change the window saw (another
        // server, a grab), the window's own state wins after a short while.
        _disagreeFrames = held == input.PointerHeld ? 0 : _disagreeFrames + 1;
        if (_disagreeFrames > 20)
        {
            input.SetPointer(pointer, held);
            _disagreeFrames = 0;
        }
    }

    private void OnRawButton(int button, bool pressed)
    {
        var input = _rawInput!;
        // Button 1 is the left button; a press counts only over the window, a release always.
        if (button != 1 || (pressed && !_rawInside))
        {
            return;
        }
        input.SetPointer(_rawAt, pressed);
    }

    private static readonly (PadButton Pad, GamepadButton Raylib)[] s_pad =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private void FeedPad(InputState input)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        foreach (var (button, rl) in s_pad)
        {
            input.SetPad(button, pad && Raylib.IsGamepadButtonDown(0, rl));
        }
        if (!pad)
        {
            input.SetPadAxis(PadAxis.LeftStickX, 0f);
            input.SetPadAxis(PadAxis.RightTrigger, 0f);
            input.SetPadAxis(PadAxis.LeftTrigger, 0f);
            return;
        }
        input.SetPadAxis(PadAxis.LeftStickX, DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
        input.SetPadAxis(PadAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger), ref _rightTriggerSeen));
        input.SetPadAxis(PadAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), ref _leftTriggerSeen));
    }

    /// <summary>Stick value with the dead zone cut out and the rest stretched back to -1..1.</summary>
    public static float DeadZone(float v)
    {
        if (float.IsNaN(v))
        {
            return 0f;
        }
        float a = MathF.Abs(v);
        if (a <= StickDeadZone)
        {
            return 0f;
        }
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>
    /// Triggers rest at -1 and read 1 fully pressed; the game wants 0..1. Some drivers report 0
    /// until a trigger is first touched, which would read as half pressed: until the axis has
    /// been seen at rest, only its positive half counts.
    /// </summary>
    public static float Trigger(float v, ref bool seenAtRest)
    {
        if (float.IsNaN(v))
        {
            return 0f;
        }
        if (v < -0.5f)
        {
            seenAtRest = true;
        }
        return seenAtRest ? Math.Clamp((v + 1f) / 2f, 0f, 1f) : Math.Clamp(v, 0f, 1f);
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }
}
