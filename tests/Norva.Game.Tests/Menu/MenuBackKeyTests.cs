using Norva.Game.Hud;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Menu;

/// <summary>Escape in the menu steps back one panel as the Back buttons do; it never quits unasked.</summary>
[Collection(Gameplay.GameplayStatics.Name)]
public sealed class MenuBackKeyTests
{
    private static MenuFixture Open()
    {
        var menu = MenuFixture.Open(p => p.SetString("Hold", "no"));
        QuitCardCanvas.Install(menu.Engine);
        menu.Engine.Build(() => AdsSetup.Build(menu.Engine));
        menu.Frames(2);
        return menu;
    }

    private static void Escape(MenuFixture menu)
    {
        menu.Engine.Input.SetKey(Key.Escape, true);
        menu.Frames(1);
        menu.Engine.Input.SetKey(Key.Escape, false);
        menu.Frames(1);
    }

    [Fact]
    public void Escape_steps_back_from_the_showroom_then_asks_on_the_main_menu_and_waits_through_a_loading_screen()
    {
        using var menu = Open();
        menu.ToShowroom();
        Assert.True(menu.Active("ShowroomPanel"));

        // Browsing on to a locked car, then leaving: the turntable shows the car the player drives.
        menu.Menu.Next();
        menu.Menu.Next();
        Assert.Equal(2, menu.Menu.ShownCar);
        Escape(menu);
        Assert.True(menu.Active("MainMenuPanel"));
        Assert.Equal(0, menu.Menu.ShownCar);
        Assert.Equal([0], menu.Menu.Cars.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i));
        Escape(menu);
        Assert.True(menu.Active("QuitPanel"));
        Escape(menu);
        Assert.False(menu.Active("QuitPanel"));
        Assert.False(menu.Engine.Platform.QuitRequested);

        // A loading screen has no step back: the quit card asks over it, and a second press stays.
        menu.Click("Play");
        menu.Frames(5);
        Escape(menu);
        Assert.True(menu.Active(QuitCard.PanelName));
        Escape(menu);
        Assert.False(menu.Active(QuitCard.PanelName));
        Assert.False(menu.Engine.Platform.QuitRequested);
    }
}
