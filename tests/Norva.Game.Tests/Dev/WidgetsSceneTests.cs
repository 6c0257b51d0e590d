/*
 * Exercises the widget demo scene without a window, once through its controls and once through
 * what it hands over for drawing. Two tests run text scenarios that load the scene, click and type
 * by object name and report the first failure as text. The last one loads the scene directly, lets
 * it run, then gathers the render queue and the interface draw list and inspects both.
 */
using System.Numerics;
using Norva.Game.Scenes.Dev;

namespace Norva.Game.Tests.Dev;

public class WidgetsSceneTests
{
    /// <summary>
    /// The scene is only registered here, with the window size already set; each test loads it
    /// itself. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Host(Vector2 window)
    {
        var host = new HeadlessHost();
        host.Engine.Input.ScreenSize = window;
        host.Engine.Scenes.Register(WidgetsScene.Name, WidgetsScene.Build);
        return host;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void A_scenario_clicks_through_every_widget_headless(int w, int h)
    {
        using var host = Host(new Vector2(w, h));

        // In this raw string the backslashes reach the scenario runner, which reads \" as a quote
        // inside its text. Backspace then deletes the closing quote, so the field and its echo end
        // in Norva with only the opening quote left.
        var result = new ScenarioRunner(host).Run("""
            scene widgets
            expect text DemoLabel "Presses: 0"
            click DemoButton
            click DemoButton
            click DemoButton
            expect text DemoLabel "Presses: 3"
            click DemoToggle
            expect text DemoToggleLabel "On"
            click DemoToggle
            expect text DemoToggleLabel "Off"
            click DemoInput
            type "Hello, \"Norva\""
            key Backspace
            key Enter
            expect text DemoInput "Hello, \"Norva"
            expect text DemoEcho "Entered: Hello, \"Norva"
            expect active DemoFillBar
            expect active DemoRadial
            expect active DemoFadeGroup
            wait 1
            expect text DemoLabel "Presses: 3"
            """);

        Assert.True(result.Success, result.ToString());
        // Enter submits the text but leaves the input field selected.
        Assert.Same(host.Engine.Find(WidgetsScene.InputName), host.Engine.UI.CurrentSelected);
    }

    [Fact]
    public void The_disabled_button_refuses_a_click()
    {
        using var host = Host(new Vector2(1280, 720));
        var result = new ScenarioRunner(host).Run("scene widgets\nframes 1\nclick DemoDisabledButton");
        Assert.Equal("line 3: click DemoDisabledButton: saw DemoDisabledButton, but it is not interactable", result.ToString());
    }

    [Fact]
    public void The_scene_gives_the_window_every_kind_of_thing_to_draw()
    {
        using var host = Host(new Vector2(1920, 1080));
        var e = host.Engine;
        e.Scenes.LoadImmediately(WidgetsScene.Name);
        // The scene runs for 90 steps before anything is gathered, ahead of the checks for a
        // turned sky, live particles and a partly faded card.
        host.Step(90);

        var queue = new RenderQueue(e);
        queue.Gather();
        var ui = e.UI.BuildDrawList(new Vector2(1920, 1080));

        Assert.NotNull(queue.Camera);
        Assert.NotEmpty(queue.DirectionalLights);
        Assert.NotNull(queue.Sky);
        Assert.True(queue.SkyRotation > 0f);
        // Static batches are kept in a list of their own, so both lists are joined before looking
        // for meshes.
        var batches = queue.Batches.Concat(queue.StaticBatches).ToList();
        var meshes = batches.Select(b => b.Mesh.Name).ToHashSet();
        // The first set is the required part; further meshes in the scene do not fail the check.
        Assert.Superset(new HashSet<string> { "box", "plane", "cylinder", "sphere", "cone", "wedge", "tree", "cube" }, meshes);
        // Eight cubes must share one batch, not be spread over several.
        Assert.Contains(batches, b => b.Mesh.Name == "cube" && b.Count == 8);
        Assert.Contains(batches, b => b.Instances.Any(i => i.Highlighted));
        Assert.Contains(batches, b => b.Material.MainTexture is { IsGenerated: true });
        Assert.NotEmpty(Assert.Single(queue.Emitters).Particles);

        Assert.Contains(ui.Items, i => i.Filled && i.FillMethod == FillMethod.Horizontal);
        Assert.Contains(ui.Items, i => i.Filled && i.FillMethod == FillMethod.Radial360 && i.Texture is not null);
        Assert.Contains(ui.Items, i => i.Kind == UiDrawKind.Text && i.Text == "Presses: 0");
        Assert.Contains(ui.Items, i => i.Source.Name == "FadeCard" && i.Color.A < 1f);
        // Everything the canvas draws stays inside the window.
        Assert.All(ui.Items, i => Assert.True(i.Rect.X >= 0 && i.Rect.Y >= 0 && i.Rect.XMax <= 1920 && i.Rect.YMax <= 1080, $"{i.Source.Name} at {i.Rect}"));
    }
}
