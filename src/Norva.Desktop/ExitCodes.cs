namespace Norva.Desktop;

/// <summary>What a run of <c>norva</c> (or of the benchmarks) tells the shell that started it.</summary>
public static class ExitCodes
{
    /// <summary>Done: the run ended, the scenario passed, the level was completed, the command did what it said.</summary>
    public const int Ok = 0;

    /// <summary>The scenario, the level or the command failed.</summary>
    public const int Failed = 1;

    /// <summary>The command line itself is wrong (or names a scene that does not exist), or the data folder is held by another running game.</summary>
    public const int Usage = 2;

    /// <summary>A window was wanted but there is no display to open it on.</summary>
    public const int NoDisplay = 2;

    /// <summary>The run itself ended well, but what the player did could not be saved.</summary>
    public const int NotSaved = 3;
}
