namespace Norva.Engine.Input;

/// <summary>What a player means by a key or a pad button; consumers read these, never keys.</summary>
public enum InputAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Reset,
    Horn,
    Camera,

    /// <summary>Stops or starts the engine (the HUD's ENGINE button).</summary>
    Engine,
    Back,
    Confirm,
    NavigateUp,
    NavigateDown,
    NavigateLeft,
    NavigateRight,
}

/// <summary>The analogue side of the driving actions, read from the pad's stick and triggers.</summary>
public enum InputAxis
{
    /// <summary>-1 full left .. 1 full right.</summary>
    Steer,

    /// <summary>0 .. 1.</summary>
    Throttle,

    /// <summary>0 .. 1.</summary>
    Brake,
}

/// <summary>The pad's analogue controls, as the host reads them.</summary>
public enum PadAxis
{
    LeftStickX,
    LeftTrigger,
    RightTrigger,
}
