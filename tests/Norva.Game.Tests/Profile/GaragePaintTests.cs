/*
 * Checks the colour lookup on its own with an in-memory store, then the same keys through a built
 * gameplay scene, and last the menu button that leads to the profile. Body and mirror colours are
 * stored under separate keys, each ending in the car's index.
 */
using Norva.Game.Core;
using Norva.Game.Menu.Profile;
using Norva.Game.Modes.Stunt;
using Norva.Game.Scenes.Profile;
using Norva.Game.Tests.Gameplay;
using Norva.Game.Tests.Menu;
using Norva.Vehicle;

namespace Norva.Game.Tests.Profile;

/// <summary>How a stored colour index becomes a car's paint, and the way into the profile from the menu.</summary>
[Collection(GameplayStatics.Name)]
public sealed class GaragePaintTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(99, true)]
    [InlineData(-1, true)]
    public void A_stored_index_picks_its_swatch_and_nothing_or_a_damaged_one_keeps_the_cars_own_colour(int? stored, bool warned)
    {
        using var log = new Log(toConsole: false);
        using var prefs = PreferenceStore.InMemory(log);
        // A null row writes no key at all, which covers the missing entry as distinct from a
        // stored 0.
        if (stored is { } index)
        {
            prefs.SetInt("carBodyClr3", index);
        }
        var model = CarModels.All[3];
        var colour = GaragePaint.Body(prefs, log, 3, model);

        // Only 1 to 13 pick a swatch, so 4 gives BodyColours[4]. A null fails the pattern and,
        // like 0, means the car's own paint without a warning; 99 and -1 give the same paint but
        // log a line.
        var expected = stored is > 0 and < 14 ? GaragePaint.BodyColours[stored.Value] : model.Look.Paint;
        Assert.Equal(expected, colour);
        Assert.Equal(warned, log.LinesSince(0).Any(l => l.StartsWith("garage: carBodyClr3", StringComparison.Ordinal)));
        // Another car's key paints only that car.
        Assert.Equal(CarModels.All[2].Look.Paint, GaragePaint.Body(prefs, log, 2, CarModels.All[2]));
    }

    [Fact]
    public void Every_gameplay_scene_builds_each_car_in_its_own_stored_paint()
    {
        using var host = GameplaySceneTests.Open(NorvaStuntScene.Name, PrefKeys.ModeStunt, car: 1);
        var play = host.Engine.FindObjectOfType<Norva.Game.Gameplay.GamePlay>()!;
        // The scene is already built, so the new colours are stored first and the reload then
        // builds the cars from them.
        host.Engine.Prefs.SetInt("carBodyClr1", 2);
        host.Engine.Prefs.SetInt("carMirrorClr1", 3);
        host.Engine.Scenes.ReloadScene();
        host.Step();

        // The reload makes new objects, so the GamePlay has to be looked up again before its cars
        // are read.
        play = host.Engine.FindObjectOfType<Norva.Game.Gameplay.GamePlay>()!;
        var painted = play.Cars[1].GetComponent<CarController>()!;
        var plain = play.Cars[0].GetComponent<CarController>()!;
        Assert.Equal((GaragePaint.BodyColours[2], GaragePaint.MirrorColours[3]), (painted.PaintMaterial!.Color, painted.MirrorMaterial!.Color));
        // Car 0 has no stored colours and must keep its model's look, which shows that car 1's
        // keys did not spill over.
        Assert.Equal((plain.Model.Look.Paint, plain.Model.Look.Mirror), (plain.PaintMaterial!.Color, plain.MirrorMaterial!.Color));
    }

    [Fact]
    public void The_menus_profile_button_opens_the_profile_scene()
    {
        using var f = MenuFixture.Open(p => p.SetString("Hold", "no"));
        // An empty profile scene is enough here, but it must be registered before the click so
        // that the load has a target.
        f.Host.Engine.Scenes.Register(ProfileScene.Name, _ => { });
        f.Object("MenuLoadingPanel").SetActive(false);
        f.Object("MainMenuPanel").SetActive(true);
        f.Click("Profile");
        f.Frames(1);
        Assert.Equal(ProfileScene.Name, f.Engine.Scenes.CurrentName);
    }
}
