/*
 * Checks the zones where the car is parked: the timed lot, the instant display lot, the stunt
 * finish zone and the bay with its wheel panel. The constructor sets up level 3 with 40 coins, a
 * car and a UI canvas with hidden result panels; a test adds one zone at a shared spot and parks
 * by placing the car there. Zones count the car's wheels, so a wheel moved out of place stands for
 * a badly parked car. The time flags are static and are cleared both before and after a test.
 */
using System.Numerics;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Tests.Wash;

[Collection(WashStatics.Name)]
public sealed class ParkingZoneTests : IDisposable
{
    private static readonly Vector3 Zone = new(0, 0, 80);
    private readonly WashFixture _f = new();
    private readonly GameObject _car;
    private readonly GameObject _panel;
    private readonly GameObject _controls;

    public ParkingZoneTests()
    {
        TimeController.isTimeOver = false;
        TimeController.parktest = false;
        _car = _f.Car();
        // The canvas carries the UI tag and the panels fixed names; nothing here hands them to a
        // zone, so the zones must find them by themselves.
        var ui = _f.Obj("Canvas", tag: "UI");
        _panel = _f.Obj("LevelCompletePanel", ui, active: false);
        _f.Obj("TimeOverPanel", ui, active: false);
        _controls = _f.Obj("controls");
        _f.Prefs.SetString("Level", "3");
        _f.Prefs.SetInt("Score", 40);
    }

    private ParkingLot Lot()
    {
        // The fields are filled before the frame that starts the component, so the lot never runs
        // half wired.
        var lot = _f.Trigger("destination zone", Zone, new Vector3(3, 2, 4)).GameObject.AddComponent<ParkingLot>();
        lot.controls = _controls;
        lot.progress = _f.Obj("fill").AddComponent<Image>();
        lot.progress.FillAmount = 0f;
        lot.FullImage = _f.Obj("highlight", active: false);
        _f.Frames(1);
        return lot;
    }

    private void Park() => _f.Put(_car, Zone);

    /// <summary>
    /// Moves the wheel 10 along Z, far beyond a zone only 4 deep, while the rest of the car still
    /// fits.
    /// </summary>
    private void LeaveWheelOut(string wheel) => _car.FindChild(wheel)!.Transform.LocalPosition += new Vector3(0, 0, 10);

    private bool Completed => _panel.ActiveSelf;

    [Fact]
    public void Four_wheels_from_empty_complete_on_the_hundred_and_first_frame()
    {
        var lot = Lot();
        Park();
        Assert.True(lot.FullImage.ActiveSelf);
        // The fill rises by about a hundredth a frame, so here it is just short of 1 and the next
        // frame completes the level.
        _f.Frames(99);
        Assert.True(lot.progress.FillAmount is > 0.99f and < 1f, $"fill {lot.progress.FillAmount}");
        Assert.False(Completed);

        _f.Frames(1);
        Assert.True(Completed);
        Assert.True(_car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(_controls.ActiveSelf || lot.FullImage.ActiveSelf);
        // The pay is 100 on top of 40, and finishing level 3 unlocks the key of the next one,
        // Level4.
        Assert.Equal(140, _f.Prefs.GetInt("Score"));
        Assert.Equal("unlocked", _f.Prefs.GetString("Level4"));
        Assert.True(TimeController.parktest);
        Assert.Equal("hello", _f.Log.LinesSince(0)[^1]);

        // The coverage is reset, so the frozen car does not pay twice while the fill drains.
        _f.Frames(200);
        Assert.Equal(140, _f.Prefs.GetInt("Score"));
        Assert.Equal(0f, lot.progress.FillAmount);
    }

    [Fact]
    public void Three_wheels_settle_at_three_quarters_and_never_complete()
    {
        var lot = Lot();
        LeaveWheelOut("RR");
        Park();
        _f.Frames(600);
        // Three wheels of four aim at 0.75. The fill moves in steps of about 0.01, so it may end
        // just under or over that, and 600 frames rule out a slow creep to full.
        Assert.InRange(lot.progress.FillAmount, 0.74f, 0.7601f);
        Assert.False(Completed);
        Assert.Equal(40, _f.Prefs.GetInt("Score"));
        Assert.True(lot.FullImage.ActiveSelf);
    }

    [Fact]
    public void Last_wheel_arriving_late_finishes_the_last_quarter_in_about_25_frames()
    {
        var lot = Lot();
        var rr = _car.FindChild("RR")!;
        var home = rr.Transform.LocalPosition;
        LeaveWheelOut("RR");
        Park();
        // Lets the fill reach its three-quarter level first. The missing quarter at about 0.01 a
        // frame then takes about 25 frames.
        _f.Frames(100);
        rr.Transform.LocalPosition = home;
        int frames = _f.Host.RunUntil(() => Completed, 60, "completion");
        Assert.InRange(frames, 20, 30);
    }

    [Fact]
    public void Time_over_blocks_completion_and_the_fill_stays_full()
    {
        var lot = Lot();
        // Without a completion nothing resets the wheel count, so the fill climbs to 1 and stays
        // there.
        TimeController.isTimeOver = true;
        Park();
        _f.Frames(300);
        Assert.False(Completed);
        Assert.Equal(1f, lot.progress.FillAmount);
        Assert.Equal(40, _f.Prefs.GetInt("Score"));
        Assert.Equal("", _f.Prefs.GetString("Level4"));
    }

    [Fact]
    public void A_damaged_level_number_still_pays_and_says_why_nothing_unlocked()
    {
        Lot();
        // The text cannot be read as a number, so no next level can be named. Pay, panel and
        // parktest must not depend on it, and the log has to quote the damaged value.
        _f.Prefs.SetString("Level", "three");
        Park();
        _f.Frames(100);
        Assert.True(Completed);
        Assert.Equal(140, _f.Prefs.GetInt("Score"));
        Assert.Contains(_f.Log.LinesSince(0), l => l.Contains("\"three\"", StringComparison.Ordinal));
        Assert.True(TimeController.parktest);
    }

    [Fact]
    public void Display_zone_shows_a_quarter_per_wheel_at_once_and_hides_its_highlight_when_full()
    {
        var lot = _f.Trigger("display zone", Zone, new Vector3(3, 2, 4)).GameObject.AddComponent<ParkingLot1>();
        lot.progress = _f.Obj("fill").AddComponent<Image>();
        lot.FullImage = _f.Obj("highlight", active: false);
        _f.Frames(1);
        Assert.Equal(0f, lot.progress.FillAmount);
        LeaveWheelOut("RR");
        LeaveWheelOut("RL");
        Park();
        // Two wheels of four give 0.5 as soon as the car is placed, with no gradual filling as in
        // the timed lot.
        Assert.Equal(0.5f, lot.progress.FillAmount);
        Assert.True(lot.FullImage.ActiveSelf);
        // Takes back the shift made by LeaveWheelOut, so all four wheels are inside again.
        _car.FindChild("RR")!.Transform.LocalPosition -= new Vector3(0, 0, 10);
        _car.FindChild("RL")!.Transform.LocalPosition -= new Vector3(0, 0, 10);
        _f.Frames(1);
        Assert.Equal(1f, lot.progress.FillAmount);
        Assert.False(lot.FullImage.ActiveSelf);
        Assert.False(Completed);
    }

    [Fact]
    public void Finish_zone_pays_once_per_body_entry_even_after_time_over()
    {
        var finish = _f.Trigger("finish", Zone, new Vector3(3, 2, 4)).GameObject.AddComponent<ImpossibleParkingLot>();
        finish.controls = _controls;
        // Finishing 9 here must unlock StuntLevel10 and leave the wash key Level10 alone, because
        // both modes read the same Level value.
        _f.Prefs.SetString("Level", "9");
        TimeController.isTimeOver = true;
        _f.Frames(1);

        // In, out, and in again one second later: two waits run side by side.
        Park();
        _f.Put(_car, WashScene.Away);
        _f.Frames(48);
        Park();
        Assert.False(Completed);
        // Every entry starts its own wait, and leaving does not cancel it. The second entry came
        // about 50 frames after the first, so the balance goes from 40 to 140 when the first wait
        // ends and to 240 some 50 frames later.
        _f.Frames(49);
        Assert.Equal(40, _f.Prefs.GetInt("Score"));
        _f.Frames(1);
        Assert.True(Completed);
        Assert.Equal(140, _f.Prefs.GetInt("Score"));
        Assert.False(_controls.ActiveSelf);
        Assert.True(_car.GetComponent<Rigidbody>()!.IsKinematic);
        _f.Frames(50);
        Assert.Equal(240, _f.Prefs.GetInt("Score"));
        Assert.Equal("unlocked", _f.Prefs.GetString("StuntLevel10"));
        Assert.Equal("", _f.Prefs.GetString("Level10"));
        Assert.Equal(2, _f.Log.LinesSince(0).Count(l => l == "hello"));
    }

    [Fact]
    public void Bay_flags_follow_the_wheel_tags_and_keep_the_bay_name()
    {
        var hint = _f.Obj("park here");
        // The bay gets no reference to this object, yet must hide it when it starts.
        var refuler = _f.Obj("refuler");
        var bay = _f.Trigger("Bay 2", Zone, new Vector3(3, 2, 4)).GameObject.AddComponent<Parking>();
        bay.parkm = hint;
        // Raised beforehand, so the check below shows that a starting bay clears the static flag.
        Parking.Success = true;
        _f.Frames(1);
        Assert.False(hint.ActiveSelf || refuler.ActiveSelf);
        Assert.False(Parking.Success);

        LeaveWheelOut("RL");
        Park();
        _f.Frames(1);
        // Wheels are listed front left, front right, rear left, rear right; only the rear left was
        // moved out.
        Assert.Equal((true, true, false, true), (bay.FrontLeft, bay.FrontRight, bay.RearLeft, bay.RearRight));
        Assert.Equal("Bay 2", bay.currentparking);

        _f.Put(_car, WashScene.Away);
        // Leaving clears the wheel flags but not the name, so currentparking tells the last bay
        // used, not that a car is in it.
        Assert.False(bay.AnyWheelInside);
        Assert.Equal("Bay 2", bay.currentparking);
    }

    [Fact]
    public void Wheel_panel_shows_which_wheels_are_in_a_bay_while_any_is()
    {
        var bay = _f.Trigger("Bay", Zone, new Vector3(3, 2, 4)).GameObject.AddComponent<Parking>();
        bay.parkm = _f.Obj("park here");
        var hud = _f.Obj("hud").AddComponent<ParkingWheelsHud>();
        hud.Panel = _f.Obj("ParkingPanel", hud.GameObject);
        Image Wheel(string name) => _f.Obj(name, hud.Panel).AddComponent<Image>();
        (hud.FrontLeft, hud.FrontRight, hud.RearLeft, hud.RearRight) = (Wheel("FL"), Wheel("FR"), Wheel("RL"), Wheel("RR"));
        _f.Frames(1);
        Assert.False(hud.Panel.ActiveSelf);

        LeaveWheelOut("RL");
        Park();
        _f.Frames(1);
        Assert.True(hud.Panel.ActiveSelf);
        // Same wheel order as the assignment above, so the third colour is the wheel left outside.
        Assert.Equal(
            [hud.Inside, hud.Inside, hud.Outside, hud.Inside],
            new[] { hud.FrontLeft, hud.FrontRight, hud.RearLeft, hud.RearRight }.Select(i => i.Color));

        _f.Put(_car, WashScene.Away);
        _f.Frames(1);
        Assert.False(hud.Panel.ActiveSelf);
    }

    public void Dispose()
    {
        // Both flags are static, and a finished or timed-out test leaves them raised.
        TimeController.isTimeOver = false;
        TimeController.parktest = false;
        _f.Dispose();
    }
}
