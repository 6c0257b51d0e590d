using System.Numerics;
using Norva.Engine;
using Norva.Game.Scenes.Menus;

namespace Norva.Game.Scenes;

/// <summary>
/// Stand-ins for the splash and menu scenes: the splash moves on to the menu, the menu picks a
/// car, a mode and an open level and opens its gameplay scene.
/// </summary>
public static class PlaceholderScenes
{
    public static void Splash(GameEngine e)
    {
        var canvas = UiKit.Canvas(e, "SplashCanvas", 0);
        canvas.AddComponent<Image>().Color = Color.FromHex("#102030");
        UiKit.Text(e, canvas, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 120), "NORVA", 96f);
        canvas.AddComponent<SplashTimer>();
        AdsSetup.Build(e);
    }

    public static void Menu(GameEngine e) => StandInMenuScene.Build(e);
}
