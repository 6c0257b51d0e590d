using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

/// <summary>The gameplay rules share process-wide flags, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameplayStatics
{
    public const string Name = "gameplay statics";

    /// <summary>Lowers every shared flag, as a fresh process would have them.</summary>
    public static void Reset()
    {
        GamePlay.env = false;
        GamePlay.fail = false;
        TimeController.isTimeOver = false;
        TimeController.isGamePaused = false;
        TimeController.parktest = false;
        LevelFail.fail = false;
        level.hitcount = 0;
        TrialDrive.Raised = false;
        ControlMode.Reset();
        WeatherLook.Chosen = Weather.Day;
    }
}
