namespace Norva.Window.Tests;

/// <summary>
/// The way in from the hold screen, with the real mouse and keyboard: the held button keeps its
/// caption and shows its progress, and the arrow keys and Enter alone take a new player through
/// every panel of the menu chain into a level.
/// </summary>
public class MenuKeysWindowTests
{
    private const string Event = "analytics event Mode_started_";
    private const int Width = 1280;

    // The hold button's middle at 1280x720, a point of its caption and two points of its ring:
    // one the gold reaches early (11 o'clock), one it reaches last (1 o'clock).
    private static readonly (int X, int Y) Button = (600, 420);
    private static readonly (int X, int Y) EarlyRing = (588, 380);
    private static readonly (int X, int Y) LateRing = (692, 380);

    private static bool Blue((int R, int G, int B) c) => c.B > c.R + 120 && c.B > 180;

    private static bool Gold((int R, int G, int B) c) => c.R > 200 && c.G > 150 && c.B < 130;

    private static bool Track((int R, int G, int B) c) => c.R < 90 && c.G < 100 && c.B < 130;

    private static bool Green((int R, int G, int B) c) => c.G > c.R + 60 && c.G > c.B + 30;

    // "HOLD" on the button: white letters along its middle line.
    private static bool CaptionShows(Func<int, int, (int R, int G, int B)> px) =>
        Enumerable.Range(600, 80).Count(x => px(x, 456) is { R: > 215, G: > 215, B: > 215 }) >= 4;

    [SkippableFact]
    public void The_held_button_keeps_its_caption_and_fills_then_the_keys_alone_walk_the_chain_into_a_level()
    {
        RealWindow.Require();
        using var dir = new TempDir();
        // Interstitials would hold the chain for a close; banners and loading screens stay.
        using var game = RealWindow.Start(dir, "--size", "1280x720", "--ad-fill", "interstitial=never");

        game.WaitForPixel(Button.X, Button.Y, Blue, "the hold screen");
        var before = game.Grab(Width);
        Assert.True(CaptionShows(before), "the hold button has no caption");
        Assert.True(Track(before(EarlyRing.X, EarlyRing.Y)), $"the ring starts filled: {before(EarlyRing.X, EarlyRing.Y)}");

        game.MouseDown(640, 470);
        bool captionKept = true;
        bool sawProgress = false;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            var px = game.Grab(Width);
            // Held, the button is drawn darker.
            if (px(Button.X, Button.Y) is not { B: > 140 } held || held.B < held.R + 100)
            {
                break;
            }
            captionKept &= CaptionShows(px);
            sawProgress |= Gold(px(EarlyRing.X, EarlyRing.Y)) && Track(px(LateRing.X, LateRing.Y));
        }
        game.MouseUp();
        Assert.True(captionKept, "the caption faded while the button was held");
        Assert.True(sawProgress, "the ring showed no progress while the button was held");

        // From here on the keyboard only: PLAY, the showroom's Select.
        game.WaitForPixel(900, 200, Green, "the main menu's PLAY");
        game.Key("Return");
        game.WaitForLog(Event + " MainMenu  StartButton");
        game.WaitForPixel(960, 530, Green, "the showroom's Select");
        game.Key("Return");
        game.WaitForLog(Event + " CarSelection  StartButton0");

        // The modes: the first card takes Enter, and Down goes to NEXT (not to BACK below the card).
        game.WaitForPixel(310, 300, Blue, "the mode panel's first card");
        game.Key("Right", "Return", "Down", "Return");
        game.WaitForLog(Event + " ModeSelected  StartButton");
        game.KeyUntil("Return", Event + " CitySelected  StartButton");
        game.KeyUntil("Return", Event + " EnvirmentSelection  StartButton");

        // The level list: Enter on level 1 moves on to START, so a second Enter opens the level.
        game.WaitForPixel(360, 266, Green, "the level list's first tile");
        game.Key("Return");
        game.WaitForLog(Event + " Levelno 1 Select");
        game.Key("Return");
        game.KeyUntil("Return", Event + " ObjectivePanel  Okay", 90);
    }

    // The speedometer's face beside the figures, and its rim, at 1280x720.
    private static readonly (int X, int Y) Face = (560, 640);
    private static readonly (int X, int Y) Rim = (541, 656);

    [SkippableFact]
    public void The_speedometer_reads_on_a_solid_face_in_the_far_and_the_near_view()
    {
        RealWindow.Require();
        using var dir = new TempDir();
        var prefs = Path.Combine(dir.Path, "prefs");
        foreach (var (key, value) in new[] { ("Mode", "Stunt"), ("Level", "1") })
        {
            var set = NorvaProcess.Run(dir.Path, ["prefs", "set", key, "text", value, "--data-dir", prefs]);
            Assert.True(set.Exit == 0, set.ToString());
        }
        using var game = RealWindow.Start(dir, "--size", "1280x720", "--no-ads", "--scene", "NorvaStunt");
        game.KeyUntil("Return", Event + " ObjectivePanel  Okay");
        RealWindow.Pause(5);

        var seen = new List<string>();
        foreach (var view in new[] { "far", "near" })
        {
            game.Hold("w", 2);
            var px = game.Grab(Width);
            var (face, rim) = (px(Face.X, Face.Y), px(Rim.X, Rim.Y));
            if (face is not { R: < 45, G: < 45, B: < 50 } || rim is not { R: > 170, G: > 170, B: > 170 })
            {
                var shot = Path.Combine(Path.GetTempPath(), $"norva-speedometer-{view}-{Environment.ProcessId}.png");
                game.Shot(shot);
                seen.Add($"{view} view: face {face}, rim {rim} (screen in {shot})");
            }
            game.Key("c");
        }
        Assert.Empty(seen);
    }
}
