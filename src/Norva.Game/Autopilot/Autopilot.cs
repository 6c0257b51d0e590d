using Norva.Game.Modes;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Autopilot;

/// <summary>
/// Plays levels to their end the way a player would, through each mode's own pilot (the
/// registry says which), and ends each with one line saying how it went.
/// </summary>
public static class Autopilot
{
    /// <summary>Frame step of a headless run, also used to count frames in a windowed one.</summary>
    public const float Step = 1f / 50f;

    public const string SceneName = NorvaWashScene.Name;

    /// <summary>The modes the autopilot plays, as the menu stores them.</summary>
    public static readonly IReadOnlyList<string> Modes = [.. ModeRegistry.Builtin.Select(m => m.Name)];

    /// <summary>How many levels a mode has (0 for a mode the autopilot does not know).</summary>
    public static int LevelCount(string mode) => ModeRegistry.FindBuiltin(mode)?.LevelCount ?? 0;

    /// <summary>
    /// Plays level <paramref name="level"/> of <paramref name="mode"/>; <paramref name="stepFrame"/> runs one
    /// frame of the given real seconds (headless: the engine's frame; windowed: a frame that also draws).
    /// </summary>
    public static (bool Ok, string Line) Run(GameEngine engine, string mode, int level, Action<float> stepFrame, PilotStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var known = ModeRegistry.For(engine);
        return known.Find(mode) is { } m
            ? m.Pilot(engine, level, stepFrame, style ?? PilotStyle.Expert)
            : (false, $"failed {mode} {level}: the autopilot plays {string.Join(", ", known.Modes.Select(k => k.Name))}");
    }

    /// <summary>Plays wash level <paramref name="level"/>.</summary>
    public static (bool Ok, string Line) Run(GameEngine engine, int level, Action<float> stepFrame, PilotStyle? style = null) =>
        WashPilot.Run(engine, level, stepFrame, style ?? PilotStyle.Expert);

    /// <summary>Lets the game run while the pilot reads the objective card (the clock runs meanwhile).</summary>
    internal static void ReadCard(GameEngine engine, PilotStyle style, Action<float> stepFrame)
    {
        for (float t = 0f; t < style.CardSeconds - Step / 2f && !engine.Platform.QuitRequested; t += Step)
        {
            stepFrame(Step);
        }
    }
}
