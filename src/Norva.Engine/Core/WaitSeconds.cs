namespace Norva.Engine;

/// <summary>
/// Yielded from a timed sequence to pause it for game seconds. A sequence may also yield
/// a number (seconds) or null (resume next frame) or another iterator (run it to its end).
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
