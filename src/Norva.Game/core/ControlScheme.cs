namespace Norva.Game.Core;

/// <summary>The on-screen control scheme shared by the menu settings and the gameplay HUD.</summary>
public static class ControlScheme
{
    public const int Buttons = 0;
    public const int Tilt = 1;
    public const int Steering = 2;

    /// <summary>Process-wide, like the driving controls it selects.</summary>
    public static int Mode { get; set; }
}
