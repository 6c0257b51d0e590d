namespace Norva.Game.Autopilot;

/// <summary>
/// How the autopilot drives: its own way (the level's par time), or as a new player would,
/// slower to react, slower on the road, braking earlier and reading the objective first. The
/// levels' time limits are set against the novice.
/// </summary>
/// <param name="Name">As the command line takes it.</param>
/// <param name="ReactionSeconds">Every steering and pedal change reaches the car this much later.</param>
/// <param name="SpeedFactor">Share of the autopilot's cruising and corner speeds.</param>
/// <param name="BrakingFactor">Share of the autopilot's braking it plans with: below 1 it brakes earlier.</param>
/// <param name="CardSeconds">Seconds spent reading the objective card before its OK.</param>
public sealed record PilotStyle(string Name, float ReactionSeconds, float SpeedFactor, float BrakingFactor, float CardSeconds)
{
    public static readonly PilotStyle Expert = new("expert", 0f, 1f, 1f, 0f);

    public static readonly PilotStyle Novice = new("novice", 0.35f, 0.65f, 0.6f, 8f);

    public static readonly IReadOnlyList<PilotStyle> All = [Expert, Novice];

    /// <summary>The style of that name (any case), or null.</summary>
    public static PilotStyle? Find(string name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
