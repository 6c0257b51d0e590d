namespace Norva.Game.Core;

/// <summary>
/// The trial-drive flag as the level timer reads it. The menu's Trial button raises it (the
/// menu flow's <c>Trialbool</c>) and every menu start lowers it.
/// </summary>
public static class TrialDrive
{
    public static bool Raised;
}
