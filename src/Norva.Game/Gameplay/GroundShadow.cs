using System.Numerics;

namespace Norva.Game.Gameplay;

/// <summary>
/// A soft shadow under a moving thing (a car, a cone, a parcel): a dark patch the size of its
/// footprint laid on whatever is under it, turned with it and tilted to the ground, and, for a
/// car, a darker patch under each wheel where the tyre meets the ground. A car's patches fade as
/// it rises off the ground; a patch hides when nothing is under it. The patches are objects of
/// their own at the scene's root, so they keep flat on the ground however the body rolls.
/// </summary>
public sealed class GroundShadow : Component
{
    /// <summary>Drawn patch under the body: a unit quad facing up, scaled to <see cref="Footprint"/>.</summary>
    public GameObject? Body;

    /// <summary>Patches under the wheels, with the wheels they follow (same order).</summary>
    public GameObject[] WheelPatches = [];

    public Transform[] Wheels = [];

    /// <summary>Width and length of the body's patch, in metres.</summary>
    public Vector2 Footprint = new(2f, 4.5f);

    /// <summary>Width and length of a wheel's patch.</summary>
    public Vector2 WheelPatch = new(0.5f, 0.8f);

    /// <summary>
    /// Height of the body over the ground at which the patches have faded out; 0 for props, whose
    /// patches share one material and keep its darkness.
    /// </summary>
    public float FadeHeight;

    /// <summary>How dark the patches are with the body on the ground.</summary>
    public float Opacity = 0.55f;

    /// <summary>A ground that is not a collider (a menu's turntable): its height, instead of a ray.</summary>
    public float? FlatGround;

    /// <summary>How high over its ground a patch lies, so it never fights the ground for depth.</summary>
    public const float Lift = 0.025f;

    // Rays start this far over the body's origin (or the wheel's centre), so a ground just above it (a ramp's lip) still counts.
    private const float RayStart = 0.6f;

    private Vector3 _lastPosition = new(float.NaN);
    private Quaternion _lastRotation;
    private float _lastFade = -1f;

    protected override void OnEnable() => _lastPosition = new Vector3(float.NaN);

    protected override void OnDisable()
    {
        Body?.SetActive(false);
        foreach (var p in WheelPatches)
        {
            p.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        var t = Transform;
        // Resting things cost nothing: the patches stay where they were put.
        if (t.Position == _lastPosition && t.Rotation == _lastRotation)
        {
            return;
        }
        _lastPosition = t.Position;
        _lastRotation = t.Rotation;
        var f = t.Forward;
        float yaw = MathF.Atan2(-f.X, -f.Z);
        float height = 0f;
        if (Body is not null)
        {
            height = Place(Body, t.Position, yaw, Footprint);
        }
        for (int i = 0; i < WheelPatches.Length && i < Wheels.Length; i++)
        {
            Place(WheelPatches[i], Wheels[i].Position, yaw, WheelPatch);
        }
        if (FadeHeight > 0f)
        {
            float fade = 1f - Math.Clamp(height / FadeHeight, 0f, 1f);
            if (MathF.Abs(fade - _lastFade) > 0.01f)
            {
                _lastFade = fade;
                Darken(Body, fade);
                if (WheelPatches.Length > 0)
                {
                    Darken(WheelPatches[0], fade);
                }
            }
        }
    }

    /// <summary>Lays the patch on the ground under <paramref name="from"/>; the height of <paramref name="from"/> over it, or infinity.</summary>
    private float Place(GameObject patch, Vector3 from, float yaw, Vector2 size)
    {
        Vector3 point;
        Vector3 normal;
        if (FlatGround is { } y)
        {
            point = new Vector3(from.X, y, from.Z);
            normal = Vector3.UnitY;
        }
        else if (Engine.Physics.Raycast(from + Vector3.UnitY * RayStart, -Vector3.UnitY, RayStart + MathF.Max(FadeHeight, 1.5f), out var hit, c => !Own(c)))
        {
            point = hit.Point;
            normal = hit.Normal.Y > 0.3f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        }
        else
        {
            patch.SetActive(false);
            return float.PositiveInfinity;
        }
        patch.SetActive(true);
        float height = MathF.Max(0f, from.Y - point.Y);
        patch.Transform.Position = point + normal * Lift;
        patch.Transform.Rotation = Tilt(normal) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        // A patch spreads a little as the body rises, as a soft shadow does.
        float spread = 1f + MathF.Min(height, 4f) * 0.1f;
        patch.Transform.LocalScale = new Vector3(size.X * spread, 1f, size.Y * spread);
        return height;
    }

    private void Darken(GameObject? patch, float fade)
    {
        if (patch?.GetComponent<MeshRenderer>()?.Material is { } m)
        {
            m.Color = m.Color.WithAlpha(Opacity * fade);
        }
    }

    /// <summary>The turn that stands the up axis on the ground's normal.</summary>
    private static Quaternion Tilt(Vector3 normal)
    {
        var axis = Vector3.Cross(Vector3.UnitY, normal);
        float s = axis.Length();
        if (s < 1e-4f)
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, Vector3.Dot(Vector3.UnitY, normal)));
    }

    private bool Own(Collider c)
    {
        for (var at = c.GameObject; at is not null; at = at.Parent)
        {
            if (at == GameObject)
            {
                return true;
            }
        }
        return false;
    }
}
