namespace Norva.Window.Tests;

/// <summary>A new player at the keyboard, in a real window with real key presses sent through the X server.</summary>
public class FirstPlayerWindowTests
{
    private const string Event = "analytics event Mode_started_";

    // Where each screen's main button shows at 1280x720: the hold button, PLAY and the showroom's Select.
    private static bool Green((int R, int G, int B) c) => c.G > c.R + 60 && c.G > c.B + 30;

    private static void HoldScreen(RealWindow game) =>
        game.WaitForPixel(600, 420, c => c.B > c.R + 120 && c.B > 180, "the hold screen");

    private static void MainMenu(RealWindow game) => game.WaitForPixel(900, 200, Green, "the main menu's PLAY");

    private static void Showroom(RealWindow game) => game.WaitForPixel(960, 530, Green, "the showroom's Select");

    [SkippableFact]
    public void In_the_menus_Escape_steps_back_or_asks_and_only_the_quit_card_quits()
    {
        RealWindow.Require();
        using var dir = new TempDir();
        // Interstitials would hold the chain for a close; banners and loading screens stay.
        using var game = RealWindow.Start(dir, "--size", "1280x720", "--ad-fill", "interstitial=never");

        // The hold screen: Escape asks, Enter answers STAY (where the card puts the focus).
        HoldScreen(game);
        game.Key("Escape");
        RealWindow.Pause(1);
        Assert.False(game.HasExited, "Escape on the hold screen ended the game");
        game.Key("Return");
        HoldScreen(game);
        Assert.False(game.HasExited, "Enter on the quit card ended the game");

        // Hold to start, then PLAY: each answers Enter on its own.
        game.Key("Return");
        MainMenu(game);
        game.Key("Return");
        game.WaitForLog(Event + " MainMenu  StartButton");
        Showroom(game);
        // The showroom: Escape goes back to the main menu.
        game.Key("Escape");
        MainMenu(game);
        Assert.False(game.HasExited, "Escape in the showroom ended the game");

        // On the main menu Escape asks; the keys walk its card from STAY to EXIT.
        game.Key("Escape");
        RealWindow.Pause(1);
        Assert.False(game.HasExited, "Escape on the main menu ended the game without asking");
        game.Key("Left", "Left", "Return");
        Assert.True(game.WaitForExit(15), "EXIT on the quit card did not end the game");
        Assert.Equal(0, game.ExitCode);
    }

    [SkippableFact]
    public void Enter_on_a_levels_objective_card_starts_the_drive()
    {
        RealWindow.Require();
        using var dir = new TempDir();
        RealWindow.StoreTexts(dir, ("Mode", "Parking"), ("Level", "1"));
        using var game = RealWindow.Start(dir, "--size", "1280x720", "--no-ads", "--scene", "NorvaParking");

        game.KeyUntil("Return", Event + " ObjectivePanel  Okay");
        // Under the loading overlay that follows, Enter presses nothing more.
        game.Key("Return", "Return");
        RealWindow.Pause(1);
        Assert.Single(game.Lines(), l => l.Contains(" ObjectivePanel  Okay", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void After_a_win_NEXT_then_the_next_level_then_OK_at_a_slow_pace_opens_that_level()
    {
        RealWindow.Require();
        using var dir = new TempDir();
        var prefs = RealWindow.StoreTexts(dir, ("Mode", "Stunt"), ("Level", "1"));
        using var game = RealWindow.Start(dir, "--size", "1280x720", "--scene", "NorvaStunt");

        // Stunt level 1 is one straight run: throttle through every gate, then brake on the finish pad.
        game.KeyUntil("Return", Event + " ObjectivePanel  Okay");
        game.Hold("w");
        game.WaitForLog("sucess", 90);
        game.Release("w");
        game.Hold("s");
        game.WaitForLog("Stunt 1 completed in ", 20);
        game.Release("s");

        // A newcomer reads each panel before the next key: NEXT, the level list, level 2, its card.
        RealWindow.Pause(3);
        game.Key("Return");
        game.WaitForLog(Event + " GamePlay  Next");
        RealWindow.Pause(8);
        game.Key("Return");
        game.WaitForLog(Event + " LevelNo 2 Select");
        RealWindow.Pause(4);
        game.KeyUntil("Return", Event + " ObjectivePanel  Okay");
        RealWindow.Pause(10);

        Assert.False(game.HasExited, "the game ended on the way to level 2");
        Assert.DoesNotContain(game.Lines(), l => l.Contains(" GamePlay  Home", StringComparison.Ordinal));
        var level = NorvaProcess.Run(dir.Path, ["prefs", "get", "Level", "--data-dir", prefs]);
        Assert.Equal("2", level.Out.Trim());
    }

    [SkippableFact]
    public void With_the_mouse_alone_the_gas_stays_held_while_the_pointer_is_dragged_off_it()
    {
        RealWindow.Require();
        using var dir = new TempDir();
        RealWindow.StoreTexts(dir, ("Mode", "Stunt"), ("Level", "1"));
        using var game = RealWindow.Start(dir, "--size", "1280x720", "--no-ads", "--scene", "NorvaStunt");

        game.KeyUntil("Return", Event + " ObjectivePanel  Okay");
        RealWindow.Pause(5);
        // GAS sits in the bottom-right corner at 1280x720; the drag goes straight up, off every
        // pedal, so it steers nothing and the straight run still needs the gas held all the way.
        game.MouseDown(1185, 620);
        RealWindow.Pause(0.5);
        game.MouseMove(1185, 400);
        RealWindow.Pause(0.3);
        game.MouseMove(1185, 300);
        game.WaitForLog("sucess", 40);
        game.MouseUp();
    }
}
