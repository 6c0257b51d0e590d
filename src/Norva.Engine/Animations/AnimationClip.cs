using System.Numerics;

namespace Norva.Engine.Animations;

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
    private readonly Keyframe[] _keys = keys.OrderBy(k => k.Time).ToArray();

    public string Path { get; } = path;

    public AnimatedProperty Property { get; } = property;

    public IReadOnlyList<Keyframe> Keys => _keys;

    public Vector3 Sample(float t)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return Vector3.Zero;
        }
        if (!(t > keys[0].Time))
        {
            return keys[0].Value;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                float k = span > 0 ? (t - a.Time) / span : 1f;
                // Smooth in and out, as hand-set keys usually are.
                k = k * k * (3f - 2f * k);
                return Vector3.Lerp(a.Value, b.Value, k);
            }
        }
        return keys[^1].Value;
    }
}

/// <summary>A keyframed transform animation.</summary>
public sealed class AnimationClip(string name, float length, bool loop = true, params AnimationCurve[] curves)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public IReadOnlyList<AnimationCurve> Curves { get; } = curves;

    /// <summary>Where in the clip a play time falls: wrapped for loops (backwards too), held at the ends otherwise.</summary>
    public float Wrap(float t)
    {
        if (!(Length > 0) || float.IsNaN(t))
        {
            return 0f;
        }
        if (Loop)
        {
            float w = t % Length;
            return w < 0f ? w + Length : w;
        }
        return Math.Clamp(t, 0f, Length);
    }

    /// <summary>Poses the object (and the children the curves name) at time t of the clip.</summary>
    public void Apply(GameObject root, float t)
    {
        for (int i = 0; i < Curves.Count; i++)
        {
            var curve = Curves[i];
            Pose(curve.Path.Length == 0 ? root : root.FindChild(curve.Path), curve, Wrap(t));
        }
    }

    /// <summary>The same with the curves' objects looked up once by the player (see <see cref="ResolveTargets"/>).</summary>
    internal void Apply(GameObject?[] targets, float t)
    {
        t = Wrap(t);
        for (int i = 0; i < Curves.Count && i < targets.Length; i++)
        {
            Pose(targets[i], Curves[i], t);
        }
    }

    internal GameObject?[] ResolveTargets(GameObject root)
    {
        var targets = new GameObject?[Curves.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            var path = Curves[i].Path;
            targets[i] = path.Length == 0 ? root : root.FindChild(path);
        }
        return targets;
    }

    private static void Pose(GameObject? target, AnimationCurve curve, float t)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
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

    public override string ToString() => Name;
}
