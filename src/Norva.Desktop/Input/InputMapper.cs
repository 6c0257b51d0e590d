using System.Numerics;
using Raylib_cs;
using Norva.Engine;

namespace Norva.Desktop.Input;

/// <summary>Feeds the window's keyboard, mouse and first gamepad into the engine's input state.</summary>
public static class InputMapper
{
    /// <summary>Stick travel ignored around the centre, so a worn pad does not steer by itself.</summary>
    public const float StickDeadZone = 0.12f;

    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();
    private static bool s_leftTriggerSeen;
    private static bool s_rightTriggerSeen;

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

    /// <summary>Reads this frame's devices into <paramref name="input"/>; call before the engine's frame.</summary>
    public static void Feed(InputState input, int width, int height)
    {
        input.ScreenSize = new Vector2(width, height);
        foreach (var (key, rl) in s_keys)
        {
            bool down = Raylib.IsKeyDown(rl);
            if (!down && Raylib.IsKeyPressed(rl))
            {
                // Tapped and let go between two frames (a slow frame): still a press this frame.
                input.SetKey(key, true);
            }
            input.SetKey(key, down);
        }
        // The numeric keypad's Enter is the same key to a player.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter))
        {
            input.SetKey(Key.Enter, true);
        }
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
        var pointer = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!held && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // A click shorter than a frame: press and release both land in this frame.
            input.SetPointer(pointer, true);
        }
        input.SetPointer(pointer, held);

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (!pad)
        {
            input.GamepadSteer = 0f;
            input.GamepadThrottle = 0f;
            input.GamepadBrake = 0f;
            input.GamepadHandbrake = false;
            return;
        }
        input.GamepadSteer = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        input.GamepadThrottle = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger), ref s_rightTriggerSeen);
        input.GamepadBrake = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), ref s_leftTriggerSeen);
        input.GamepadHandbrake = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)
            || Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1);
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
}
