using Norva.Game.Core;

namespace Norva.Game.Modes.Stunt;

/// <summary>
/// On a stunt level's root: while the car body is down in a pit (under a jump or beside the
/// raised track), the hint shows and R or its button puts the car back on the gate it passed
/// last (the start before the first), at rest and facing along the course.
/// </summary>
public sealed class CheckpointReturn : Component
{
    public CheckpointController Chain = null!;
    public Transform start = null!;
    public GameObject Hint = null!;

    /// <summary>The key the level was given; the Reset action's binding (R unless the player changed it) is what is read.</summary>
    public Key Key = Key.R;

    private int _inPit;

    public bool InPit => _inPit > 0;

    /// <summary>Where the car goes back to: the last gate passed, or the start.</summary>
    public Transform Anchor
    {
        get
        {
            int passed = Math.Min(CheckpointController.currentcheckpoint, Chain.checkpoints.Length);
            return passed >= 1 ? Chain.checkpoints[passed - 1].Transform : start;
        }
    }

    internal void Enter() => _inPit++;

    internal void Leave() => _inPit = Math.Max(0, _inPit - 1);

    protected override void Update()
    {
        Hint.SetActive(InPit);
        if (InPit && Engine.Input.WasPressed(InputAction.Reset))
        {
            PutBack();
        }
    }

    /// <summary>Puts the car back on the last passed gate (the button's operation; does nothing outside a pit).</summary>
    public void PutBack()
    {
        if (!InPit)
        {
            return;
        }
        var car = Engine.FindWithTag(Tags.Player);
        var body = car?.GetComponent<Rigidbody>();
        if (car is null || body is null || body.IsKinematic)
        {
            return;
        }
        var anchor = Anchor;
        car.Transform.Position = anchor.Position + new System.Numerics.Vector3(0f, 0.4f, 0f);
        car.Transform.Rotation = anchor.Rotation;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
        // The car has left the pit; its trigger exits may come a step late.
        _inPit = 0;
        Hint.SetActive(false);
        Log.Write($"car put back at {anchor.GameObject.Name}");
    }
}
