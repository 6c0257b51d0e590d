using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// Gives the driving camera its target. The game's gameplay controller implements it and hands
/// out the player's car; the camera finds it in the scene when it is created.
/// </summary>
public interface ICameraTargetProvider
{
    /// <summary>The object to follow, or null when there is none yet.</summary>
    GameObject? CameraTarget { get; }
}

/// <summary>How close the driving camera follows.</summary>
public enum DrivingCameraView
{
    Chase,
    Near,
}

/// <summary>
/// Follows a car from behind. The camera keeps its place relative to the car (only its swing
/// round the car is smoothed, so it never lags onto the bumper), looks a little ahead of where
/// the car is going, and in reverse rises and stands back to show the car and the road behind
/// it. It never shows the inside of a wall: the sight line from the car to the camera pulls it in
/// at once in front of anything solid and lets it out again gently, and it keeps a clearance
/// from walls beside it. Thin props (posts, trunks, cones) do not pull it in: the view cuts
/// through them. It follows only while enabled (in LateUpdate). C switches between the chase
/// and the near view.
/// </summary>
public sealed class DrivingCamera : Component
{
    /// <summary>A prop narrower than this across the sight line (metres) is cut through, not avoided.</summary>
    public const float ThinPropWidth = 1.2f;

    private readonly List<RaycastHit> _sightHits = [];
    private bool _snap = true;
    private Vector3 _lookDir = -Vector3.UnitZ;
    private Vector3 _lead;
    private float _reverse;
    private float _pull = float.PositiveInfinity;
    private float _eyeY;
    private Func<Collider, bool>? _notTarget;
    private Rigidbody? _targetBody;
    private Camera? _camera;

    /// <summary>What to follow; when null the provider is asked each frame until it answers.</summary>
    public GameObject? Target { get; set; }

    /// <summary>Asked for the target when none is set; found in the scene on creation when not set.</summary>
    public ICameraTargetProvider? TargetProvider { get; set; }

    public DrivingCameraView View { get; set; } = DrivingCameraView.Chase;

    /// <summary>Distance behind and height above the car, per view.</summary>
    public float ChaseDistance { get; set; } = 6.5f;

    public float ChaseHeight { get; set; } = 2.4f;

    public float NearDistance { get; set; } = 3.8f;

    public float NearHeight { get; set; } = 1.5f;

    /// <summary>In reverse the camera stands this much further back and higher, to see over the car.</summary>
    public float ReverseExtraDistance { get; set; } = 1.5f;

    public float ReverseExtraHeight { get; set; } = 1.6f;

    /// <summary>How far ahead of the car the camera looks: the car's travel in this many seconds, at most <see cref="MaxLookAhead"/> metres.</summary>
    public float LookAheadTime { get; set; } = 0.25f;

    public float MaxLookAhead { get; set; } = 3f;

    /// <summary>How quickly the camera swings round behind the car (1/s); higher is stiffer.</summary>
    public float PositionDamping { get; set; } = 6f;

    public float RotationDamping { get; set; } = 4f;

    /// <summary>How quickly (1/s) the camera moves back out once a wall no longer stands in the way.</summary>
    public float PullOutDamping { get; set; } = 2.5f;

    /// <summary>Kept between the camera and anything it would otherwise sit in.</summary>
    public float ClearanceRadius { get; set; } = 0.3f;

    /// <summary>Whether the Camera action toggles the view.</summary>
    public bool SwitchesView { get; set; } = true;

    /// <summary>0 driving forward .. 1 reversing: how far the camera has moved to its reverse framing.</summary>
    public float ReverseBlend => _reverse;

    public void ToggleView() => View = View == DrivingCameraView.Chase ? DrivingCameraView.Near : DrivingCameraView.Chase;

    /// <summary>Jumps to the target on the next frame instead of gliding there (after a teleport).</summary>
    public void Snap() => _snap = true;

    protected override void Awake()
    {
        TargetProvider ??= Engine.FindObjectOfType<ICameraTargetProvider>();
        _notTarget = c => _targetBody is null || c.AttachedRigidbody != _targetBody;
        _camera = GetComponent<Camera>();
    }

    protected override void OnEnable() => _snap = true;

    protected override void LateUpdate()
    {
        if (SwitchesView && Engine.Input.WasPressed(InputAction.Camera))
        {
            ToggleView();
        }
        var target = ResolveTarget();
        if (target is null)
        {
            return;
        }
        _targetBody = target.GetComponent<Rigidbody>();
        float dt = Time.DeltaTime;
        if (dt <= 0f && !_snap)
        {
            return;
        }

        var t = target.Transform;
        bool near = View == DrivingCameraView.Near;
        var velocity = _targetBody is { IsKinematic: false } body ? body.Velocity : Vector3.Zero;
        velocity.Y = 0f;

        // Look along the car's heading flattened onto the ground, so pitching over bumps stays calm.
        var heading = t.Forward;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : _lookDir;
        float along = Vector3.Dot(velocity, heading);
        float wantReverse = along < -1f ? 1f : along > 0.5f ? 0f : _reverse;
        var lead = velocity * LookAheadTime;
        if (lead.Length() > MaxLookAhead)
        {
            lead = Vector3.Normalize(lead) * MaxLookAhead;
        }
        if (_snap)
        {
            _lookDir = heading;
            _reverse = wantReverse;
            _lead = lead;
            _pull = float.PositiveInfinity;
        }
        else
        {
            float k = 1f - MathF.Exp(-RotationDamping * dt);
            var blended = _lookDir + (heading - _lookDir) * k;
            _lookDir = blended.LengthSquared() > 1e-6f ? Vector3.Normalize(blended) : heading;
            _reverse += (wantReverse - _reverse) * (1f - MathF.Exp(-2f * dt));
            _lead += (lead - _lead) * (1f - MathF.Exp(-3f * dt));
        }

        float distance = (near ? NearDistance : ChaseDistance) + ReverseExtraDistance * _reverse;
        float height = (near ? NearHeight : ChaseHeight) + ReverseExtraHeight * _reverse;
        // Bumps and kerbs reach the camera softened; the car's travel on the ground reaches it whole.
        float eyeY = t.Position.Y + (near ? 1.0f : 1.2f);
        _eyeY = _snap ? eyeY : _eyeY + (eyeY - _eyeY) * (1f - MathF.Exp(-8f * dt));
        var eye = new Vector3(t.Position.X, _eyeY, t.Position.Z);
        var focus = eye + _lead;
        var offset = -_lookDir * distance + new Vector3(0f, height - 1.2f, 0f);

        // The camera keeps its place relative to the car; only the swing of the offset is smoothed (above).
        var wanted = eye + offset;
        // A camera that is not drawing (the settings camera behind the driving one) keeps following
        // but skips the rays: the frame it starts drawing, the sight line is checked again.
        bool shown = _camera is null || Camera.Current(Engine) == _camera;
        if (shown)
        {
            wanted = Unobstructed(eye, wanted, dt);
        }
        else
        {
            _pull = float.PositiveInfinity;
        }
        Transform.Position = wanted;
        _snap = false;
        Transform.LookAt(focus);
    }

    private GameObject? ResolveTarget()
    {
        if (Target is { IsDestroyed: false })
        {
            return Target.ActiveInHierarchy ? Target : null;
        }
        var provided = TargetProvider?.CameraTarget;
        if (provided is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            if (Target != provided)
            {
                _snap = true;
            }
            Target = provided;
            return provided;
        }
        return null;
    }

    /// <summary>
    /// The point nearest <paramref name="wanted"/> on the sight line from the car that has nothing
    /// solid between it and the car, clear of walls beside it and above the ground.
    /// </summary>
    private Vector3 Unobstructed(Vector3 eye, Vector3 wanted, float dt)
    {
        var physics = Engine.Physics;
        var d = wanted - eye;
        float len = d.Length();
        if (len < 1e-4f)
        {
            return wanted;
        }
        var dir = d / len;
        float free = FreeAlong(eye, dir, len);
        // A wall close behind (reversing up to it, parked against it): rise over the car rather
        // than sit on its bumper, as far up as it takes to keep most of the distance.
        if (free < 0.7f * len)
        {
            var flat = new Vector3(d.X, 0f, d.Z);
            foreach (float rise in Rises)
            {
                var up = Vector3.Normalize(flat * (1f - rise) + Vector3.UnitY * (flat.Length() * rise + MathF.Max(d.Y, 0f)));
                float f = FreeAlong(eye, up, len);
                if (f > free + 0.5f)
                {
                    free = f;
                    dir = up;
                }
                if (free >= 0.7f * len)
                {
                    break;
                }
            }
        }
        // In at once, out gently: the view never passes through the wall, and does not pump when
        // the sight line brushes past a corner.
        if (free < _pull || float.IsPositiveInfinity(_pull))
        {
            _pull = free;
        }
        else
        {
            _pull += (free - _pull) * (1f - MathF.Exp(-PullOutDamping * dt));
        }
        var at = eye + dir * MathF.Min(_pull, free);

        // Walls beside the camera: the sight line may be clear while the picture's edge is in a wall.
        at = KeepClear(at);

        // Never below the ground under the camera; cast from the car's eye height, which is under any roof the car is under.
        var from = new Vector3(at.X, MathF.Max(eye.Y, at.Y), at.Z);
        float drop = from.Y - at.Y + ClearanceRadius;
        if (physics.Raycast(from, -Vector3.UnitY, drop, out var ground, _notTarget))
        {
            float minY = ground.Point.Y + ClearanceRadius;
            if (at.Y < minY)
            {
                at.Y = minY;
            }
        }
        return at;
    }

    private static readonly float[] Rises = [0.3f, 0.55f, 0.8f];

    /// <summary>How far the camera may go from the eye along a direction before something solid (not thin) is in the way.</summary>
    private float FreeAlong(Vector3 eye, Vector3 dir, float len)
    {
        Engine.Physics.RaycastAll(eye, dir, len + ClearanceRadius, _sightHits, _notTarget);
        foreach (var hit in _sightHits)
        {
            if (!IsThin(hit, dir))
            {
                return MathF.Max(hit.Distance - ClearanceRadius, 0.2f);
            }
        }
        return len;
    }

    /// <summary>Pushes the point away from any surface closer than the clearance, sideways and overhead.</summary>
    private Vector3 KeepClear(Vector3 at)
    {
        var physics = Engine.Physics;
        Span<Vector3> probes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY];
        var push = Vector3.Zero;
        foreach (var p in probes)
        {
            if (physics.Raycast(at, p, ClearanceRadius, out var hit, _notTarget) && hit.Distance > 1e-4f)
            {
                push -= p * (ClearanceRadius - hit.Distance);
            }
        }
        return at + push;
    }

    /// <summary>
    /// A post, a trunk or a cone on the sight line: neither ray offset sideways by half the thin
    /// width meets it, and the sight line is through it within that width.
    /// </summary>
    private bool IsThin(in RaycastHit hit, Vector3 dir)
    {
        var side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f)
        {
            return false;
        }
        side = Vector3.Normalize(side) * (ThinPropWidth / 2f);
        var collider = hit.Collider;
        var start = hit.Point - dir * 0.5f;
        Func<Collider, bool> only = c => c == collider;
        if (Engine.Physics.Raycast(start + side, dir, ThinPropWidth + 0.5f, out _, only)
            || Engine.Physics.Raycast(start - side, dir, ThinPropWidth + 0.5f, out _, only))
        {
            return false;
        }
        // Through it and out within the thin width: a ray back from past it meets its far side.
        var beyond = hit.Point + dir * ThinPropWidth;
        return Engine.Physics.Raycast(beyond, -dir, ThinPropWidth, out var back, only) && back.Distance > 1e-4f;
    }
}
