namespace Norva.Game.Progress;

/// <summary>
/// A recorded run of one level: poses at <see cref="Rate"/> a second from the level's start,
/// with the car it was driven in.
/// </summary>
public sealed class GhostRun(string mode, int level, int car, GhostFrame[] frames)
{
    /// <summary>Poses a second.</summary>
    public const int Rate = 30;

    public string Mode { get; } = mode;

    public int Level { get; } = level;

    /// <summary>Index of the car in the showroom's order.</summary>
    public int Car { get; } = car;

    public IReadOnlyList<GhostFrame> Frames => frames;

    public float Seconds => frames.Length <= 1 ? 0f : (frames.Length - 1) / (float)Rate;

    /// <summary>The pose <paramref name="seconds"/> into the run, held at the last one once it is over.</summary>
    public GhostFrame At(float seconds)
    {
        if (frames.Length == 0)
        {
            throw new InvalidOperationException("a ghost without poses");
        }
        float f = Math.Clamp(seconds * Rate, 0f, frames.Length - 1);
        int i = (int)f;
        return i >= frames.Length - 1 ? frames[^1] : GhostFrame.Lerp(frames[i], frames[i + 1], f - i);
    }
}
