using System.Collections;
using System.Numerics;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// The tyre change on the player car: touching the solid "TirePoint" stops the car, puts it in
/// the shop and plays the changers for 26 s, then hands the controls back with a parking hint.
/// The car stays dynamic in the shop; only the hidden controls keep it there.
/// </summary>
public sealed class TireShop : Component
{
    public GameObject? dummies;
    public GameObject tirepoint = null!;
    public GameObject stand = null!;
    public GameObject changer = null!;
    public GameObject changer1 = null!;
    public GameObject CarPos = null!;
    public GameObject Tire1 = null!;
    public GameObject TireCar = null!;
    public GameObject Tire2 = null!;
    public GameObject TireShop1 = null!;
    public GameObject Controls = null!;
    public GameObject gopark = null!;

    private float _changeFrom = -1f;

    /// <summary>Seconds of game time since the shop took the car, until it hands it back; null outside.</summary>
    public float? ChangeSeconds => _changeFrom < 0f ? null : Time.Time - _changeFrom;

    protected override void Start()
    {
        Tire1.SetActive(false);
        Tire2.SetActive(false);
        TireShop1.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Name != WashNames.TirePoint)
        {
            return;
        }
        var body = WashLookup.Body(GameObject);
        body.Velocity = Vector3.Zero;
        _changeFrom = Time.Time;
        Controls.SetActive(false);
        TireShop1.SetActive(true);
        StartSequence(position());
        StartSequence(standa());
        tirepoint.SetActive(false);
        StartSequence(TireChange());
    }

    private IEnumerator position()
    {
        yield return null;
        tirepoint.SetActive(false);
        Transform.Position = CarPos.Transform.Position;
        Transform.Rotation = CarPos.Transform.Rotation;
        dummies?.SetActive(true);
    }

    private IEnumerator standa()
    {
        yield return null;
        AnimatorOf(stand).Enabled = true;
        AnimatorOf(changer).Enabled = true;
        AnimatorOf(changer1).Enabled = true;
    }

    private IEnumerator TireChange()
    {
        yield return new WaitSeconds(5f);
        Tire2.SetActive(true);
        Tire1.SetActive(true);
        TireCar.SetActive(false);
        AnimatorOf(changer1).SetBool(WashNames.Changebool1, true);
        AnimatorOf(changer).SetBool(WashNames.Changebool1, true);
        yield return new WaitSeconds(7f);
        AnimatorOf(changer).SetBool(WashNames.Changebool2, true);
        AnimatorOf(changer1).SetBool(WashNames.Changebool2, true);
        yield return new WaitSeconds(9f);
        Tire1.SetActive(false);
        TireCar.SetActive(true);
        Tire2.SetActive(false);
        AnimatorOf(changer).SetBool(WashNames.Changebool3, true);
        AnimatorOf(changer1).SetBool(WashNames.Changebool3, true);
        yield return new WaitSeconds(5f);
        AnimatorOf(stand).SetBool(WashNames.TireChangeParam, true);
        TireShop1.SetActive(false);
        Controls.SetActive(true);
        _changeFrom = -1f;
        StartSequence(Gpark());
    }

    private IEnumerator Gpark()
    {
        gopark.SetActive(true);
        yield return new WaitSeconds(3f);
        gopark.SetActive(false);
    }

    private static Animator AnimatorOf(GameObject o) =>
        o.GetComponent<Animator>() ?? throw new InvalidOperationException($"{o.Name} has no animation controller");
}
