using System.Numerics;

namespace Norva.Engine;

/// <summary>Which transform property a curve drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Euler angles in degrees, interpolated per component (so full turns work).</summary>
    LocalEuler,
    LocalScale,
}

public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>Keyframes for one property of one object, found by a child path below the animated object ("" is itself).</summary>
public sealed class AnimationCurve(string path, AnimatedProperty property, params Keyframe[] keys)
{
    public string Path { get; } = path;

    public AnimatedProperty Property { get; } = property;

    public IReadOnlyList<Keyframe> Keys { get; } = keys.OrderBy(k => k.Time).ToArray();

    public Vector3 Sample(float t)
    {
        if (Keys.Count == 0)
        {
            return Vector3.Zero;
        }
        if (t <= Keys[0].Time)
        {
            return Keys[0].Value;
        }
        for (int i = 1; i < Keys.Count; i++)
        {
            if (t <= Keys[i].Time)
            {
                var a = Keys[i - 1];
                var b = Keys[i];
                float span = b.Time - a.Time;
                float k = span > 0 ? (t - a.Time) / span : 1f;
                // Smooth in and out, as hand-set keys usually are.
                k = k * k * (3f - 2f * k);
                return Vector3.Lerp(a.Value, b.Value, k);
            }
        }
        return Keys[^1].Value;
    }
}

/// <summary>A keyframed transform animation.</summary>
public sealed class AnimationClip(string name, float length, bool loop = true, params AnimationCurve[] curves)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public IReadOnlyList<AnimationCurve> Curves { get; } = curves;

    /// <summary>Poses the object (and the children the curves name) at time t of the clip.</summary>
    public void Apply(GameObject root, float t)
    {
        if (Length > 0)
        {
            t = Loop ? t % Length : MathF.Min(t, Length);
        }
        foreach (var curve in Curves)
        {
            var target = curve.Path.Length == 0 ? root : root.FindChild(curve.Path);
            if (target is null)
            {
                continue;
            }
            var v = curve.Sample(t);
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition:
                    target.Transform.LocalPosition = v;
                    break;
                case AnimatedProperty.LocalEuler:
                    target.Transform.LocalRotation = MathUtil.FromEulerDegrees(v);
                    break;
                case AnimatedProperty.LocalScale:
                    target.Transform.LocalScale = v;
                    break;
            }
        }
    }

    public override string ToString() => Name;
}
