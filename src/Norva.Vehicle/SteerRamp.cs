namespace Norva.Vehicle;

/// <summary>
/// Turns an on/off steering request (keys, the on-screen arrows) into a steering input that
/// winds in over time and centres back when let go, as hands on a wheel would. At speed it winds
/// in more slowly, so a short tap is a lane change and not a swerve, and it centres faster (the
/// wheel is pulled straight by the road). Analogue devices (a stick, the steering wheel) do not
/// go through it.
/// </summary>
public sealed class SteerRamp
{
    /// <summary>Seconds from centre to full lock at a standstill.</summary>
    public const float WindInStandstill = 0.15f;

    /// <summary>Seconds from centre to full lock at <see cref="FullEffectKmh"/> and above.</summary>
    public const float WindInAtSpeed = 1.0f;

    /// <summary>Seconds from full lock back to centre at a standstill.</summary>
    public const float CentreStandstill = 0.25f;

    /// <summary>Seconds from full lock back to centre at <see cref="FullEffectKmh"/> and above.</summary>
    public const float CentreAtSpeed = 0.12f;

    /// <summary>Speed at which the rates have moved fully to their at-speed values.</summary>
    public const float FullEffectKmh = 100f;

    /// <summary>The steering input now, -1..1.</summary>
    public float Value { get; private set; }

    /// <summary>Moves toward <paramref name="request"/> (-1, 0 or 1, or anything between) over <paramref name="dt"/> seconds.</summary>
    public float Step(float request, float speedKmh, float dt)
    {
        request = float.IsNaN(request) ? 0f : Math.Clamp(request, -1f, 1f);
        if (dt <= 0f || float.IsNaN(dt))
        {
            return Value;
        }
        float t = Math.Clamp(MathF.Abs(float.IsNaN(speedKmh) ? 0f : speedKmh) / FullEffectKmh, 0f, 1f);
        float windIn = 1f / (WindInStandstill + (WindInAtSpeed - WindInStandstill) * t);
        float centre = 1f / (CentreStandstill + (CentreAtSpeed - CentreStandstill) * t);

        // Towards the centre (letting go, or the other way first) at the centring rate; away from it at the wind-in rate.
        bool outward = request != 0f && (Value == 0f || MathF.Sign(request) == MathF.Sign(Value)) && MathF.Abs(request) > MathF.Abs(Value);
        if (outward)
        {
            Value = MathF.Min(MathF.Abs(Value) + windIn * dt, MathF.Abs(request)) * MathF.Sign(request);
            return Value;
        }
        float target = MathF.Sign(request) == MathF.Sign(Value) ? request : 0f;
        float next = Value > target ? MathF.Max(target, Value - centre * dt) : MathF.Min(target, Value + centre * dt);
        // Time left over after reaching the centre winds out the other way.
        if (next == 0f && request != 0f && MathF.Sign(request) != MathF.Sign(Value))
        {
            float used = MathF.Abs(Value) / centre;
            next = MathF.Min(windIn * (dt - used), MathF.Abs(request)) * MathF.Sign(request);
        }
        Value = next;
        return Value;
    }

    /// <summary>Back to centre at once (the driver lost control of the car, a new car).</summary>
    public void Reset() => Value = 0f;
}
