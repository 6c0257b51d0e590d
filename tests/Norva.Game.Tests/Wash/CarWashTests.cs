/*
 * Checks the car's trip through the wash stations: mud pit, wash bay, fuel pump and the hints that
 * lead to the next stop. WashScene builds a car with every object the CarWash component drives,
 * sets each one to a state the component must change, and runs one frame before a test begins.
 * Tests then place the car in a trigger, advance the simulated clock to one step before an
 * expected change, check that nothing has happened yet, and run the last frame. The bay opens only
 * after the mud pit, so tests of the bay go through IntoWashBay, while pump tests switch the
 * pump's trigger on directly.
 */
using System.Numerics;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Tests.Wash;

/// <summary>A car with <see cref="CarWash"/> and every station object it drives, each trigger in its own spot.</summary>
internal sealed class WashScene : IDisposable
{
    /// <summary>
    /// Clear of all the volumes: the station triggers lie along X, and the soap point, pump and bay
    /// at positive Z.
    /// </summary>
    public static readonly Vector3 Away = new(0, 0, -500);
    public readonly WashFixture F = new();
    public readonly GameObject Car;
    public readonly CarWash Wash;
    public readonly Rigidbody Body;
    public readonly Camera DrivingCamera;
    /// <summary>
    /// The three textures are separate instances because the tests tell clean, muddy and soapy
    /// apart by reference, not by colour.
    /// </summary>
    public readonly Texture Real = Texture.Solid("clean", Color.White);
    public readonly Texture Mud = Texture.Solid("mud", Color.FromHex("#5B3A1E"));
    public readonly Texture Soap = Texture.Solid("soap", Color.FromHex("#E8F4FF"));
    public readonly Dictionary<string, BoxCollider> Triggers = [];
    public readonly Dictionary<string, GameObject> Brushes = [];

    /// <summary>
    /// Passing null leaves the Level preference unset, which is a case of its own for the
    /// next-station choice.
    /// </summary>
    public WashScene(string? level)
    {
        // This flag is static and outlives a scene, so it is cleared here to keep rain chosen in
        // one test out of the next. A test that wants rain must set it after building the scene.
        GamePlay.env = false;
        if (level is not null)
        {
            F.Prefs.SetString("Level", level);
        }
        Car = F.Car("Player car");
        Body = Car.GetComponent<Rigidbody>()!;
        var cameraRig = F.Obj("Driving camera", tag: "MainCamera");
        DrivingCamera = F.Obj("lens", cameraRig).AddComponent<Camera>();
        Wash = Car.AddComponent<CarWash>();
        var w = Wash;
        w.parkbar = F.Obj("parkbar");
        w.rain = F.Obj("rain", active: false);
        w.mudfountain = F.Obj("mudfountain", active: false);
        w.MudPOINt = F.Obj("MudPOINt", active: false);
        w.ServiceStation = F.Obj("ServiceStation", active: false);
        w.FuelStation = F.Obj("FuelStation", active: false);
        var gauge = F.Obj("gauge", active: false).AddComponent<Image>();
        gauge.FillAmount = 0f;
        w.refuel = gauge;
        w.cam2 = F.Obj("Wash bay camera").AddComponent<Camera>();
        w.bodymaterial = new Material("Car body");
        w.mudtexture = Mud;
        w.realtexture = Real;
        w.soaptexture = Soap;
        // The body starts muddy so that the clean texture seen after the first frame can only come
        // from the component.
        w.bodymaterial.MainTexture = Mud;
        w.controls = F.Obj("controls");
        w.busStop = F.Obj("busStop", active: false);
        w.tirepoint = F.Obj("tirepoint", active: false);
        // Left active, unlike the other stations, so that a test can see the component hide it at
        // the start.
        w.WorkShop = F.Obj("WorkShop");
        w.gowash = F.Obj("gowash", active: false);
        w.gopark = F.Obj("gopark", active: false);
        w.GoGasText = F.Obj("GoGasText", active: false);
        w.Env = F.Obj("Env");
        // The entry and exit spots differ in both place and yaw, so a car put at the wrong one
        // fails the position and rotation checks.
        w.carpos = Spot("carpos", new Vector3(0, 0, 500), 1.5f);
        w.carpos1 = Spot("carpos1", new Vector3(40, 0, 500), -0.7f);
        w.water1 = F.Obj("water1", active: false);
        w.water2 = F.Obj("water2", active: false);
        w.water3 = F.Obj("water3", active: false);
        // The order matters and is not numeric: index 0 is the rest place of Clean2, index 1 of
        // Clean1 and index 2 of Clean3.
        w.startPosition =
        [
            Spot("rest Clean2", new Vector3(1, 2, 3), 0).GameObject,
            Spot("rest Clean1", new Vector3(4, 5, 6), 0).GameObject,
            Spot("rest Clean3", new Vector3(7, 8, 9), 0).GameObject,
        ];
        w.gotire = F.Obj("gotire", active: false);

        string[] names =
        [
            "mud on", "Wash_station_On", "Wash_station_Off", "mud off", "FuelStaionOn",
            "FuelStaionOff", "WorkShopOn", "WorkShopOff", "bus_stop_on",
        ];
        for (int i = 0; i < names.Length; i++)
        {
            // The triggers stand 30 apart, from X 30 for the first name to X 270 for the ninth, so
            // a pass through one does not touch its neighbour.
            Triggers[names[i]] = F.Trigger(names[i], new Vector3(30 * (i + 1), 0, 0));
        }
        w.soappoint = F.Trigger("soappoint", new Vector3(0, 0, 100)).GameObject;
        // Starts shut; leaving the mud pit is what opens it.
        w.soappoint.SetActive(false);
        w.gaspoint = F.Trigger("gaspoint", new Vector3(0, 0, 200)).GameObject;
        w.gaspoint.SetActive(false);

        foreach (var name in new[] { "Box001", "Box002", "Box001 (1)", "SideBrushes" })
        {
            Brushes[name] = Animated(name);
        }
        Brushes["Clean1"] = F.Obj("Clean1");
        Brushes["Clean1"].AddComponent<rotater>().Enabled = false;
        Brushes["Clean2"] = F.Obj("Clean2");
        Brushes["Clean2"].AddComponent<rotater>().Enabled = false;
        Brushes["Clean3"] = Animated("Clean3");
        // The spinning part of Clean3 is a child while its animation sits on the parent, so the
        // two have to be looked up differently.
        F.Obj("Clean3 roller", Brushes["Clean3"]).AddComponent<rotaterx>().Enabled = false;
        foreach (var b in Brushes.Values)
        {
            // Moved away from the rest places, otherwise the check that the brushes return to them
            // would prove nothing.
            b.Transform.Position = new Vector3(-50, 1, 500);
        }
        // The component needs its fields filled before it starts, so the first frame runs only
        // after all the wiring above.
        F.Frames(1);
    }

    private GameObject Animated(string name)
    {
        var o = F.Obj(name);
        o.AddComponent<Animation>().Enabled = false;
        return o;
    }

    private Transform Spot(string name, Vector3 at, float yaw)
    {
        var o = F.Obj(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        return o.Transform;
    }

    /// <summary>Drives into a volume and back out again.</summary>
    public void Pass(GameObject point)
    {
        F.Put(Car, point.Transform.Position);
        // A station may move the car itself, as the wash bay does. Then the position no longer
        // matches the trigger's and the car is left where the station put it; otherwise it is
        // driven out, so that a later pass counts as a new entry.
        if (Car.Transform.Position == point.Transform.Position)
        {
            F.Put(Car, Away);
        }
    }

    public void Pass(string trigger) => Pass(Triggers[trigger].GameObject);

    public bool Playing(string brush) => Brushes[brush].GetComponent<Animation>()!.Enabled;

    /// <summary>
    /// Clean3 spins through a rotaterx on its child, the other two through a rotater on the brush
    /// itself. The four remaining brushes have neither, so asking about them fails on the null
    /// lookup.
    /// </summary>
    public bool Spinning(string brush) => brush == "Clean3"
        ? Brushes[brush].GetComponentInChildren<rotaterx>()!.Enabled
        : Brushes[brush].GetComponent<rotater>()!.Enabled;

    /// <summary>Mud pit then wash bay: the car stands in the bay when this returns.</summary>
    public void IntoWashBay()
    {
        // The order is needed: "mud off" switches on the soap point, and without it the last step
        // enters nothing.
        Pass("mud on");
        Pass("mud off");
        F.Put(Car, Wash.soappoint.Transform.Position);
    }

    public void Dispose() => F.Dispose();
}

[Collection(WashStatics.Name)]
public sealed class CarWashTests
{
    [Fact]
    public void Start_cleans_the_body_hides_the_workshop_and_uses_the_driving_camera()
    {
        // Level 1 is a plain choice here; the checks cover only what the component sets up in its
        // first frame.
        using var s = new WashScene("1");
        Assert.Same(s.Real, s.Wash.bodymaterial.MainTexture);
        Assert.False(s.Wash.WorkShop.ActiveSelf);
        Assert.Same(s.DrivingCamera, s.Wash.cam1);
        Assert.False(s.Wash.cam2.Enabled);
    }

    /// <summary>
    /// Each row gives the trigger, the CarWash field it switches, the state expected afterwards and
    /// the log line. A null log line means the log is not checked on the first pass. The texts are
    /// compared exactly, so their odd spelling and spacing are part of what is tested.
    /// </summary>
    public static TheoryData<string, string, bool, string?> Rows => new()
    {
        { "mud on", "mudfountain", true, "colllide" },
        { "Wash_station_On", "ServiceStation", true, null },
        { "Wash_station_Off", "ServiceStation", false, null },
        { "mud off", "soappoint", true, "name of the body materialCar body" },
        { "FuelStaionOn", "FuelStation", true, "fuel station on collide" },
        { "FuelStaionOff", "FuelStation", false, null },
        { "WorkShopOn", "WorkShop", true, "Work shop on" },
        { "WorkShopOff", "WorkShop", false, "Work shop off" },
        { "bus_stop_on", "busStop", true, null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_station_trigger_acts_once(string trigger, string field, bool shows, string? logLine)
    {
        using var s = new WashScene("1");
        // The field is found by its name at run time, so renaming one in CarWash breaks the
        // matching row here without a compile error.
        var target = (GameObject)typeof(CarWash).GetField(field)!.GetValue(s.Wash)!;
        // Preset to the opposite of the expected state, so the row passes only if the trigger
        // really changes it.
        target.SetActive(!shows);
        int from = s.F.Log.Count;

        s.Pass(trigger);
        Assert.Equal(shows, target.ActiveSelf);
        Assert.False(s.Triggers[trigger].Enabled);
        if (logLine is not null)
        {
            Assert.Equal([logLine], s.F.Log.LinesSince(from));
        }

        // Undo the effect and drive through again: the switched-off trigger stays silent.
        target.SetActive(!shows);
        from = s.F.Log.Count;
        s.Pass(trigger);
        Assert.Equal(!shows, target.ActiveSelf);
        Assert.Empty(s.F.Log.LinesSince(from));
    }

    [Fact]
    public void Mud_pit_dirties_the_body_and_announces_the_wash_for_two_seconds()
    {
        using var s = new WashScene("1");
        s.Pass("mud on");
        Assert.True(s.Wash.mudfountain.ActiveSelf && s.Wash.MudPOINt.ActiveSelf);
        // Placed directly instead of passed through, so the clock for the two-second hint is not
        // also spent on driving out again.
        s.F.Put(s.Car, s.Triggers["mud off"].Transform.Position);
        Assert.Same(s.Mud, s.Wash.bodymaterial.MainTexture);
        Assert.False(s.Wash.mudfountain.ActiveSelf);
        Assert.False(s.Wash.MudPOINt.ActiveSelf);
        Assert.True(s.Wash.gowash.ActiveSelf);
        // One step short of two seconds the hint must still be up; the single frame after it must
        // take it down. This pins the time to one frame.
        s.F.Seconds(2 - WashFixture.Step);
        Assert.True(s.Wash.gowash.ActiveSelf);
        s.F.Frames(1);
        Assert.False(s.Wash.gowash.ActiveSelf);
    }

    [Fact]
    public void Wash_bay_entry_stays_shut_without_the_mud_pit()
    {
        using var s = new WashScene("1");
        // The car is put exactly on the soap point, but that trigger is still switched off, so
        // controls, body and camera must all stay as they were.
        s.F.Put(s.Car, s.Wash.soappoint.Transform.Position);
        Assert.True(s.Wash.controls.ActiveSelf);
        Assert.False(s.Body.IsKinematic);
        Assert.False(s.Wash.cam2.Enabled);
    }

    [Fact]
    public void Wash_bay_runs_soap_brushes_cleaning_and_release_on_time()
    {
        // The waits below add up from the moment of entry: 4 s, then 6 more to 10, then 10 more to
        // 20. Each wait stops one step early and a single frame completes it, so changing one
        // stage's length shifts the checks after it.
        using var s = new WashScene("1");
        var w = s.Wash;
        s.IntoWashBay();
        // 0 s: frozen in the bay on the wash-bay camera, the first brush and jet working.
        Assert.Equal(w.carpos.Position, s.Car.Transform.Position);
        Assert.Equal(w.carpos.Rotation, s.Car.Transform.Rotation);
        Assert.True(s.Body.IsKinematic);
        Assert.False(w.controls.ActiveSelf || w.Env.ActiveSelf || w.soappoint.ActiveSelf);
        Assert.True(w.cam2.Enabled);
        Assert.False(w.cam1.Enabled);
        Assert.True(w.water1.ActiveSelf && s.Playing("Box001 (1)"));
        Assert.Same(s.Mud, w.bodymaterial.MainTexture);

        // 4 s: soapy, the two big brushes with the side jets.
        s.F.Seconds(4 - WashFixture.Step);
        Assert.Same(s.Mud, w.bodymaterial.MainTexture);
        s.F.Frames(1);
        Assert.Same(s.Soap, w.bodymaterial.MainTexture);
        Assert.False(w.water1.ActiveSelf || s.Playing("Box001 (1)"));
        Assert.True(w.water2.ActiveSelf && w.water3.ActiveSelf);
        Assert.True(s.Playing("Box001") && s.Playing("Box002"));

        // 10 s: the cleaning brushes take over.
        s.F.Seconds(6 - WashFixture.Step);
        Assert.True(s.Playing("Box001"));
        s.F.Frames(1);
        Assert.False(s.Playing("Box001") || s.Playing("Box002") || w.water2.ActiveSelf || w.water3.ActiveSelf);
        Assert.True(s.Playing("SideBrushes") && s.Playing("Clean3"));
        Assert.True(s.Spinning("Clean1") && s.Spinning("Clean2") && s.Spinning("Clean3"));
        Assert.True(s.Body.IsKinematic);

        // 20 s: released at the exit with the controls, brushes stopped, still soapy.
        s.F.Seconds(10 - WashFixture.Step);
        Assert.True(s.Body.IsKinematic);
        s.F.Frames(1);
        Assert.False(s.Body.IsKinematic);
        Assert.Equal(w.carpos1.Position, s.Car.Transform.Position);
        Assert.Equal(w.carpos1.Rotation, s.Car.Transform.Rotation);
        Assert.True(w.controls.ActiveSelf);
        Assert.False(s.Playing("SideBrushes") || s.Playing("Clean3") || s.Spinning("Clean1") || s.Spinning("Clean2") || s.Spinning("Clean3"));
        Assert.Same(s.Soap, w.bodymaterial.MainTexture);
        Assert.False(w.Env.ActiveSelf);

        // 20.5 s: brushes at rest, environment and driving camera back, body clean.
        s.F.Seconds(0.5);
        Assert.Equal(w.startPosition[0].Transform.Position, s.Brushes["Clean2"].Transform.Position);
        Assert.Equal(w.startPosition[1].Transform.Position, s.Brushes["Clean1"].Transform.Position);
        Assert.Equal(w.startPosition[2].Transform.Position, s.Brushes["Clean3"].Transform.Position);
        Assert.True(w.Env.ActiveSelf && w.cam1.Enabled);
        Assert.False(w.cam2.Enabled);
        Assert.Same(s.Real, w.bodymaterial.MainTexture);
    }

    /// <summary>
    /// An unset level is expected to behave like levels 0 and 1 and go straight to parking. A row
    /// such as "2" expects the GoGasText hint first and the gaspoint trigger only once that hint
    /// has gone; a null point means neither trigger opens.
    /// </summary>
    [Theory]
    [InlineData(null, "gopark", null)]
    [InlineData("0", "gopark", null)]
    [InlineData("1", "gopark", null)]
    [InlineData("2", "GoGasText", "gaspoint")]
    [InlineData("3", "gotire", "tirepoint")]
    [InlineData("5", "GoGasText", "gaspoint")]
    [InlineData("8", "gotire", "tirepoint")]
    [InlineData("9", "GoGasText", "gaspoint")]
    [InlineData("10", "gotire", "tirepoint")]
    [InlineData("12", "GoGasText", "gaspoint")]
    public void Leaving_the_bay_announces_the_next_station_of_the_level_read_then(string? levelAtExit, string hint, string? point)
    {
        // The level is read when the car leaves the bay, not at the start: it changes mid-wash.
        using var s = new WashScene(levelAtExit is null ? null : "7");
        var w = s.Wash;
        s.IntoWashBay();
        // 15 s is well inside the wash, and the 5 s after the change reach the release at 20 s. A
        // level remembered from the start would still be 7 at that point.
        s.F.Seconds(15);
        if (levelAtExit is not null)
        {
            s.F.Prefs.SetString("Level", levelAtExit);
        }
        s.F.Seconds(5);
        GameObject Field(string name) => (GameObject)typeof(CarWash).GetField(name)!.GetValue(w)!;
        string[] hints = ["gopark", "gotire", "GoGasText"];
        foreach (var h in hints)
        {
            Assert.Equal(h == hint, Field(h).ActiveSelf);
        }
        // The next trigger must stay shut while its hint is up; both change together in the frame
        // that completes six seconds.
        Assert.False(w.tirepoint.ActiveSelf || w.gaspoint.ActiveSelf);
        s.F.Seconds(6 - WashFixture.Step);
        Assert.True(Field(hint).ActiveSelf);
        s.F.Frames(1);
        Assert.All(hints, h => Assert.False(Field(h).ActiveSelf));
        Assert.Equal(point == "tirepoint", w.tirepoint.ActiveSelf);
        Assert.Equal(point == "gaspoint", w.gaspoint.ActiveSelf);
    }

    [Fact]
    public void Rain_chosen_earlier_falls_when_the_car_leaves_the_bay()
    {
        using var s = new WashScene("1");
        // Set after the constructor, which clears it, and before the release at 20 s, where the
        // rain is expected to start.
        GamePlay.env = true;
        s.IntoWashBay();
        s.F.Seconds(20 - WashFixture.Step);
        Assert.False(s.Wash.rain.ActiveSelf);
        s.F.Frames(1);
        Assert.True(s.Wash.rain.ActiveSelf);
        GamePlay.env = false;
    }

    /// <summary>
    /// The pump picks its own next stop: parking on level 2, the tyre shop on level 9.
    /// </summary>
    [Theory]
    [InlineData("2", "gopark")]
    [InlineData("9", "gotire")]
    public void Fuel_pump_fills_to_exactly_full_with_uneven_frames_and_hands_the_car_back_once(string level, string hint)
    {
        using var s = new WashScene(level);
        var w = s.Wash;
        // Opens the pump without the wash, so the time counted below starts at the pump.
        w.gaspoint.SetActive(true);
        s.F.Put(s.Car, w.gaspoint.Transform.Position);
        Assert.True(s.Body.IsKinematic);
        Assert.True(w.refuel.GameObject.ActiveSelf && w.IsRefueling);
        Assert.True(w.tirepoint.ActiveSelf);
        Assert.False(w.controls.ActiveSelf || w.gaspoint.ActiveSelf);

        // The steps add up to 0.1135 s per round of five, so no whole number of equal frames hits
        // the fill time. A gauge that counted frames, or ran past full on the last one, would
        // fail.
        float[] steps = [0.013f, 0.031f, 0.017f, 0.029f, 0.0235f];
        float t = 0f;
        float fullAt = -1f;
        bool hintSeen = false;
        // Running to 19.5 s takes in the filling, the hint and the reset of the gauge.
        for (int i = 0; t < 19.5f; i++)
        {
            s.F.Host.FixedStep = steps[i % steps.Length];
            s.F.Frames(1);
            t += s.F.Host.FixedStep;
            // fullAt is negative until the pump stops, so this block runs once, in the first frame
            // after refuelling, when the gauge must read exactly 1 and the car must be free.
            if (fullAt < 0f && !w.IsRefueling)
            {
                fullAt = t;
                Assert.Equal(1f, w.refuel.FillAmount);
                Assert.False(s.Body.IsKinematic || w.refuel.GameObject.ActiveSelf);
            }
            // From the full gauge on the car is the player's, through the hint and the reset.
            Assert.Equal(fullAt >= 0f, w.controls.ActiveSelf);
            // The hint is up for only part of the run, so it is collected over the frames instead
            // of checked at one moment.
            hintSeen |= ((GameObject)typeof(CarWash).GetField(hint)!.GetValue(w)!).ActiveSelf;
        }
        // The pump takes about 12.5 s, which is a fill of 0.08 per second. The window is 0.1 s
        // wide because the end is seen only at a frame border and the longest step is 0.031 s.
        Assert.InRange(fullAt, 12.45f, 12.55f);
        Assert.True(hintSeen);
        Assert.Equal(0f, w.refuel.FillAmount);
        Assert.False(w.gopark.ActiveSelf || w.gotire.ActiveSelf || w.parkbar.ActiveSelf);
        Assert.False(s.Body.IsKinematic);
    }

    [Theory]
    [InlineData(13.5f)] // while the hint shows, before the gauge is reset
    [InlineData(12.8f)] // just after the gauge filled
    public void A_station_that_takes_the_car_after_the_pump_keeps_it(float takenAt)
    {
        using var s = new WashScene("9");
        var w = s.Wash;
        w.gaspoint.SetActive(true);
        s.F.Put(s.Car, w.gaspoint.Transform.Position);
        s.F.Seconds(takenAt);
        // Checks that the pump has already let go; otherwise the frozen state set below would be
        // its own work.
        Assert.False(s.Body.IsKinematic);
        // The tyre shop hides the controls, the parking zone freezes the car.
        w.controls.SetActive(false);
        s.Body.IsKinematic = true;
        // Both rows end 21 s after the entry, 13.5 + 7.5 or 12.8 + 8.2, which is past the gauge
        // reset. The zero gauge proves that the pump's last step ran and still left the controls
        // and the body alone.
        s.F.Seconds(21f - takenAt);
        Assert.Equal(0f, w.refuel.FillAmount);
        Assert.False(w.controls.ActiveSelf);
        Assert.True(s.Body.IsKinematic);
    }
}
