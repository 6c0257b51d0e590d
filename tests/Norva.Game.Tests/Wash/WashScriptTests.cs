/*
 * Checks washScript, which runs a short water phase when its car enters a volume named "Player".
 * The constructor gives the script its objects in the state before the wash, and each test puts
 * the car into a trigger and follows the phase by frames. One test uses the matching name, the
 * other a different one.
 */
using System.Numerics;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Tests.Wash;

public sealed class WashScriptTests : IDisposable
{
    private readonly WashFixture _f = new();
    private readonly washScript _wash;
    private readonly Animation _waterSet;
    private readonly Texture _soap = Texture.Solid("soap", Color.White);

    public WashScriptTests()
    {
        var car = _f.Car("carrier");
        _wash = car.AddComponent<washScript>();
        _wash.rain = _f.Obj("rain");
        // Objects the phase should show start hidden and those it should hide start active, so
        // each change is visible.
        _wash.waterpoint = _f.Obj("waterpoint", active: false);
        _wash.soappoint = _f.Obj("soappoint");
        _wash.controls = _f.Obj("controls");
        _wash.carpos = _f.Obj("carpos").Transform;
        _wash.carpos.Position = new Vector3(0, 0, 300);
        _wash.water = _f.Obj("water", active: false);
        _wash.cam2 = _f.Obj("bay camera").AddComponent<Camera>();
        _wash.cam2.Enabled = false;
        _wash.cam1 = _f.Obj("driving camera").AddComponent<Camera>();
        _wash.bodymaterial = new Material("body") { MainTexture = Texture.Solid("clean", Color.Red) };
        _wash.soaptexture = _soap;
        // This animation is never assigned to the script, which has to reach it through the scene
        // itself.
        _waterSet = _f.Obj("water set (3)").AddComponent<Animation>();
        _waterSet.Enabled = false;
        _f.Frames(1);
    }

    [Fact]
    public void Entering_the_volume_named_Player_runs_one_water_phase_and_leaves_the_car_soapy()
    {
        var body = _wash.GetComponent<Rigidbody>()!;
        _f.Put(_wash.GameObject, _f.Trigger("Player", new Vector3(80, 0, 0)).Transform.Position);
        // Four frames pass here, and the controls must still be on. The fifth completes the 0.1 s
        // delay and brings all the changes at once.
        _f.Seconds(0.1 - WashFixture.Step);
        Assert.True(_wash.controls.ActiveSelf);
        _f.Frames(1);
        Assert.Contains("check", _f.Log.LinesSince(0));
        Assert.Contains("check2", _f.Log.LinesSince(0));
        Assert.False(_wash.rain.ActiveSelf || _wash.soappoint.ActiveSelf || _wash.controls.ActiveSelf);
        Assert.True(_wash.waterpoint.ActiveSelf && _wash.water.ActiveSelf && _waterSet.Enabled);
        Assert.Equal(_wash.carpos.Position, _wash.Transform.Position);
        // The body is kinematic only while the water runs; after four more seconds it must be
        // released.
        Assert.True(body.IsKinematic && _wash.cam2.Enabled);
        Assert.False(_wash.cam1.Enabled);

        _f.Seconds(4);
        Assert.Same(_soap, _wash.bodymaterial.MainTexture);
        Assert.False(body.IsKinematic || _wash.water.ActiveSelf || _waterSet.Enabled);
        // It hands back neither the driving camera nor the controls.
        Assert.True(_wash.cam2.Enabled);
        // Whoever relies on this phase has to restore the driving camera and the controls
        // separately.
        Assert.False(_wash.cam1.Enabled || _wash.controls.ActiveSelf);
    }

    [Fact]
    public void Any_other_volume_changes_nothing()
    {
        var texture = _wash.bodymaterial.MainTexture;
        _f.Put(_wash.GameObject, _f.Trigger("Wash_station_On", new Vector3(80, 0, 0)).Transform.Position);
        // Longer than the delay and the water phase together, so a phase started by mistake would
        // have left its soap texture by now.
        _f.Seconds(5);
        Assert.True(_wash.controls.ActiveSelf && _wash.cam1.Enabled);
        Assert.Same(texture, _wash.bodymaterial.MainTexture);
        Assert.DoesNotContain("check", _f.Log.LinesSince(0));
    }

    public void Dispose() => _f.Dispose();
}
