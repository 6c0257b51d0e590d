/*
 * Opens the car wash, stunt and parking scenes as the game would and checks what they contain: the
 * chosen car and level, the canvas order, working buttons, shared scenery meshes and weather.
 * Every test but the build list one goes through Open, which clears the shared flags, stores the
 * player's choices, registers the scenes and loads one. Other test classes use the same helper, so
 * a change to its order or defaults reaches them as well.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

[Collection(GameplayStatics.Name)]
public sealed class GameplaySceneTests
{
    public static TheoryData<string, string> Scenes => new()
    {
        { NorvaWashScene.Name, PrefKeys.ModeWash },
        { NorvaStuntScene.Name, PrefKeys.ModeStunt },
        { NorvaParkingScene.Name, PrefKeys.ModeParking },
    };

    /// <summary>
    /// Returns a running host with the scene loaded; the caller must dispose it. The car is a
    /// zero-based index while the level is a one-based number kept as text, so car 2 is the third
    /// car and level "2" is the second level.
    /// </summary>
    internal static HeadlessHost Open(string scene, string mode, int car = 2, string level = "1")
    {
        // The flags are static and outlive a host, so those left by an earlier test are lowered
        // before the scene can read them.
        GameplayStatics.Reset();
        var host = new HeadlessHost(fixedStep: 0.02f);
        // The choices must be stored before the load, because the scene picks its car and level
        // from them as it opens.
        host.Engine.Prefs.SetInt(PrefKeys.SelectedVehicle, car);
        host.Engine.Prefs.SetString(PrefKeys.Level, level);
        host.Engine.Prefs.SetString(PrefKeys.Mode, mode);
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadScene(scene);
        // Gives the requested load a step to happen, so callers can look for objects straight
        // away.
        host.Step();
        return host;
    }

    [Fact]
    public void Build_list_keeps_splash_and_menu_first_then_the_gameplay_scenes()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);

        // The whole list is compared in order, so adding, removing or moving a scene means
        // changing this line too.
        Assert.Equal(["Splash", "Menu", "NorvaWash", "NorvaStunt", "NorvaParking", "Profile", "widgets", "testtrack"], host.Engine.Scenes.BuildList.Select(s => s.Name));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_opens_the_chosen_car_on_its_level_with_the_canvas_in_its_fixed_order(string scene, string mode)
    {
        using var host = Open(scene, mode, car: 2, level: "2");
        var e = host.Engine;
        host.RunFor(0.5f);

        // Any log line containing "failed" or "not " fails the test, so even a harmless new
        // message with those words would break it.
        Assert.DoesNotContain(e.Log.LinesSince(0), l => l.Contains("failed", StringComparison.Ordinal) || l.Contains("not ", StringComparison.Ordinal));
        var play = e.FindObjectOfType<GamePlay>()!;
        Assert.Equal(CarModels.All.Length, play.Cars.Length);
        Assert.Equal(CarModels.All.Select(m => m.DisplayName), play.Cars.Select(c => c.Name));
        // Only index 2, the car asked for, may be switched on.
        Assert.Equal([false, false, true, false, false, false], play.Cars.Select(c => c.ActiveSelf));
        // Level 2 uses the start position at index 1. Only X and Z are compared, within half a
        // metre, because the car's height may differ from the marker's.
        Assert.True(Vector2.Distance(
            new Vector2(play.LevelCarPositions[1].Transform.Position.X, play.LevelCarPositions[1].Transform.Position.Z),
            new Vector2(play.Cars[2].Transform.Position.X, play.Cars[2].Transform.Position.Z)) < 0.5f);
        Assert.Equal(play.PlayLevels.Select((_, i) => i == 1), play.PlayLevels.Select(l => l.ActiveSelf));

        var ui = e.FindWithTag(Tags.Ui)!;
        // These panels are checked by child index as well as by name, so inserting a panel before
        // them breaks the test even if every name is kept.
        Assert.Equal("LevelCompletePanel", ui.GetChild(0).Name);
        Assert.Equal("TimeOverPanel", ui.GetChild(1).Name);
        Assert.Equal("PausePanel", ui.GetChild(3).Name);
        Assert.True(e.FindWithTag(Tags.MainCamera)!.GetComponent<DrivingCamera>()!.Enabled);
        Assert.NotNull(e.FindWithTag(Tags.RccCamera)?.GetComponent<DrivingCamera>());
        Assert.NotNull(e.FindIncludingInactive("DrivingHud"));
        Assert.Equal(Tags.RccCanvas, e.FindIncludingInactive("DrivingHud")!.Tag);
        // The level buttons start at 2, since level 1 has none here. With 5 play levels the range
        // is 2 to 5, giving four buttons, and the next check wants as many lock markers.
        Assert.Equal(Enumerable.Range(2, play.PlayLevels.Length - 1).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), play.Levels.Select(l => l.Name));
        Assert.Equal(play.Levels.Length, play.LockedLevels.Length);

        // The finish of level 2 moved to its spot when the level opened.
        var data = play.GameObject.Engine.FindObjectOfType<my_level_data>()!;
        var finish = data.final_Destination.Transform.Position;
        var spot = play.PlayLevels[1].FindChild("FinishSpot")!.Transform.Position;
        Assert.True(Vector3.Distance(finish, spot) < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_hud_button_is_named_after_an_operation_it_calls(string scene, string mode)
    {
        using var host = Open(scene, mode);
        var e = host.Engine;
        string[] named = ["Pause", "Resume", "Restart", "MainMenu", "Next", "Skip", "Help", "Day", "Night", "Rain", "StopStartEngine", "Setting", "Close", "Tilt", "Button", "Steering", "Objective", "CompleteAd", "FailAd", "OnPauseAd", "EnvSelecAd"];
        // Searches all objects, so buttons on panels that are still closed are included.
        var buttons = e.AllObjects.Where(o => o.GetComponent<Button>() is not null).ToList();

        foreach (var name in named)
        {
            var found = buttons.Where(b => b.Name == name).ToList();
            // Checked separately because Assert.All passes on an empty list, which would hide a
            // missing button.
            Assert.True(found.Count > 0, $"no button {name}");
            Assert.All(found, b => Assert.True(b.GetComponent<Button>()!.OnClick.Count > 0, $"{name} calls nothing"));
        }
    }

    [Fact]
    public void Static_scenery_is_marked_static_and_shares_meshes_and_materials()
    {
        // The town stands in the car-service scene; the stunt park and the car park have their own grounds.
        using var host = Open(NorvaWashScene.Name, PrefKeys.ModeWash);
        var city = host.Engine.Find("City")!;
        // The border is a handful of one-off batches, each one draw.
        var border = host.Engine.Find("Border")!.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(border.Count, 4, 16);
        Assert.All(border, r => Assert.True(r.IsStatic));
        // The border is left out because its one-off meshes would spoil the sharing counts below.
        var renderers = city.GetComponentsInChildren<MeshRenderer>().Except(border).ToList();

        Assert.True(renderers.Count > 300);
        Assert.All(renderers, r => Assert.True(r.IsStatic));
        // Building fronts carry their storeys in their texture coordinates: one mesh per height.
        var fronts = renderers.Where(r => r.GameObject.Name == "Building").ToList();
        Assert.NotEmpty(fronts);
        // Fronts are grouped by their Y scale: if 200 buildings came in 6 heights, at most 6
        // meshes would be allowed.
        Assert.True(fronts.Select(r => r.Mesh).Distinct().Count() <= fronts.Select(r => r.GameObject.Transform.LocalScale.Y).Distinct().Count());
        Assert.True(renderers.Except(fronts).Select(r => r.Mesh).Distinct().Count() < 12);
        Assert.True(renderers.Select(r => r.Material).Distinct().Count() < 40);
    }

    [Fact]
    public void Rain_chosen_before_keeps_falling_after_a_scene_load()
    {
        using var host = Open(NorvaParkingScene.Name, PrefKeys.ModeParking);
        var e = host.Engine;
        Assert.Null(e.Find("RainShower"));

        // Rain is chosen in one scene and looked for in the next, so the choice has to outlive the
        // scene it was made in.
        e.FindObjectOfType<GamePlay>()!.Rain();
        e.Scenes.LoadScene(NorvaStuntScene.Name);
        host.Step(2);

        Assert.Equal(NorvaStuntScene.Name, e.Scenes.CurrentName);
        Assert.NotNull(e.Find("RainShower"));
        Assert.True(e.RenderSettings.FogEnabled);
    }

    [Fact]
    public void Objective_panel_tells_the_levels_objective()
    {
        using var host = Open(NorvaParkingScene.Name, PrefKeys.ModeParking, level: "2");

        var text = host.Engine.Find("ObjectiveText")!.GetComponent<Label>()!.Text;
        // Catalogue levels are zero-based, so index 1 is the level "2" opened above.
        Assert.Equal(Norva.Game.Modes.Parking.ParkingLevels.Catalogue.Levels[1].Objective, text);
    }

    [Fact]
    public void Night_and_rain_look_different_from_day()
    {
        using var host = Open(NorvaStuntScene.Name, PrefKeys.ModeStunt);
        var e = host.Engine;
        var play = e.FindObjectOfType<GamePlay>()!;
        var day = e.RenderSettings.Skybox!;

        play.Night();
        var night = e.RenderSettings.Skybox!;
        Assert.NotSame(day, night);
        // The sum of the three colour channels stands for brightness: the night sky's top must
        // have less than half of the day's.
        Assert.True(night.TopColor.R + night.TopColor.G + night.TopColor.B < 0.5f * (day.TopColor.R + day.TopColor.G + day.TopColor.B));
        Assert.True(night.Stars > 0f);

        play.Rain();
        // The shower needs simulated time to emit its first particles; checked at once, the list
        // could still be empty.
        host.RunFor(1f);
        Assert.True(e.RenderSettings.FogEnabled);
        Assert.NotEmpty(e.Find("RainShower")!.GetComponent<ParticleEmitter>()!.Particles);
    }
}
