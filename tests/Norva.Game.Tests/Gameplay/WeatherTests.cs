/*
 * Presses GamePlay's weather methods in the real scenes and checks what follows from them: rain,
 * fog, street lamps, car lights, window glass, shelter under a roof and the marks on the buttons.
 * Open prepares a host by resetting the statics, storing mode and level, and loading the scene.
 * Seen gathers the visible state into one Look, so a whole weather can be compared in a single
 * assertion. The chosen weather is static and survives a scene load, which the first test relies
 * on and which makes the reset around each test necessary.
 */
using System.Numerics;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

/// <summary>The weather buttons: what the town looks like after each, in this scene and the next.</summary>
[Collection(GameplayStatics.Name)]
public sealed class WeatherTests : IDisposable
{
    // The weather chosen here lasts for the process: leave the next test a day like a fresh run.
    public void Dispose() => GameplayStatics.Reset();

    /// <summary>
    /// The order matters: the statics are reset before the scene is built, so it opens by day, and
    /// the prefs are stored before the load, so they are in place when the scene starts. The 0.3 s
    /// run is 15 steps. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Open(string scene, string mode)
    {
        GameplayStatics.Reset();
        var host = new HeadlessHost(fixedStep: 1f / 50f);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Prefs.SetString("Mode", mode);
        host.Engine.Prefs.SetString("Level", "1");
        host.Engine.Scenes.LoadImmediately(scene);
        host.RunFor(0.3f);
        return host;
    }

    /// <summary>
    /// A record compares by value, so one Assert.Equal covers all five parts and a failure prints
    /// both states. RainFlag is the static GamePlay.env, kept apart from Raining because the two
    /// can differ.
    /// </summary>
    private sealed record Look(bool Raining, bool Fog, bool LampsLit, bool CarLightsOn, bool RainFlag);

    private static Look Seen(GameEngine e)
    {
        // A scene without a RainWeather object counts as dry: the null falls through to false
        // below.
        var rain = e.FindObjectOfType<RainWeather>();
        var lamps = e.FindObjectsOfType<StreetLamp>();
        var car = e.FindWithTag("Player")!.GetComponent<CarLights>()!;
        // All is true for an empty list, and lamps[0] needs an element, so the presence of lamps
        // is settled first.
        Assert.NotEmpty(lamps);
        Assert.True(lamps.All(l => l.Lit) || lamps.All(l => !l.Lit), "lamps switch together");
        return new Look(rain?.Falling == true, e.RenderSettings.FogEnabled, lamps[0].Lit, car.On, GamePlay.env);
    }

    [Fact]
    public void The_look_follows_the_last_weather_button_and_the_next_level_opens_with_it()
    {
        using var host = Open("NorvaParking", "Parking");
        var e = host.Engine;
        var play = e.FindObjectOfType<GamePlay>()!;
        Assert.Equal(new Look(false, false, false, false, false), Seen(e));

        (Action Press, Look Then)[] steps =
        [
            (play.Rain, new Look(true, true, false, true, true)),
            // Day after rain: dry again, though the rain flag stays raised as the rules keep it.
            (play.day, new Look(false, false, false, false, true)),
            (play.Night, new Look(false, false, true, true, true)),
            (play.Rain, new Look(true, true, false, true, true)),
            (play.Night, new Look(false, false, true, true, true)),
        ];
        // The steps run in one scene without a reset, so each look is reached from the one before.
        // The fourth step, rain after night, shows why: the lamps lit by the third step must go
        // out again, while the car lights stay on.
        foreach (var (press, then) in steps)
        {
            press();
            host.Step(2);
            Assert.Equal(then, Seen(e));
        }

        // A later level, in another mode: still night, still dry.
        e.Prefs.SetString("Mode", "Wash");
        // The same engine loads another scene with no reset and no button press, so the night look
        // can only have come from the static choice.
        e.Scenes.LoadImmediately("NorvaWash");
        host.RunFor(0.3f);
        Assert.Equal(new Look(false, false, true, true, true), Seen(e));
        Assert.Same(e.FindObjectOfType<GamePlay>()!.night, e.RenderSettings.Skybox);
    }

    [Fact]
    public void The_towns_window_glass_is_out_only_when_it_glows()
    {
        using var host = Open("NorvaWash", "Wash");
        var e = host.Engine;
        var play = e.FindObjectOfType<GamePlay>()!;
        // The LitWindows component is found by day too, though Find returns no Windows object
        // then.
        var windows = e.FindObjectOfType<LitWindows>()!;
        // By day the bands painted on the fronts are all there is.
        Assert.Null(e.Find("Windows"));
        (Action Press, bool Out)[] steps = [(play.Night, true), (play.day, false), (play.Rain, true), (play.day, false)];
        // Rain brings the glass out just as night does. Both the component's own state and the
        // presence of the object are checked, so the two cannot drift apart.
        foreach (var (press, shown) in steps)
        {
            press();
            host.Step(2);
            Assert.Equal(shown, windows.Lit);
            Assert.Equal(shown, e.Find("Windows") is not null);
        }
    }

    [Fact]
    public void No_rain_falls_under_a_station_roof()
    {
        using var host = Open("NorvaWash", "Wash");
        var e = host.Engine;
        e.FindObjectOfType<GamePlay>()!.Rain();
        var wash = e.FindWithTag("Player")!.GetComponent<CarWash>()!;
        // The building has to be active for its roof to count, as the end of the test shows.
        wash.ServiceStation.SetActive(true);
        host.Step(2);
        var rain = e.FindObjectOfType<RainWeather>()!;
        var roof = wash.ServiceStation.GetComponentsInChildren<RainShelter>().Single();

        // Three probes of the roof's reach: 8 units above it and a point beneath it both count as
        // sheltered, while 8 units along its own Z does not. TransformPoint keeps the last two
        // right however the building is turned.
        Assert.True(rain.Sheltered(roof.Transform.Position + new Vector3(0, 8f, 0)));
        Assert.True(rain.Sheltered(roof.Transform.TransformPoint(new Vector3(3f, -3f, 5f))));
        Assert.False(rain.Sheltered(roof.Transform.TransformPoint(new Vector3(0f, 0f, 8f))));

        // Drops are born only outside the roofs, wherever the emitter's sheet lies.
        rain.Transform.Position = roof.Transform.Position + new Vector3(0, 9f, 0);
        // With the emitter moved over the roof, drops would be born above it unless they were held
        // back. The check that some drops exist keeps the next one from passing on an empty list.
        var drops = rain.GetComponent<ParticleEmitter>()!;
        drops.Burst(400);
        Assert.NotEmpty(drops.Particles);
        Assert.DoesNotContain(drops.Particles, p => roof.Covers(p.Position));

        // A hidden building keeps no rain out.
        wash.ServiceStation.SetActive(false);
        host.Step(2);
        Assert.False(rain.Sheltered(roof.Transform.Position));
    }

    [Fact]
    public void Weather_control_and_view_buttons_mark_the_choice_that_is_on_however_it_was_made()
    {
        using var host = Open("NorvaParking", "Parking");
        var e = host.Engine;
        // Joins the names whose mark is shown, so comparing with a single name also proves that no
        // other is marked: two marks would read "Day Night", none an empty text. The lookup
        // includes inactive objects, so it works whatever panel is open.
        string Marked(params string[] names) =>
            string.Join(' ', names.Where(n => e.FindIncludingInactive(n)!.GetComponent<ChoiceMark>()!.Shown));
        string[] weather = ["Day", "Night", "Rain"];
        string[] steering = ["Button", "Tilt", "Steering"];
        string[] views = ["ChaseView", "NearView"];
        var play = e.FindObjectOfType<GamePlay>()!;

        e.FindIncludingInactive("ObjectivePanel")!.SetActive(false);
        play.Pause();
        e.FindIncludingInactive("SettingsPanel")!.SetActive(true);
        host.Step();
        Assert.Equal(("Day", "Button", "ChaseView"), (Marked(weather), Marked(steering), Marked(views)));

        var settings = e.FindIncludingInactive("SettingsPanel")!;
        // Night is clicked with the settings panel closed, and the panel is opened again for the
        // two clicks that follow, so its marks have to pick up a choice made while it was hidden.
        settings.SetActive(false);
        var runner = new ScenarioRunner(host);
        var result = runner.Run("click Night");
        Assert.True(result.Success, result.ToString());
        settings.SetActive(true);
        result = runner.Run("""
            click Tilt
            click NearView
            """);
        Assert.True(result.Success, result.ToString());
        Assert.Equal(("Night", "Tilt", "NearView"), (Marked(weather), Marked(steering), Marked(views)));

        // Chosen elsewhere (the camera key, another panel's setting): the marks follow.
        ControlMode.Current = MobileControlMode.SteeringWheel;
        e.FindWithTag("MainCamera")!.GetComponent<DrivingCamera>()!.View = DrivingCameraView.Chase;
        host.Step();
        Assert.Equal(("Steering", "ChaseView"), (Marked(steering), Marked(views)));
        var on = e.FindIncludingInactive("Steering")!.GetComponent<Button>()!;
        var off = e.FindIncludingInactive("Tilt")!.GetComponent<Button>()!;
        // The choice shows in the button's own colour as well as in its mark.
        Assert.NotEqual(on.NormalColor, off.NormalColor);
    }
}
