/*
 * Measures the 3D stage in window pixels and compares it with the interface rectangles around it.
 * Each test sets the window size, clicks its way from panel to panel and lets frames pass before
 * every measurement. That order matters because AssertClear takes whichever camera is current and
 * whichever car is active when it is called.
 */
using System.Numerics;
using Norva.Game.Tests.Profile;

namespace Norva.Game.Tests.Menu;

/// <summary>
/// The menus' stages at every window shape: the car and its turntable, projected through the
/// camera that draws the frame, lie wholly inside the window and clear of every card, button and
/// heading of the panel on show.
/// </summary>
public class StageFramingTests
{
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 2560, 1080 }, { 1280, 1024 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_and_showroom_stage_is_in_frame_and_clear_of_the_panels(int width, int height)
    {
        using var f = MenuFixture.Open(p => p.SetString("Hold", "no"));
        f.Engine.Input.ScreenSize = new Vector2(width, height);
        f.ToShowroom();
        // Panels and cameras are switched by hand to bring the main menu back after the showroom
        // visit; AssertClear measures through the current camera, so the cameras must change along
        // with the panels.
        f.Object("ShowroomPanel").SetActive(false);
        f.Object("MainMenuPanel").SetActive(true);
        f.Menu.cam.SetActive(false);
        f.Menu.cam2.SetActive(true);
        f.Frames(3);
        AssertClear(f.Engine, width, height, ["StageTop", "StageRim"], ["MainCard", "Title", "Tagline", "CoinsBack", "Volumes"], f.Parts.Cars);

        f.Click("Play");
        f.Wait(3.6f + 2f);
        Assert.True(f.Active("ShowroomPanel"));
        AssertClear(f.Engine, width, height, ["StageTop", "StageRim"], ["CarCard", "Heading", "Next", "LockIcon", "Back", "CoinsBack", "Volumes"], f.Parts.Cars);
        // The last car, the longest of them, with the arrow back shown.
        for (int i = 0; i < 5; i++)
        {
            f.Click("Next");
            f.Frames(1);
        }
        f.Frames(40);
        AssertClear(f.Engine, width, height, ["StageTop", "StageRim"], ["CarCard", "Heading", "Previous", "LockIcon", "Back", "CoinsBack", "Volumes"], f.Parts.Cars);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_profile_platform_is_in_frame_and_clear_of_the_panels(int width, int height)
    {
        using var f = ProfileFixture.Returning();
        f.Engine.Input.ScreenSize = new Vector2(width, height);
        // The main camera swings: look at both ends of its swing and its middle.
        foreach (float wait in new[] { 0.1f, 4f, 4f, 4f })
        {
            // At 50 frames per unit of wait, the measurements fall after 5, 205, 405 and 605
            // frames.
            f.Frames((int)(wait * 50f));
            AssertClear(f.Engine, width, height, ["PlatformTop", "PlatformRim"], ["MainCard", "HeaderPanel"], f.Parts.CarObjects);
        }
        f.Click("click_select_car");
        f.Frames(3);
        AssertClear(f.Engine, width, height, ["PlatformTop", "PlatformRim"], ["CarCard", "prev_click", "next_click", "back_click", "HeaderPanel"], f.Parts.CarObjects);
        f.Click("back_click");
        f.Frames(2);
        f.Click("click_garage");
        f.Frames(3);
        AssertClear(f.Engine, width, height, ["PlatformTop", "PlatformRim"], ["GarageCard", "click_back", "HeaderPanel"], f.Parts.CarObjects);
    }

    private static void AssertClear(GameEngine e, int width, int height, string[] stage, string[] widgets, GameObject[] cars)
    {
        var camera = Camera.Current(e) ?? throw new InvalidOperationException("no camera draws");
        // System.Numerics multiplies row vectors, so the view comes first. The cast keeps the
        // aspect ratio fractional: 800 by 600 would otherwise give 1.
        var toScreen = camera.ViewMatrix * camera.ProjectionMatrix(width / (float)height);
        // Single throws unless exactly one car is active, so a hidden or doubled car cannot go
        // unnoticed.
        var car = cars.Single(o => o.ActiveInHierarchy);
        var parts = stage.Select(n => e.Find(n) ?? throw new InvalidOperationException($"no {n}")).Append(car);
        // The bounds start inside out so that the first vertex sets all four. If nothing were
        // drawn, the window check below would pass, but the width would be negative infinity and
        // fail the minimum width check.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in parts.SelectMany(p => p.GetComponentsInChildren<MeshRenderer>()))
        {
            if (r.Mesh is not { } mesh || !r.Enabled)
            {
                continue;
            }
            var world = r.GameObject.Transform.LocalToWorld;
            foreach (var local in mesh.Positions)
            {
                var clip = Vector4.Transform(new Vector4(Vector3.Transform(local, world), 1f), toScreen);
                // Dividing by a W of zero or less would give meaningless or mirrored pixels for
                // points behind the camera, so this must come before the division.
                Assert.True(clip.W > 0f, $"{r.GameObject.Name} is behind the camera at {width}x{height}");
                // Maps -1..1 to pixels: 0 lands at 640 in a 1280 wide window. Y is flipped because
                // clip space points up and the window's rows run down.
                float x = (clip.X / clip.W + 1f) / 2f * width;
                float y = (1f - clip.Y / clip.W) / 2f * height;
                (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
            }
        }
        var seen = new UiRect(x0, y0, x1 - x0, y1 - y0);
        Assert.True(x0 >= 0f && y0 >= 0f && x1 <= width && y1 <= height, $"the stage spans {seen} in a {width}x{height} window");
        // Not a speck either: the stage takes a good part of the room left to it.
        Assert.True(seen.Width > width * 0.3f, $"the stage is only {seen.Width:0} px wide in a {width}x{height} window");
        foreach (var name in widgets)
        {
            if (e.Find(name) is not { } widget)
            {
                continue;
            }
            Assert.True(e.UI.TryGetRect(widget, new Vector2(width, height), out var rect), $"{name} has no rectangle");
            // Strict comparisons let edges touch: a card ending at 400 is clear of a stage
            // starting at 400. The stage counts as its bounding rectangle, so its empty corners
            // must be clear too.
            bool overlaps = rect.X < x1 && rect.XMax > x0 && rect.Y < y1 && rect.YMax > y0;
            Assert.False(overlaps, $"the stage {seen} runs under {name} {rect} at {width}x{height}");
        }
    }
}
