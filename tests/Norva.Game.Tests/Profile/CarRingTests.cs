/*
 * Drives the profile scene's car list and garage by clicking buttons by name, then checks what is
 * on show, what the store holds and what was logged. Each test opens its own fixture, usually
 * through AtList, and each fixture click also runs one frame, so assertions see the scene after
 * that frame. Because car_selection.instance is static, the class shares the statics collection,
 * which keeps its tests from running beside others there.
 */
using Norva.Game.Menu.Profile;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Profile;

/// <summary>The profile's car ring and the garage: stepping, buying, choosing, painting.</summary>
[Collection(GameplayStatics.Name)]
public sealed class CarRingTests
{
    /// <summary>
    /// Opens the car list as a returning player. A positive count shortens the ring; zero leaves
    /// the full set of cars and does not mean an empty ring.
    /// </summary>
    private static ProfileFixture AtList(Action<PreferenceStore>? prefs = null, int cars = 0)
    {
        var f = ProfileFixture.Returning(prefs);
        if (cars > 0)
        {
            // The three arrays share one index per car, so they are cut to the same length, and
            // before the list is opened. With three cars the last index is then 2.
            f.Cars.cars = f.Cars.cars[..cars];
            f.Cars.car_names = f.Cars.car_names[..cars];
            f.Cars.car_amount = f.Cars.car_amount[..cars];
        }
        f.Click("click_select_car");
        return f;
    }

    /// <summary>
    /// Gives the index of the first active car, or -1 when none is active. It can't reveal a second
    /// active car, so a test that cares about that has to count them.
    /// </summary>
    private static int Shown(ProfileFixture f) => Array.FindIndex(f.Parts.CarObjects, c => c.ActiveSelf);

    [Fact]
    public void The_ring_wraps_both_ways_and_shows_one_car_with_its_ratings()
    {
        using var f = AtList(cars: 3);
        Assert.Equal(2, f.Cars.max_car);
        // Stepping back from car 0 lands on 2, the last of three, and the next step forward
        // returns to 0. Three more steps go 1, 2, 0, a full turn.
        f.Click("prev_click");
        Assert.Equal((2, 2), (f.Cars.current_car, Shown(f)));
        f.Click("next_click");
        Assert.Equal((0, 0), (f.Cars.current_car, Shown(f)));
        f.Click("next_click");
        f.Click("next_click");
        f.Click("next_click");
        Assert.Equal(0, f.Cars.current_car);
        Assert.Single(f.Parts.CarObjects, c => c.ActiveSelf);

        var stats = f.Parts.CarObjects[0].GetComponent<Norva.Game.Menu.car_script>()!;
        // The ratings are compared with the bar fills unscaled, so a car's rating is itself the
        // fraction of the bar that is filled.
        Assert.Equal((stats.speed, stats.steering, stats.brakes, stats.accelration),
            (f.Cars.img_top_speed.FillAmount, f.Cars.img_handling.FillAmount, f.Cars.img_brake.FillAmount, f.Cars.img_boost.FillAmount));
        Assert.Equal(f.Cars.car_names[0], f.Cars.car_name_text.Text);
    }

    [Fact]
    public void Opening_the_list_on_a_fresh_store_owns_car_zero_and_a_locked_car_shows_its_price()
    {
        // No car is marked as owned beforehand, so the 1 under car0 comes from opening the scene
        // and the list.
        using var f = AtList();
        Assert.Equal(1, f.Prefs.GetInt("car0"));
        Assert.Equal((true, false, false, false), (f.Active("select_click"), f.Active("buy_click"), f.Active("Padlock"), f.Active("Price")));

        // The price is set while car 0 is still on show, so that stepping to car 1 writes the new
        // amount into the label.
        f.Cars.car_amount[1] = 2500;
        f.Click("next_click");
        Assert.Equal((false, true, true, true), (f.Active("select_click"), f.Active("buy_click"), f.Active("Padlock"), f.Active("Price")));
        Assert.Equal("2500$", f.Cars.amount.Text);
    }

    /// <summary>
    /// The rows sit on the boundary: a balance equal to the price buys and leaves 0, one coin short
    /// leaves all 99, and a free car can be bought with nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(0, 0, true, 0)]
    public void Buying_spends_the_price_when_the_balance_reaches_it_and_otherwise_shows_the_coins_panel(int balance, int price, bool bought, int left)
    {
        using var f = AtList(p => p.SetInt("Score", balance));
        f.Cars.car_amount[1] = price;
        f.Click("next_click");

        f.Click("buy_click");

        Assert.Equal(left, f.Prefs.GetInt("Score"));
        Assert.Equal(bought ? 1 : 0, f.Prefs.GetInt("car1"));
        Assert.Equal(bought, f.Active("select_click"));
        Assert.Equal(!bought, f.Active("NotEnoughCoinsPanel"));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Menu.Cash_text.Text);
        // These match whole log lines letter for letter, so rewording either message in the game
        // fails the test.
        var lines = f.Engine.Log.LinesSince(0);
        Assert.Equal(bought, lines.Contains("unlock"));
        Assert.Equal(!bought, lines.Contains("not enogh money"));
        if (!bought)
        {
            f.Click("close_not_enough");
            Assert.False(f.Active("NotEnoughCoinsPanel"));
        }
    }

    [Fact]
    public void Back_shows_the_stored_car_and_choose_stores_the_car_on_show()
    {
        // Car 2 is owned from the start so that its select button is active later; the fixture
        // throws when asked to click a button it can't find active.
        using var f = AtList(p => p.SetInt("car2", 1));
        f.Click("next_click");
        f.Click("back_click");
        // Car 1 was only looked at, so going back drops it and shows car 0 again. Reopening also
        // starts from 0, which is why two steps below reach car 2.
        Assert.Equal((0, 0), (Shown(f), f.Prefs.GetInt("CurrentPlayerSelect")));
        Assert.True(f.Active("MainMenuPanel") && f.Menu.Main_camera.ActiveSelf && !f.Menu.Car_camera.ActiveSelf);

        f.Click("click_select_car");
        f.Click("next_click");
        f.Click("next_click");
        f.Click("select_click");
        Assert.Equal((2, 2), (Shown(f), f.Prefs.GetInt("CurrentPlayerSelect")));
    }

    [Fact]
    public void The_garage_stores_colours_for_the_chosen_car_and_the_car_on_show_wears_them()
    {
        using var f = ProfileFixture.Returning(p => p.SetInt("CurrentPlayerSelect", 2));
        f.Click("click_garage");
        Assert.Same(f.Parts.CarObjects[2], f.Cars.my_car);
        Assert.False(f.Active("BodyColourPanel") || f.Active("MirrorColourPanel"));

        f.Click("click_car_clr");
        // The click has already run a frame; this second one lets the panel switch take effect
        // before it is checked.
        f.Host.Step();
        Assert.True(f.Active("BodyColourPanel") && !f.Active("MirrorColourPanel"));
        // The button's name carries the swatch index, and the key it writes ends in the car's
        // index: swatch 3 on car 2 gives carBodyClr2 = 3. The material is read one frame later.
        f.Click("Set_car_colors 3");
        Assert.Equal(3, f.Prefs.GetInt("carBodyClr2"));
        f.Host.Step();
        var controller = f.Parts.CarObjects[2].GetComponent<Norva.Vehicle.CarController>()!;
        Assert.Equal(GaragePaint.BodyColours[3], controller.PaintMaterial!.Color);

        f.Click("click_mirror_clr");
        f.Host.Step();
        Assert.True(f.Active("MirrorColourPanel") && !f.Active("BodyColourPanel"));
        f.Click("Set_mirror_colors 1");
        f.Host.Step();
        Assert.Equal(1, f.Prefs.GetInt("carMirrorClr2"));
        Assert.Equal(GaragePaint.MirrorColours[1], controller.MirrorMaterial!.Color);

        // The first swatch is the car's own look again.
        f.Click("click_car_clr");
        f.Host.Step();
        f.Click("Set_car_colors 0");
        f.Host.Step();
        Assert.Equal(controller.Model.Look.Paint, controller.PaintMaterial.Color);

        f.Click("click_back");
        Assert.True(f.Active("MainMenuPanel"));
        // The tab survives leaving: back in the garage the body panel returns from the next frame.
        f.Click("click_garage");
        f.Host.Step();
        Assert.True(f.Active("BodyColourPanel"));
    }

    [Fact]
    public void A_second_car_list_destroys_its_own_object_while_the_first_lives()
    {
        // The fixture's car list already holds the static instance when the second one is added.
        // After a frame the newcomer's whole object is gone, not just its component, and the
        // instance still points at the first.
        using var f = ProfileFixture.Returning();
        var other = f.Engine.Create("SecondList");
        other.AddComponent<car_selection>();
        f.Host.Step();
        Assert.True(other.IsDestroyed);
        Assert.Same(f.Cars, car_selection.instance);
    }
}
