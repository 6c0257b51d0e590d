namespace Norva.Game.Core;

/// <summary>
/// The menu's trial-drive flag as the level timer reads it. The menu flow raises it; until the
/// menu exists nothing does, so the timer takes the level's own limit.
/// </summary>
public static class TrialDrive
{
    public static bool Raised;
}
