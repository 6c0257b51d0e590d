/*
 * Checks what guides or penalises the driver on the way: the coin deduction and hint texts, the
 * hit counter, the arrow, the destination marker and the bus stop props. The constructor gives a
 * car an indicator with its texts and score label; tests add tagged volumes and drive the car
 * through them. Deductions act after a delay, so those tests move the clock between the pass and
 * the check. Indicator flags and the hit counter are static, so they are set in the constructor,
 * and Dispose lowers the flags for the next test.
 */
using System.Numerics;
using Norva.Game.Audio;
using Norva.Game.Gameplay;
using Norva.Game.Hud;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Tests.Wash;

[Collection(WashStatics.Name)]
public sealed class GuidanceTests : IDisposable
{
    private readonly WashFixture _f = new();
    private readonly GameObject _car;
    private readonly indicator _ind;

    public GuidanceTests()
    {
        _car = _f.Car();
        _ind = _car.AddComponent<indicator>();
        _ind.textUse = _f.Obj("textUse", active: false);
        _ind.textBonus = _f.Obj("textBonus", active: false);
        _ind.textDeduct = _f.Obj("textDeduct", active: false);
        _ind.SCORE = _f.Obj("SCORE").AddComponent<Label>();
        // Starts raised so that the first test can show that one frame lowers it.
        indicator.leftcheckIndicator = true;
        level.hitcount = 0;
    }

    /// <summary>
    /// The position is part of the name, which keeps several volumes with one tag apart.
    /// </summary>
    private GameObject Volume(string tag, float x) => _f.Trigger(tag + " volume " + x, new Vector3(x, 0, 0), tag: tag).GameObject;

    /// <summary>
    /// Driving out again matters: the next volume then sees a fresh entry from outside.
    /// </summary>
    private void Through(GameObject volume)
    {
        _f.Put(_car, volume.Transform.Position);
        _f.Put(_car, WashScene.Away);
    }

    [Fact]
    public void Deduction_takes_a_balance_of_40_to_minus_60_and_tells_the_player_with_a_sound_and_a_text_up_long_enough_to_read()
    {
        _f.Prefs.SetInt("Score", 40);
        _f.Frames(1);
        Assert.False(indicator.leftcheckIndicator);
        Assert.Equal("40", _ind.SCORE.Text);
        var off = Volume("off", 30);
        int from = _f.Log.Count;
        int sounds = _f.Engine.Audio.Started.Count;
        // The volume and the text react at once, but the coins go about a second later. The wait
        // below ends one frame before that moment, so balance and sound are checked on both sides
        // of it.
        Through(off);
        Assert.False(off.ActiveSelf);
        Assert.True(_ind.textDeduct.ActiveSelf);
        _f.Seconds(1 - 2 * WashFixture.Step);
        Assert.Equal(40, _f.Prefs.GetInt("Score"));
        Assert.Equal(0, _f.Engine.Audio.CountStarts(SoundNames.CoinsLost, sounds));
        _f.Frames(1);
        Assert.Equal(-60, _f.Prefs.GetInt("Score"));
        Assert.Equal(["-60"], _f.Log.LinesSince(from));
        Assert.Equal(1, _f.Engine.Audio.CountStarts(SoundNames.CoinsLost, sounds));
        _f.Frames(1);
        Assert.Equal("-60", _ind.SCORE.Text);

        // The text stays up for its whole reading time, then goes.
        _f.Seconds(indicator.DeductTextSeconds - 1 - 3 * WashFixture.Step);
        Assert.True(_ind.textDeduct.ActiveSelf);
        _f.Seconds(4 * WashFixture.Step);
        Assert.False(_ind.textDeduct.ActiveSelf);

        // With nothing left to take, the text still shows but no sound says coins went.
        Through(Volume("off", 60));
        _f.Seconds(indicator.DeductTextSeconds + 0.5);
        Assert.Equal(-60, _f.Prefs.GetInt("Score"));
        Assert.Equal(1, _f.Engine.Audio.CountStarts(SoundNames.CoinsLost, sounds));
    }

    [Fact]
    public void A_second_deduction_keeps_the_text_up_for_its_own_full_reading_time()
    {
        _f.Prefs.SetInt("Score", 500);
        _f.Frames(1);
        Through(Volume("off", 30));
        _f.Seconds(2);
        Through(Volume("off", 60));
        // The first one's time is over, the second one's is not.
        _f.Seconds(indicator.DeductTextSeconds - 1.5);
        Assert.True(_ind.textDeduct.ActiveSelf);
        _f.Seconds(1.6);
        Assert.False(_ind.textDeduct.ActiveSelf);
    }

    [Fact]
    public void A_second_check_within_the_cooldown_deducts_nothing()
    {
        _f.Prefs.SetInt("Score", 500);
        _f.Frames(1);
        // A volume switches itself off once used, so each pass needs a new one.
        var volumes = new[] { Volume("off", 30), Volume("off", 60), Volume("off", 90), Volume("off", 120) };
        Through(volumes[0]);
        _f.Seconds(0.5);
        // Comes half a second after the first, while that deduction is still pending. Only one of
        // the two may count, hence 500 to 400 and not 300.
        Through(volumes[1]);
        _f.Seconds(2);
        Assert.Equal(400, _f.Prefs.GetInt("Score"));

        // Once the cooldown is over the next one deducts again; a balance at 0 or below stays.
        Through(volumes[2]);
        _f.Seconds(2);
        Assert.Equal(300, _f.Prefs.GetInt("Score"));
        // Set to 0 before the last pass to check the edge: a deduction needs a balance above zero.
        _f.Prefs.SetInt("Score", 0);
        Through(volumes[3]);
        _f.Seconds(2);
        Assert.Equal(0, _f.Prefs.GetInt("Score"));
    }

    [Fact]
    public void Use_volumes_show_their_hint_and_hits_count_for_the_limit()
    {
        _f.Frames(1);
        var use = Volume("use", 30);
        Through(use);
        Assert.False(use.ActiveSelf);
        Assert.True(_ind.textUse.ActiveSelf);
        _f.Seconds(1);
        Assert.False(_ind.textUse.ActiveSelf);

        var cone = _f.Obj("cone", tag: "hit");
        cone.Transform.Position = new Vector3(-40, 0, 0);
        // This collider is solid, not a trigger like the volumes, so the hit has to come from the
        // car touching it from the side.
        cone.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        _f.Put(_car, cone.Transform.Position + new Vector3(0, 0, 1.9f));
        Assert.Equal(1, level.hitcount);
    }

    [Fact]
    public void Arrow_points_at_the_active_target_and_keeps_its_heading_without_one()
    {
        var arrow = _f.Obj("arrow").AddComponent<LookAtDestination>();
        var target = _f.Obj("fuel pump", tag: "Target");
        target.Transform.Position = new Vector3(10, 0, 0);
        _f.Frames(1);
        Assert.Same(target, arrow.checkPoints);
        Assert.True(Vector3.Distance(Vector3.UnitX, arrow.Transform.Forward) < 1e-4f);

        // Without an active target the arrow must forget the object yet keep its last direction,
        // not turn to a default one.
        target.SetActive(false);
        _f.Frames(1);
        Assert.Null(arrow.checkPoints);
        Assert.True(Vector3.Distance(Vector3.UnitX, arrow.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Destination_shows_only_for_the_car_body()
    {
        var destination = _f.Obj("destination", active: false);
        var gate = _f.Trigger("gate", new Vector3(30, 0, 0)).GameObject.AddComponent<DestinatinOn>();
        gate.destination = destination;
        var crate = _f.Obj("crate", tag: "Untagged");
        // Without gravity the crate stays inside the gate for both frames, so the marker stays
        // hidden because of what the crate is, not because it fell out.
        crate.AddComponent<Rigidbody>().UseGravity = false;
        crate.AddComponent<BoxCollider>();
        crate.Transform.Position = new Vector3(30, 0, 0);
        _f.Frames(2);
        Assert.False(destination.ActiveSelf);
        _f.Put(_car, gate.Transform.Position);
        Assert.True(destination.ActiveSelf);
    }

    [Fact]
    public void Bus_pickup_releases_the_props_in_order_until_one_has_no_body()
    {
        var gate = _f.Trigger("bus_stop_on", new Vector3(30, 0, 0)).GameObject.AddComponent<gravity_activator>();
        Rigidbody Prop(string name, float x)
        {
            var o = _f.Obj(name);
            o.Transform.Position = new Vector3(x, 50, 0);
            var body = o.AddComponent<Rigidbody>();
            // A kinematic body hangs in the air, so a prop counts as released once this turns
            // false.
            body.IsKinematic = true;
            return body;
        }
        var first = Prop("first", -30);
        var last = Prop("last", -33);
        // The middle entry has no Rigidbody. The first prop is released, the missing body is
        // logged as an error, and the last prop is never reached.
        gate.balls = [first.GameObject, _f.Obj("sign without a body"), last.GameObject];
        var pickup = _f.Obj("Pickup", _car, tag: "bus").AddComponent<BoxCollider>();
        pickup.IsTrigger = true;
        _f.Frames(1);

        // The body collider is no bus: nothing falls.
        _car.FindChild("Pickup")!.SetActive(false);
        _f.Put(_car, gate.Transform.Position);
        Assert.True(first.IsKinematic);
        _f.Put(_car, WashScene.Away);
        _car.FindChild("Pickup")!.SetActive(true);

        int errors = _f.Log.Count;
        _f.Put(_car, gate.Transform.Position);
        Assert.False(first.IsKinematic);
        Assert.True(last.IsKinematic);
        Assert.Contains(_f.Log.LinesSince(errors), l => l.Contains("sign without a body", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // Static flags outlive the car, so they are lowered for the tests that follow.
        indicator.leftcheckIndicator = false;
        indicator.rightcheckindicator = false;
        _f.Dispose();
    }
}
