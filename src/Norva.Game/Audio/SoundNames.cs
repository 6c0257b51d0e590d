/*
 * Holds the clip names as compile-time constants, so a misspelt constant fails to build. The
 * compiler copies the values into the assemblies that use them, so those need a rebuild after a
 * change. No two values are equal, which lets a logged name lead back to one constant.
 */
namespace Norva.Game.Audio;

/// <summary>The clips of the sound library, by the names the log shows ("sound: NAME").</summary>
public static class SoundNames
{
    public const string EngineIdle = "engine idle";
    public const string EngineMid = "engine mid";
    public const string EngineHigh = "engine high";
    public const string GearShift = "gear shift";
    public const string TyreSqueal = "tyre squeal";
    /// <summary>
    /// The value differs from the identifier: a log search for "soft" misses this clip, "impact
    /// thump" finds it.
    /// </summary>
    public const string ImpactSoft = "impact thump";
    public const string ImpactHard = "impact crunch";
    public const string Horn = "horn";
    public const string WaterJets = "water jets";
    public const string Brushes = "brushes";
    public const string MudSplash = "mud splash";
    public const string FuelPump = "fuel pump";
    public const string Wrench = "wrench";
    public const string ParkFill = "parking fill";
    public const string ParkComplete = "parking complete";
    public const string Checkpoint = "checkpoint";
    /// <summary>
    /// Compare whole names: a prefix match on "coin" would also catch "coins lost".
    /// </summary>
    public const string Coin = "coin";
    public const string CoinsLost = "coins lost";
    public const string Fireworks = "fireworks";
    public const string CountdownTick = "countdown tick";
    public const string CountdownLast = "countdown last";
    public const string LevelComplete = "level complete";
    public const string LevelFailed = "level failed";
    public const string Click = "click";
    public const string CarReset = "car reset";
    public const string CameraSwitch = "camera switch";
    public const string Pause = "pause";
    public const string Resume = "resume";
    public const string Purchase = "purchase";
    public const string Unlock = "unlock";
    public const string Reward = "reward";
    public const string MenuMusic = "menu music";
    public const string DriveMusic = "drive music";
}
