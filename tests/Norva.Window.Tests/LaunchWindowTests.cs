using Norva.Desktop.Rendering;
using Norva.Desktop.Window;
using Norva.Game.Scenes;

namespace Norva.Window.Tests;

/// <summary>The launch in a real window: the splash hands over to a menu built behind it, first shown whole.</summary>
public class LaunchWindowTests
{
    [SkippableFact]
    public void The_menu_is_built_behind_the_splash_and_first_drawn_after_its_first_frame()
    {
        Display.Require();
        using var dir = new TempDir();
        using var engine = new GameEngine(new EngineOptions { DataDir = dir.Path, LogToConsole = false });
        GameScenes.RegisterAll(engine);
        engine.Scenes.LoadImmediately(SceneList.Splash);
        using var host = new WindowHost(engine, new WindowOptions { VSync = false, FixedStepInWindow = true, HeadlessStep = 1f / 50f, Mute = true, NoAds = true, Quality = RenderQuality.Low, Title = "launch test" });
        var frames = new List<(string Scene, bool Ahead, FrameProfile Profile)>();
        host.AfterFrame = e => frames.Add((e.Scenes.CurrentName, e.Scenes.PreparedIndex == SceneList.MenuIndex, host.LastProfile));
        Assert.True(host.Open());
        try
        {
            while (frames.Count(f => f.Scene == SceneList.Menu) < 4)
            {
                Assert.True(host.FrameCount < 1000, "the splash never opened the menu");
                host.StepFrame();
            }
        }
        finally
        {
            host.Close();
        }

        int handover = frames.FindIndex(f => f.Scene == SceneList.Menu);
        // The splash kept its 2 s wait (100 steps of 1/50 s), and the menu was ready before it ended.
        Assert.InRange(handover, 99, 102);
        Assert.True(frames[handover - 1].Ahead, "the menu was not built ahead of the hand-over");
        // The first menu frame drawn has run the menu's first frame (Start, the cameras placed,
        // the car on the stage), so it draws what the menu draws from then on; the frame that
        // loads the menu shows nothing new.
        int firstDrawn = frames.FindIndex(handover, f => f.Profile.Draws > 0);
        var (first, later) = (frames[firstDrawn].Profile, frames[firstDrawn + 1].Profile);
        Assert.True(first.WorldDraws > 0);
        Assert.Equal((later.WorldDraws, later.StaticDraws, later.Triangles), (first.WorldDraws, first.StaticDraws, first.Triangles));
        Assert.Equal(handover + 1, firstDrawn);
    }
}
