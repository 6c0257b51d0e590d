/*
 * Runs the parking, wash and stunt scenes headless and checks when the keyboard gets control of
 * the player's car. The tests go through the start in its real order: the objective card, a click
 * on its button, the loading overlay, then the driving HUD. Steps depend on the time already
 * simulated, so changing one RunFor shifts the phase that later asserts land in. Opening a panel
 * or pausing must take control away at once, and undoing either must return it.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Tests.Gameplay;

/// <summary>The keyboard drives the car only once the driving HUD is up with no panel over it; the clock runs all along.</summary>
[Collection(GameplayStatics.Name)]
public sealed class HandoverTests
{
    /// <summary>
    /// Height is left out, so a car settling on its springs does not count as having moved.
    /// </summary>
    private static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // Levels 2 and 3 show the HUD at OK, GO! already, under the loading overlay.
    [Theory]
    [InlineData(NorvaParkingScene.Name, PrefKeys.ModeParking, "1")]
    [InlineData(NorvaParkingScene.Name, PrefKeys.ModeParking, "2")]
    [InlineData(NorvaWashScene.Name, PrefKeys.ModeWash, "1")]
    [InlineData(NorvaStuntScene.Name, PrefKeys.ModeStunt, "3")]
    public void W_held_under_the_card_and_the_loading_overlay_moves_nothing_then_drives(string scene, string mode, string level)
    {
        using var host = GameplaySceneTests.Open(scene, mode, car: 0, level: level);
        var e = host.Engine;
        var play = e.FindObjectOfType<GamePlay>()!;
        var car = play.PlayerCar;
        host.RunFor(1f);
        var start = car.Transform.Position;
        var clock = e.FindObjectOfType<TimeController>()!;
        // Read after the first simulated second, so that second is not part of the sum checked at
        // the end.
        float before = clock.timeToCompleteLevel;

        // W stays down through card and overlay, so the later drive needs no fresh key press.
        e.Input.SetKey(Key.W, true);
        host.RunFor(3f);
        Assert.False(play.DrivingHandedOver);
        Assert.True(Ground(start, car.Transform.Position) < 0.05f, $"moved under the card to {car.Transform.Position}");

        e.UI.Click(e.Find(Names.ObjectiveButton)!.GetComponent<Button>()!);
        host.RunFor(3.5f);
        Assert.NotNull(e.Find(Names.LoadingPanel));
        Assert.False(play.DrivingHandedOver);
        Assert.True(Ground(start, car.Transform.Position) < 0.05f, $"moved under the loading overlay to {car.Transform.Position}");

        host.RunFor(1.5f);
        Assert.Null(e.Find(Names.LoadingPanel));
        Assert.True(play.DrivingHandedOver);
        host.RunFor(2f);
        e.Input.SetKey(Key.W, false);
        Assert.True(Ground(start, car.Transform.Position) > 2f, "the HUD is up and W does not drive");
        // The runs since the reading are 3 + 3.5 + 1.5 + 2 = 10 s, and the clock must have lost
        // about that much, card and overlay included.
        Assert.InRange(before - clock.timeToCompleteLevel, 9.5f, 10.5f);
    }

    [Fact]
    public void A_panel_over_the_hud_takes_the_car_back_and_closing_it_hands_it_over_again()
    {
        using var host = GameplaySceneTests.Open(NorvaParkingScene.Name, PrefKeys.ModeParking, car: 0, level: "1");
        var e = host.Engine;
        var play = e.FindObjectOfType<GamePlay>()!;
        e.UI.Click(e.Find(Names.ObjectiveButton)!.GetComponent<Button>()!);
        host.RunFor(4.5f);
        Assert.True(play.DrivingHandedOver);

        // The panel is switched directly with no frame run in between, so DrivingHandedOver has to
        // reflect the current state when read.
        var help = e.FindWithTag(Tags.Ui)!.FindChild(Names.LevelSelectPanel)!;
        help.SetActive(true);
        Assert.False(play.DrivingHandedOver);
        help.SetActive(false);
        Assert.True(play.DrivingHandedOver);
        play.Pause();
        Assert.False(play.DrivingHandedOver);
        play.Resume();
        Assert.True(play.DrivingHandedOver);
    }
}
