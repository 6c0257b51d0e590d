namespace Norva.Vehicle;

/// <summary>The on-screen driving controls the player uses, numbered as the game's settings buttons set them.</summary>
public enum MobileControlMode
{
    /// <summary>Gas, brake, left and right buttons on the HUD.</summary>
    TouchScreen = 0,

    /// <summary>Tilt steering; on the desktop the pointer's position across the window (or the stick) steers.</summary>
    Gyro = 1,

    /// <summary>An on-screen steering wheel dragged with the pointer.</summary>
    SteeringWheel = 2,

    /// <summary>A virtual stick; the game never chooses it.</summary>
    Joystick = 3,
}

/// <summary>
/// The process-wide control mode. It is never stored: every run starts from <see cref="Default"/>
/// and a choice holds until the process ends.
/// </summary>
public static class ControlMode
{
    /// <summary>The package's configured mode at start-up.</summary>
    public const MobileControlMode Default = MobileControlMode.TouchScreen;

    private static int s_current = (int)Default;

    public static MobileControlMode Current
    {
        get => (MobileControlMode)Volatile.Read(ref s_current);
        set => Volatile.Write(ref s_current, (int)value);
    }

    /// <summary>Mode by its number (0 touch buttons, 1 tilt, 2 steering wheel); unknown numbers are ignored.</summary>
    public static bool TrySet(int mode)
    {
        if (!Enum.IsDefined((MobileControlMode)mode))
        {
            return false;
        }
        Current = (MobileControlMode)mode;
        return true;
    }

    /// <summary>Back to the configured mode, as a new run would start.</summary>
    public static void Reset() => Current = Default;
}
