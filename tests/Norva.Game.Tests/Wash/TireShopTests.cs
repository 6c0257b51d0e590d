/*
 * Checks the tyre shop service on a small test car, frame by frame at 50 frames per second. The
 * constructor wires a TireShop component to plain objects and disabled animators, and Touch then
 * drives the car into the solid tyre point to start the service. The tests count frames from that
 * touch to pin each change of props, animator flags and controls to its moment. Two further checks
 * cover contact with another solid object and the spinning parts.
 */
using System.Numerics;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Tests.Wash;

public sealed class TireShopTests : IDisposable
{
    private readonly WashFixture _f = new();
    private readonly TireShop _shop;
    private readonly Rigidbody _body;
    private readonly GameObject _car;
    private static readonly Vector3 Shop = new(60, 0, 0);

    public TireShopTests()
    {
        _car = _f.Car();
        _body = _car.GetComponent<Rigidbody>()!;
        _shop = _car.AddComponent<TireShop>();
        _shop.tirepoint = _f.Obj("tirepoint");
        var point = _f.Obj("TirePoint", _shop.tirepoint);
        point.Transform.Position = Shop;
        point.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.5f);
        _shop.stand = Animated("stand");
        _shop.changer = Animated("changer");
        _shop.changer1 = Animated("changer1");
        _shop.CarPos = _f.Obj("CarPos");
        // Place and turn differ clearly from those at the touch, so moving the car here is visible
        // to the tests.
        _shop.CarPos.Transform.Position = new Vector3(40, 0, -12);
        _shop.CarPos.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        _shop.Tire1 = _f.Obj("Tire1");
        _shop.TireCar = _f.Obj("TireCar");
        _shop.Tire2 = _f.Obj("Tire2");
        _shop.TireShop1 = _f.Obj("TireShop1");
        _shop.Controls = _f.Obj("Controls");
        // The hint starts hidden, so its later appearance can only come from the service.
        _shop.gopark = _f.Obj("gopark", active: false);
        // Runs Start while the car still waits at z = -500, far from the tyre point, so no service
        // begins yet.
        _f.Frames(1);
    }

    private GameObject Animated(string name)
    {
        var o = _f.Obj(name);
        // Starting disabled lets the tests see the shop switch the animators on.
        o.AddComponent<Animator>().Enabled = false;
        return o;
    }

    private static Animator A(GameObject o) => o.GetComponent<Animator>()!;

    // The car's nose runs into the solid point.
    private void Touch() => _f.Put(_car, Shop + new Vector3(0, 0, 1.8f));

    [Fact]
    public void Start_hides_the_tyre_props_and_the_service_group()
    {
        Assert.False(_shop.Tire1.ActiveSelf);
        Assert.False(_shop.Tire2.ActiveSelf);
        Assert.False(_shop.TireShop1.ActiveSelf);
        Assert.True(_shop.TireCar.ActiveSelf);
    }

    [Fact]
    public void Service_runs_its_timeline_from_the_touch()
    {
        // The car's box reaches 1.7 ahead of its centre, so from z = 1.8 its nose is at 0.1,
        // inside the point's half depth of 0.25.
        Touch();
        Assert.True(_body.Velocity.Length() < 0.01f, $"velocity {_body.Velocity}");
        Assert.False(_body.IsKinematic);
        Assert.False(_shop.Controls.ActiveSelf);
        Assert.True(_shop.TireShop1.ActiveSelf);
        Assert.False(_shop.tirepoint.ActiveSelf);
        // The touch only stops the car and swaps the controls and groups. The move to CarPos and
        // the animators follow one frame later.
        Assert.NotEqual(_shop.CarPos.Transform.Position, _shop.Transform.Position);
        Assert.False(A(_shop.stand).Enabled);

        _f.Frames(1);
        Assert.Equal(_shop.CarPos.Transform.Position, _shop.Transform.Position);
        Assert.Equal(_shop.CarPos.Transform.Rotation, _shop.Transform.Rotation);
        Assert.True(A(_shop.stand).Enabled && A(_shop.changer).Enabled && A(_shop.changer1).Enabled);

        // 5 s: tyre props replace the car's tyres.
        _f.Seconds(5 - 2 * WashFixture.Step);
        Assert.False(_shop.Tire1.ActiveSelf);
        // The placement frame and the 248 frames just run make 249. This one is the 250th after
        // the touch, and 250 × 0.02 s is 5 s.
        _f.Frames(1);
        Assert.True(_shop.Tire1.ActiveSelf && _shop.Tire2.ActiveSelf);
        Assert.False(_shop.TireCar.ActiveSelf);
        Assert.True(A(_shop.changer).GetBool("Changebool1") && A(_shop.changer1).GetBool("Changebool1"));
        Assert.False(A(_shop.changer).GetBool("Changebool2"));

        // 12 s: second phase of the changers.
        _f.Seconds(7 - WashFixture.Step);
        Assert.False(A(_shop.changer).GetBool("Changebool2"));
        // Frame 600 after the touch: 250 before, 349 in the wait, and this one. Checking on both
        // sides holds the step to a single frame.
        _f.Frames(1);
        Assert.True(A(_shop.changer).GetBool("Changebool2") && A(_shop.changer1).GetBool("Changebool2"));

        // 21 s: the car's tyres are back.
        _f.Seconds(9);
        Assert.False(_shop.Tire1.ActiveSelf || _shop.Tire2.ActiveSelf);
        Assert.True(_shop.TireCar.ActiveSelf);
        Assert.True(A(_shop.changer).GetBool("Changebool3") && A(_shop.changer1).GetBool("Changebool3"));
        // The controls stay off although the tyres are back, because the stand still has five
        // seconds to go.
        Assert.False(_shop.Controls.ActiveSelf);

        // 26 s: the stand finishes, controls and the parking hint return.
        _f.Seconds(5 - WashFixture.Step);
        Assert.False(_shop.Controls.ActiveSelf);
        _f.Frames(1);
        Assert.True(A(_shop.stand).GetBool("TireChange"));
        Assert.False(_shop.TireShop1.ActiveSelf);
        Assert.True(_shop.Controls.ActiveSelf);
        Assert.True(_shop.gopark.ActiveSelf);

        // 29 s: the hint goes; the parameters stay raised.
        _f.Seconds(3);
        Assert.False(_shop.gopark.ActiveSelf);
        Assert.True(A(_shop.changer1).GetBool("Changebool3"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Optional_dummies_are_shown_with_the_placement_or_skipped(bool withDummies)
    {
        var dummies = _f.Obj("dummies", active: false);
        // The field may be null; the service must then run to its end just the same.
        _shop.dummies = withDummies ? dummies : null;
        // Counts every log line, not only errors, so anything logged during the service fails the
        // comparison at the end.
        int errors = _f.Log.Count;
        Touch();
        _f.Frames(1);
        Assert.Equal(withDummies, dummies.ActiveSelf);
        Assert.Equal(_shop.CarPos.Transform.Position, _shop.Transform.Position);
        _f.Seconds(26);
        Assert.True(_shop.Controls.ActiveSelf);
        Assert.Equal(errors, _f.Log.Count);
    }

    [Fact]
    public void Contacts_with_anything_but_the_tyre_point_are_ignored()
    {
        var wall = _f.Obj("Wall");
        wall.Transform.Position = new Vector3(-60, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.5f);
        // Same overlap as with the tyre point, so a real contact happens and only the object
        // touched differs.
        _f.Put(_car, wall.Transform.Position + new Vector3(0, 0, 1.8f));
        Assert.True(_shop.Controls.ActiveSelf);
        Assert.False(_shop.TireShop1.ActiveSelf);
    }

    [Fact]
    public void Spinners_turn_per_frame_even_when_paused()
    {
        var tyre = _f.Obj("tyre").AddComponent<Rotatetire>();
        var arm = _f.Obj("arm").AddComponent<RotateTireChange>();
        // With game time stopped, a turn scaled by elapsed time would be zero. Three frames still
        // have to give 60 degrees about X for the tyre and 30 about Y for the arm, or 20 and 10
        // per frame.
        _f.Engine.Time.TimeScale = 0f;
        _f.Frames(3);
        AssertTurned(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathUtil.Deg2Rad), tyre.Transform.Rotation);
        AssertTurned(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathUtil.Deg2Rad), arm.Transform.Rotation);
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// limit allows about 1.6 degrees of difference.
    /// </summary>
    private static void AssertTurned(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own engine and ends
    /// it here.
    /// </summary>
    public void Dispose() => _f.Dispose();
}
