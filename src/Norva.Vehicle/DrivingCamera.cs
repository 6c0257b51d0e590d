using System.Numerics;
using Norva.Engine;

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
/// Follows a car from behind with smoothing. It never goes below the ground or into walls: a
/// ray cast back from the car pulls it in front of whatever is in the way. It follows only
/// while enabled (in LateUpdate). C switches between the chase and the near view.
/// </summary>
public sealed class DrivingCamera : Component
{
    private bool _snap = true;
    private Vector3 _lookDir = -Vector3.UnitZ;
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

    /// <summary>How quickly the camera catches up (1/s); higher is stiffer.</summary>
    public float PositionDamping { get; set; } = 6f;

    public float RotationDamping { get; set; } = 4f;

    /// <summary>Kept between the camera and anything it would otherwise sit in.</summary>
    public float ClearanceRadius { get; set; } = 0.3f;

    /// <summary>Key that toggles the view; None disables it.</summary>
    public Key SwitchViewKey { get; set; } = Key.C;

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
        if (SwitchViewKey != Key.None && Engine.Input.GetKeyDown(SwitchViewKey))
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
        float distance = near ? NearDistance : ChaseDistance;
        float height = near ? NearHeight : ChaseHeight;

        // Look along the car's heading flattened onto the ground, so pitching over bumps stays calm.
        var heading = t.Forward;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : _lookDir;
        if (_snap)
        {
            _lookDir = heading;
        }
        else
        {
            float k = 1f - MathF.Exp(-RotationDamping * dt);
            var blended = _lookDir + (heading - _lookDir) * k;
            _lookDir = blended.LengthSquared() > 1e-6f ? Vector3.Normalize(blended) : heading;
        }

        var focus = t.Position + new Vector3(0f, near ? 1.0f : 1.2f, 0f);
        var wanted = focus - _lookDir * distance + new Vector3(0f, height - 1.2f, 0f);
        // A camera that is not drawing (the settings camera behind the driving one) keeps following
        // but skips the rays: the frame it starts drawing, both points below are checked again.
        bool shown = _camera is null || Camera.Current(Engine) == _camera;
        if (shown)
        {
            wanted = Unobstructed(focus, wanted);
        }

        if (_snap)
        {
            Transform.Position = wanted;
            _snap = false;
        }
        else
        {
            float k = 1f - MathF.Exp(-PositionDamping * dt);
            var next = Transform.Position + (wanted - Transform.Position) * k;
            // The smoothed point may lag into a wall the wanted one avoids: check it too.
            Transform.Position = shown ? Unobstructed(focus, next) : next;
        }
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

    /// <summary>The point nearest <paramref name="wanted"/> that the car can see without a wall between.</summary>
    private Vector3 Unobstructed(Vector3 focus, Vector3 wanted)
    {
        var physics = Engine.Physics;
        var d = wanted - focus;
        float len = d.Length();
        if (len > 1e-4f && physics.Raycast(focus, d / len, len + ClearanceRadius, out var hit, _notTarget))
        {
            wanted = focus + d / len * MathF.Max(hit.Distance - ClearanceRadius, 0.2f);
        }
        // Never below the ground under the camera; cast from the car's eye height, which is under any roof the car is under.
        var from = new Vector3(wanted.X, MathF.Max(focus.Y, wanted.Y), wanted.Z);
        float drop = from.Y - wanted.Y + ClearanceRadius;
        if (physics.Raycast(from, -Vector3.UnitY, drop, out var ground, _notTarget))
        {
            float minY = ground.Point.Y + ClearanceRadius;
            if (wanted.Y < minY)
            {
                wanted.Y = minY;
            }
        }
        return wanted;
    }
}
