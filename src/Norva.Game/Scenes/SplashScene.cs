using System.Numerics;
using Norva.Game.Flow;
using Norva.Game.Scenes.Menus;

namespace Norva.Game.Scenes;

/// <summary>
/// The first scene: the game's title card over a dusk road, a turning wheel while the menu is
/// on its way, the two timers that open the menu scene, and the run's ad manager.
/// </summary>
public static class SplashScene
{
    public static void Build(GameEngine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.Build(() =>
        {
            var canvas = UiKit.Canvas(e, "SplashCanvas", 0);
            var backdrop = canvas.AddComponent<Image>();
            backdrop.Sprite = MenuArt.Poster(PosterMood.Night);
            // The menu's pictures are made while the splash is up.
            _ = MenuArt.Warm();
            var centre = Anchor.Centre;
            UiKit.Box(e, canvas, "TitleBand", centre, new Vector2(0, -90), new Vector2(1280, 250), new Color(0.02f, 0.04f, 0.09f, 0.62f), 0f);
            var title = UiKit.Text(e, canvas, "Title", centre, new Vector2(0, -120), new Vector2(1000, 160), "NORVA", 150f);
            title.Wrap = false;
            var tag = UiKit.Text(e, canvas, "Tagline", centre, new Vector2(0, -10), new Vector2(1000, 40), "CAR SERVICE  ·  STUNTS  ·  PARKING", 28f);
            tag.Color = MenuArt.Gold;
            UiKit.Box(e, canvas, "Underline", centre, new Vector2(0, 22), new Vector2(420, 6), MenuArt.Gold, 3f);

            // A wheel that turns while the menu loads.
            var wheel = UiKit.Box(e, canvas, "Wheel", Anchor.BottomCentre, new Vector2(0, -60), new Vector2(56, 56), MenuArt.Gold, 28f);
            wheel.Type = ImageType.Filled;
            wheel.FillMethod = FillMethod.Radial360;
            wheel.GameObject.AddComponent(new Gameplay.Filler { Speed = 120f });

            canvas.AddComponent<intro_wait>();
            canvas.AddComponent<loadScene>();
            // The menu those timers open is made while the title card shows.
            canvas.AddComponent<MenuAhead>();

            // The first scene holds the ad manager; it stays for the whole run.
            AdsSetup.Build(e);
        });
    }
}
