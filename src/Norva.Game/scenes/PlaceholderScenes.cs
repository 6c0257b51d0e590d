using System.Globalization;
using System.Numerics;
using Norva.Engine;

namespace Norva.Game.Scenes;

/// <summary>
/// Stand-ins for the splash and menu scenes: the splash moves on to the menu, the menu picks a
/// mode and a level and opens its gameplay scene.
/// </summary>
public static class PlaceholderScenes
{
    public static void Splash(GameEngine e)
    {
        var canvas = UiKit.Canvas(e, "SplashCanvas", 0);
        canvas.AddComponent<Image>().Color = Color.FromHex("#102030");
        UiKit.Text(e, canvas, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 120), "NORVA", 96f);
        canvas.AddComponent<SplashTimer>();
    }

    public static void Menu(GameEngine e)
    {
        var canvas = UiKit.Canvas(e, "MenuCanvas", 0);
        canvas.AddComponent<Image>().Color = Color.FromHex("#16324A");
        var menu = canvas.AddComponent<StartMenu>();
        var centre = new Vector2(0.5f, 0.5f);
        UiKit.Text(e, canvas, "Title", centre, new Vector2(0, -230), new Vector2(800, 100), "NORVA", 80f);
        UiKit.Text(e, canvas, "LevelCaption", centre, new Vector2(0, -120), new Vector2(600, 40), "Level", 28f);
        for (int level = 1; level <= 3; level++)
        {
            string name = level.ToString(CultureInfo.InvariantCulture);
            UiKit.Button(e, canvas, name, name, centre, new Vector2((level - 2) * 110, -60), new Vector2(90, 64), UiKit.Blue, menu.ChooseLevel);
        }
        menu.LevelShown = UiKit.Text(e, canvas, "LevelShown", centre, new Vector2(0, 10), new Vector2(600, 40), "", 24f);
        UiKit.Button(e, canvas, "WashMode", "CAR SERVICE", centre, new Vector2(-230, 110), new Vector2(210, 80), UiKit.Green, menu.WashMode);
        UiKit.Button(e, canvas, "StuntMode", "STUNT", centre, new Vector2(0, 110), new Vector2(210, 80), UiKit.Amber, menu.StuntMode);
        UiKit.Button(e, canvas, "ParkingMode", "PARKING", centre, new Vector2(230, 110), new Vector2(210, 80), UiKit.Red, menu.ParkingMode);
    }
}
