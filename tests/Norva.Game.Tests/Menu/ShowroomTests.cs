/*
 * Drives the menu's showroom through a MenuFixture and compares what is on show with what the
 * store holds. AtCar opens the menu, enters the showroom and clicks Next until the wanted car is
 * reached. The tests then click or call the menu directly, and after browsing they step a frame
 * before reading captions, icons and panels.
 */
using Norva.Game.Menu;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Menu;

/// <summary>The showroom: browsing, the lock display, buying with coins and choosing a car.</summary>
[Collection(GameplayStatics.Name)]
public sealed class ShowroomTests
{
    private static string Label(MenuFixture f) => f.Menu.SelectButton.FindChild("Text")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. Counting starts at 0, so AtCar(3)
    /// clicks Next three times and AtCar(0) not at all.
    /// </summary>
    private static MenuFixture AtCar(int car, Action<PreferenceStore>? prefs = null)
    {
        var f = MenuFixture.Open(prefs);
        f.ToShowroom();
        for (int i = 0; i < car; i++)
        {
            f.Click("Next");
        }
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Coins equal to the price are enough: 100 of 100 leaves 0, while 99 of 100 is refused and
    /// keeps its 99. A price of 0 is still compared, so 0 coins buy and -20 do not.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, true)]
    [InlineData(99, 100, 99, false)]
    [InlineData(0, 0, 0, true)]
    [InlineData(-20, 0, -20, false)]
    public void Buying_spends_the_price_when_the_coins_reach_it_and_otherwise_shows_the_coins_panel(int coins, int price, int left, bool bought)
    {
        using var f = AtCar(1, p => p.SetInt("Score", coins));
        f.Menu.carPrice[1] = price;
        f.Menu.CarsLocker();
        Assert.Equal("", Label(f));

        f.Click("SaveSelectedVehicleAndAds");

        Assert.Equal(left, f.Prefs.GetInt("Score"));
        Assert.Equal(bought ? "Unlocked" : "", f.Prefs.GetString("Vehicle1"));
        Assert.Equal(!bought, f.Active("NotEnoughCoinsPanel"));
        // Buying does not choose: the car stays on show with "Select" on the button.
        Assert.Equal((1, bought ? "Select" : ""), (f.Menu.ShownCar, Label(f)));
        Assert.Equal(0, f.Prefs.GetInt("SelectedVehicle"));
        Assert.Equal(" CarSelection  StartButton1", f.Analytics()[^1]);
        Assert.True(f.Active("ShowroomPanel"));
        if (!bought)
        {
            f.Click("CloseCoins");
            Assert.False(f.Active("NotEnoughCoinsPanel"));
        }
    }

    [Fact]
    public void A_locked_car_shows_padlock_and_price_and_an_owned_one_neither()
    {
        // The stored text is "yes", not the "Unlocked" that buying writes, and car 2 must still
        // count as owned.
        using var f = AtCar(0, p => p.SetString("Vehicle2", "yes"));
        Assert.Equal(("Select", false), (Label(f), f.Menu.LockIcon.ActiveSelf));
        Assert.False(f.Active("BuyCaption"));

        f.Click("Next");
        f.Host.Step();
        Assert.Equal(("", true, "100"), (Label(f), f.Menu.LockIcon.ActiveSelf, f.Menu.carcost.Text));
        Assert.Same(f.Menu.wachadd, f.Menu.SelectButton.GetComponent<Image>()!.Sprite);
        Assert.True(f.Active("BuyCaption"));

        f.Click("Next");
        f.Host.Step();
        Assert.Equal(("Select", false), (Label(f), f.Menu.LockIcon.ActiveSelf));
        Assert.Same(f.Menu.Selectb, f.Menu.SelectButton.GetComponent<Image>()!.Sprite);
        // The whole log is read, so TakeLast drops what earlier cars wrote and leaves one line for
        // locked car 1, then one for owned car 2.
        Assert.Equal(["locker", "unlocker"], f.Engine.Log.LinesSince(0).Where(l => l is "locker" or "unlocker").TakeLast(2));
    }

    [Fact]
    public void Browsing_stops_at_the_ends_hides_the_arrow_there_and_shows_one_car_at_a_time()
    {
        using var f = AtCar(0);
        int last = f.Menu.Cars.Length - 1;
        Assert.False(f.Active("Previous"));
        f.Click("Next");
        f.Host.Step();
        Assert.True(f.Active("Previous"));
        f.Click("Previous");
        // The click has already returned to car 0, so this direct call checks that the method
        // itself stops there, not only the hidden arrow.
        f.Menu.Previous();
        f.Host.Step();
        Assert.Equal(0, f.Menu.ShownCar);

        // From car 0, last calls reach the end, so two of these go past it and must change
        // nothing.
        for (int i = 0; i < last + 2; i++)
        {
            f.Menu.Next();
        }
        f.Host.Step();
        Assert.Equal(last, f.Menu.ShownCar);
        Assert.False(f.Active("Next"));
        Assert.Equal([last], f.Menu.Cars.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i));
        Assert.Equal(0, f.Prefs.GetInt("SelectedVehicle"));
    }

    [Fact]
    public void Choosing_an_owned_car_stores_it_and_leads_on_to_the_modes()
    {
        using var f = AtCar(3, p => p.SetString("Vehicle3", "Unlocked"));
        f.Click("SaveSelectedVehicleAndAds");

        Assert.Equal(3, f.Prefs.GetInt("SelectedVehicle"));
        Assert.Equal(" CarSelection  StartButton3", f.Analytics()[^1]);
        // The showroom must be gone straight after the click, while the mode panel is looked for
        // only after the wait.
        Assert.False(f.Active("ShowroomPanel"));
        f.Wait(3.6f);
        Assert.True(f.Active("ModeSelectionPanel"));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(17, 0)]
    [InlineData(-1, 0)]
    public void The_menu_starts_on_the_stored_car_or_the_first_one_when_it_is_not_in_the_list(int stored, int shown)
    {
        using var f = MenuFixture.Open(p => p.SetInt("SelectedVehicle", stored));
        Assert.Equal(shown, f.Menu.ShownCar);
        Assert.True(f.Menu.Cars[shown].ActiveSelf);
        // Falling back to the first car affects only what is shown: a stored 17 or -1 stays in the
        // store.
        Assert.Equal(stored, f.Prefs.GetInt("SelectedVehicle"));
    }

    [Fact]
    public void The_card_shows_the_shown_cars_ratings_as_bars()
    {
        using var f = AtCar(2);
        var r = f.Menu.Cars[2].GetComponent<car_script>()!;
        var bars = Enumerable.Range(0, 4).Select(i => f.Object("Rating" + i).GetComponent<Image>()!.FillAmount).ToArray();

        // The order ties Rating0 to Rating3 to these four fields, and exact equality means a
        // rating is used as the fill without scaling.
        Assert.Equal([r.accelration, r.speed, r.brakes, r.steering], bars);
        Assert.All(bars, b => Assert.InRange(b, 0.05f, 1f));
        Assert.Equal(f.Menu.Cars[2].Name, f.Object("CarName").GetComponent<Label>()!.Text);
    }
}
