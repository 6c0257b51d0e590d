using System.Numerics;
using Norva.Ads.Sdk;
using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Window.Tests;

/// <summary>
/// No control sits under a banner position in use, at any window size: after the first loading
/// screen every banner stands in the top-right corner (the start-up one top centre, over the
/// splash and the hold screen). Each case lays out a screen as the window would and compares the
/// banner's rectangle with every button a click could reach.
/// </summary>
public class BannerClearanceTests
{
    public static TheoryData<string, int, int> Screens
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var screen in new[] { "NorvaWash", "NorvaStunt", "NorvaParking", "MainMenuPanel", "ShowroomPanel", "ModeSelectionPanel", "LevelSelectionPanel", "Profile" })
            {
                foreach (var (w, h) in new[] { (800, 600), (1280, 720), (2560, 1440) })
                {
                    data.Add(screen, w, h);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_button_sits_under_the_top_right_banner(string screen, int width, int height)
    {
        var size = new Vector2(width, height);
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var e = host.Engine;
        e.Input.ScreenSize = size;
        GameScenes.RegisterAll(e);
        Open(host, screen);

        var banner = AdLayout.ViewRect(AdSize.Banner, AdPosition.TopRight, size);
        var under = new List<string>();
        // Every button a click could reach, and the coin balances shown beside them.
        var shown = e.UI.Reachable().Select(b => b.GameObject).Concat(new[] { "Score", "Cash" }.Select(e.Find).OfType<GameObject>());
        Assert.NotEmpty(shown);
        foreach (var widget in shown)
        {
            Assert.True(e.UI.TryGetRect(widget, size, out var r));
            if (r.X < banner.X + banner.Width && r.XMax > banner.X && r.Y < banner.Y + banner.Height && r.YMax > banner.Y)
            {
                under.Add($"{widget.Name} at ({r.X:0}, {r.Y:0}, {r.Width:0}x{r.Height:0})");
            }
        }
        Assert.True(under.Count == 0, $"under the banner ({banner.X:0}, {banner.Y:0}, {banner.Width:0}x{banner.Height:0}) on {screen} at {width}x{height}: {string.Join(", ", under)}");
    }

    private static void Open(HeadlessHost host, string screen)
    {
        var e = host.Engine;
        if (screen.StartsWith("Norva", StringComparison.Ordinal))
        {
            e.Prefs.SetString(PrefKeys.Mode, screen["Norva".Length..]);
            e.Prefs.SetString(PrefKeys.Level, "1");
            e.Scenes.LoadImmediately(screen);
            host.Step();
            // Driving: the objective closed, the HUD with its side controls up.
            e.UI.Click(e.Find(Names.ObjectiveButton)!.GetComponent<Button>()!);
            host.RunFor(4.5f);
            return;
        }
        if (screen == "Profile")
        {
            // A driver who has made a profile: the header with the coins and SETTINGS is up.
            e.Prefs.SetString(PrefKeys.Privacy, "true");
            e.Prefs.SetInt(PrefKeys.IsGameStart, 1);
            e.Scenes.LoadImmediately("Profile");
            host.RunFor(6f);
            return;
        }
        e.Prefs.SetString(PrefKeys.Hold, PrefKeys.HoldNo);
        e.Scenes.LoadImmediately(SceneList.Menu);
        host.RunFor(6f);
        foreach (var panel in new[] { "MainMenuPanel", "ShowroomPanel", "ModeSelectionPanel", "LevelSelectionPanel" })
        {
            e.FindIncludingInactive(panel)!.SetActive(panel == screen);
        }
        host.Step();
    }
}
