using System.Diagnostics;
using System.Globalization;
using Norva.Desktop.Rendering;
using Norva.Game.Core;

namespace Norva.Bench;

/// <summary>
/// How a scene is entered, as a player waits for it: from the load request to the end of its
/// first drawn frame, the first three frames, and every frame over 33 ms in the first 5 s of
/// driving (from the car's first move; in a scene without a car, its first 5 s), at the bench's fixed step.
/// </summary>
internal sealed class EntryWatch(GameEngine engine, bool drives)
{
    public const double SlowMs = 33.0;
    public const float DrivingSeconds = 5f;

    // The bench steps the game by a fixed step a frame.
    private static readonly int DrivingFrames = (int)MathF.Round(DrivingSeconds / Norva.Game.Autopilot.Autopilot.Step);

    private long _requested;
    private double _firstMs = double.NaN;
    private readonly List<double> _first = [];
    private readonly List<double> _slow = [];
    private int _frames;
    private int? _drivingFrom;
    private bool _done;

    /// <summary>The load is asked for now.</summary>
    public void Start() => _requested = Stopwatch.GetTimestamp();

    public void AfterFrame(FrameProfile frame)
    {
        if (_done)
        {
            return;
        }
        if (double.IsNaN(_firstMs))
        {
            _firstMs = Stopwatch.GetElapsedTime(_requested).TotalMilliseconds;
        }
        if (_first.Count < 3)
        {
            _first.Add(frame.Frame);
        }
        int now = ++_frames;
        // A menu's show car stands still: only a level's car is waited for.
        var car = drives ? engine.FindWithTag(Tags.Player)?.GetComponent<Rigidbody>() : null;
        if (_drivingFrom is null && (car is null ? _first.Count >= 1 : car.Velocity.Length() > 0.5f))
        {
            _drivingFrom = now;
        }
        if (_drivingFrom is { } from)
        {
            if (now - from >= DrivingFrames)
            {
                _done = true;
                return;
            }
            if (frame.Frame > SlowMs)
            {
                _slow.Add(frame.Frame);
            }
        }
    }

    /// <summary>One line: entry ms, the first frames, the slow frames while driving.</summary>
    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        string first = string.Join(" / ", _first.Select(f => f.ToString("0", c)));
        string slow = _slow.Count == 0 ? "none" : $"{_slow.Count} (worst {string.Join(", ", _slow.OrderDescending().Take(5).Select(f => f.ToString("0", c)))})";
        string watched = _done ? "" : " (the run ended before 5 s of driving)";
        return string.Create(c, $"entry {_firstMs,6:0} ms  first frames {first} ms  | frames over {SlowMs:0} ms while driving: {slow}{watched}");
    }
}
