namespace Norva.Engine.Core;

/// <summary>
/// Yielded from a timed sequence to pause it for game seconds. A sequence may also yield
/// a number (seconds) or null (resume next frame) or another iterator (run it to its end).
/// Waits above 0 stand still at time scale 0; a wait of 0 still resumes on the next frame.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
