namespace Norva.Game.Progress;

/// <summary>How one completed run went against the level's par and its best so far.</summary>
/// <param name="Seconds">This run's time.</param>
/// <param name="ParSeconds">The level's par (null: the level has none, and earns no stars).</param>
/// <param name="Stars">Stars this run earned (0 without a par).</param>
/// <param name="NewBest">This run beat the stored best time (or is the first).</param>
/// <param name="BestSeconds">The best time after this run.</param>
public sealed record LevelResult(string Mode, int Level, float Seconds, float? ParSeconds, int Stars, bool NewBest, float BestSeconds);
