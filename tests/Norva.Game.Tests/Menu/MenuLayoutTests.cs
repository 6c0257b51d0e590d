/*
 * Checks where the menu places things on screen: the stage by projecting its top point through the
 * menu camera at three window shapes, the level grid by comparing the X offsets of buttons in one
 * row.
 */
using System.Numerics;
using Norva.Engine;
using Norva.Game.Scenes.Menus;

namespace Norva.Game.Tests.Menu;

public sealed class MenuLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(2560, 1080)]
    public void The_stage_is_framed_a_quarter_across_the_window_whatever_its_shape(int w, int h)
    {
        using var f = MenuFixture.Open(p => p.SetInt("SelectedVehicle", 5));
        f.Engine.Input.ScreenSize = new Vector2(w, h);
        f.Host.Step();

        var camera = f.Engine.FindObjectsOfType<Camera>().Single();
        var clip = Vector4.Transform(new Vector4(StandInMenuScene.StageTop, 1f), camera.ViewMatrix * camera.ProjectionMatrix(w / (float)h));
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        // Normalised device X runs from -1 to 1, so -0.5 lies a quarter of the width from the left
        // edge, such as pixel 320 of 1280.
        Assert.InRange(ndc.X, -0.52f, -0.48f);
        Assert.InRange(ndc.Y, -0.6f, 0f);
    }

    [Fact]
    public void Each_row_of_the_level_grid_is_centred_on_the_card()
    {
        using var f = MenuFixture.Open();
        float X(string name) => f.Engine.Find(name)!.GetComponent<RectTransform>()!.AnchoredPosition.X;
        Assert.Equal(-X("6"), X("1"));
        Assert.Equal(-X("12"), X("7"));

        f.Click("StuntMode");
        Assert.Equal((0f, -X("3")), (X("2"), X("1")));
    }
}
