using Norva.Vehicle;

namespace Norva.Game.Progress;

/// <summary>
/// Records a car's pose at <see cref="GhostRun.Rate"/> a second into a ring made once, so a
/// frame of driving allocates nothing. Poses between two frames are interpolated to the exact
/// tick. The whole run is there for a ghost while it fits; the last seconds always are, for a
/// replay.
/// </summary>
public sealed class RunRecorder(int capacity = GhostFormat.MaxFrames)
{
    private readonly GhostFrame[] _ring = new GhostFrame[capacity];
    private GhostFrame _last;
    private float _lastTime = -1f;
    private int _count;

    /// <summary>Poses recorded since the start, including any the ring has dropped.</summary>
    public int Recorded => _count;

    /// <summary>The whole run is still in the ring.</summary>
    public bool Whole => _count <= _ring.Length;

    public void Reset()
    {
        _count = 0;
        _lastTime = -1f;
    }

    /// <summary>Takes the car's pose at <paramref name="seconds"/> since the start (called once a frame, time going forward).</summary>
    public void Sample(float seconds, in GhostFrame now)
    {
        if (_lastTime < 0f)
        {
            Put(now);
            (_last, _lastTime) = (now, 0f);
        }
        // Every tick up to now, between the pose of the last frame and this one.
        float step = 1f / GhostRun.Rate;
        // A hair of slack: a frame that lands on a tick in rounding still takes it.
        while (_count * step <= seconds + 1e-4f)
        {
            float tick = _count * step;
            float span = seconds - _lastTime;
            float t = span > 1e-6f ? Math.Clamp((tick - _lastTime) / span, 0f, 1f) : 1f;
            Put(GhostFrame.Lerp(_last, now, t));
        }
        (_last, _lastTime) = (now, seconds);
    }

    private void Put(in GhostFrame frame)
    {
        _ring[_count % _ring.Length] = frame;
        _count++;
    }

    /// <summary>The pose of <paramref name="car"/> as drawn now.</summary>
    public static GhostFrame Pose(CarController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var wheels = car.Wheels;
        WheelPose W(WheelPosition p)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                if (w.Position == p)
                {
                    return new WheelPose(w.Visual?.LocalPosition.Y ?? 0f, w.SteerAngle, w.SpinAngle);
                }
            }
            return default;
        }
        var t = car.Transform;
        return new GhostFrame(t.Position, t.Rotation,
            W(WheelPosition.FrontLeft), W(WheelPosition.FrontRight), W(WheelPosition.RearLeft), W(WheelPosition.RearRight));
    }

    /// <summary>The whole run as a ghost, or null when it outgrew the ring.</summary>
    public GhostRun? Run(string mode, int level, int car) =>
        Whole && _count > 0 ? new GhostRun(mode, level, car, _ring[.._count]) : null;

    /// <summary>The last <paramref name="seconds"/> of the run (or all of it when shorter), oldest first.</summary>
    public GhostFrame[] Last(float seconds)
    {
        int n = Math.Min(Math.Min(_count, _ring.Length), (int)MathF.Ceiling(seconds * GhostRun.Rate) + 1);
        var frames = new GhostFrame[n];
        for (int i = 0; i < n; i++)
        {
            frames[i] = _ring[(_count - n + i) % _ring.Length];
        }
        return frames;
    }

}
