/*
 * Builds the menu's full-panel loading pictures and the hold-to-start screen. Two of the loading
 * panels come from one shared builder, which hands back its bar and percent label so the caller
 * can pass them to the component that waits; the other two lay out a shorter bar and put a Filler
 * on it. The selection objects are read from the menu while building, so they must be set on it
 * beforehand. The menu loading panel must also exist before the hold screen, which switches it off
 * and keeps it.
 */
using System.Numerics;
using Norva.Game.Ads;
using Norva.Game.Controls;
using Norva.Game.Flow;
using Norva.Game.Gameplay;
using Norva.Game.Menu;

namespace Norva.Game.Scenes.Menus;

public static partial class MenuScene
{
    /// <summary>
    /// Nothing here moves the bar or the number: the caller must give both out values to a
    /// component that does, or the panel stays at 0.
    /// </summary>
    private static GameObject LoadingScreen(GameEngine e, GameObject canvas, string name, Texture picture, out Image bar, out Label percent)
    {
        var panel = UiKit.Panel(e, canvas, name);
        // Relies on UiKit.Panel having put an Image on the panel; without one the next line
        // throws.
        var image = panel.GetComponent<Image>()!;
        image.Color = Color.White;
        image.Sprite = picture;
        // Later children draw over earlier ones, so the shade has to come before the caption and
        // the bar.
        UiKit.Box(e, panel, "Shade", Anchor.BottomCentre, Vector2.Zero, new Vector2(1280, 200), new Color(0f, 0f, 0f, 0.55f), 0f);
        UiKit.Text(e, panel, "Caption", Anchor.BottomCentre, new Vector2(0, -110), new Vector2(600, 50), "LOADING", 36f);
        UiKit.Box(e, panel, "BarBack", Anchor.BottomCentre, new Vector2(0, -60), new Vector2(640, 24), UiKit.Grey, 12f);
        // Same anchor, position and size as BarBack, so the fill covers it exactly; change the two
        // together.
        bar = UiKit.Box(e, panel, "Bar", Anchor.BottomCentre, new Vector2(0, -60), new Vector2(640, 24), UiKit.Green, 12f);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0f;
        // The bar's right end is at 640 / 2 = 320 and this label starts at 380 - 55 = 325, so a
        // wider bar would run under the number.
        percent = UiKit.Text(e, panel, "Percent", Anchor.BottomCentre, new Vector2(380, -52), new Vector2(110, 40), "0", 26f, TextAlign.MiddleLeft);
        panel.AddComponent<LaodingAd>();
        return panel;
    }

    private static void LoadingOverlay(GameEngine e, GameObject canvas, UI_Manager menu)
    {
        var panel = UiKit.Panel(e, canvas, "LoadingPanel");
        var image = panel.GetComponent<Image>()!;
        image.Color = Color.White;
        image.Sprite = MenuArt.Poster(PosterMood.Dusk);
        UiKit.Box(e, panel, "Shade", Anchor.BottomCentre, Vector2.Zero, new Vector2(1280, 160), new Color(0f, 0f, 0f, 0.55f), 0f);
        UiKit.Text(e, panel, "Caption", Anchor.BottomCentre, new Vector2(0, -84), new Vector2(600, 50), "LOADING...", 36f);
        UiKit.Box(e, panel, "BarBack", Anchor.BottomCentre, new Vector2(0, -40), new Vector2(420, 18), UiKit.Grey, 9f);
        var bar = UiKit.Box(e, panel, "Bar", Anchor.BottomCentre, new Vector2(0, -40), new Vector2(420, 18), UiKit.Green, 9f);
        bar.Type = ImageType.Filled;
        // Filler is given a speed but no reference to the bar, so it goes on the bar's own object,
        // not on the panel.
        bar.GameObject.AddComponent(new Filler { Speed = 30f });
        panel.AddComponent<LaodingAd>();
        // The method returns nothing; the menu gets the panel through this field.
        menu.Loading_Panel = panel;
    }

    private static GameObject MenuLoading(GameEngine e, GameObject canvas, UI_Manager menu)
    {
        var panel = LoadingScreen(e, canvas, "MenuLoadingPanel", MenuArt.Poster(PosterMood.Evening), out var bar, out var percent);
        // MainmenuSelection is read now, so assigning it on the menu later would not reach this
        // component.
        panel.AddComponent(new LoadingWait1 { full = bar, percentage = percent, menu = menu.MainmenuSelection });
        return panel;
    }

    private static GameObject ShowroomLoading(GameEngine e, GameObject canvas, UI_Manager menu)
    {
        var panel = UiKit.Panel(e, canvas, "ShowroomLoadingPanel");
        var image = panel.GetComponent<Image>()!;
        image.Color = Color.White;
        image.Sprite = MenuArt.Poster(PosterMood.Dawn);
        UiKit.Box(e, panel, "Shade", Anchor.BottomCentre, Vector2.Zero, new Vector2(1280, 160), new Color(0f, 0f, 0f, 0.55f), 0f);
        UiKit.Text(e, panel, "Caption", Anchor.BottomCentre, new Vector2(0, -84), new Vector2(600, 50), "BACK TO THE SHOWROOM...", 32f);
        var bar = UiKit.Box(e, panel, "Bar", Anchor.BottomCentre, new Vector2(0, -40), new Vector2(420, 18), UiKit.Green, 9f);
        bar.Type = ImageType.Filled;
        bar.GameObject.AddComponent(new Filler { Speed = 25f });
        panel.AddComponent<LaodingAd>();
        panel.AddComponent(new LoadingWait { CarSelection = menu.CarsSelection });
        // Starts hidden, once its components are in place; whoever receives the panel has to show
        // it.
        panel.SetActive(false);
        return panel;
    }

    private static GameObject GameLoading(GameEngine e, GameObject canvas)
    {
        var panel = LoadingScreen(e, canvas, "GameLoadingPanel", MenuArt.Poster(PosterMood.Noon), out var bar, out var percent);
        // Takes no menu object to open, unlike the waits of the menu and showroom panels.
        panel.AddComponent(new LoadingWait2 { full = bar, percentage = percent });
        panel.SetActive(false);
        return panel;
    }

    // ---- hold to start ----

    private static HoldToStart HoldScreen(GameEngine e, GameObject canvas, GameObject menuLoading)
    {
        // MenuLoading returns its panel without switching it off, so that happens here, before the
        // hold screen goes up.
        menuLoading.SetActive(false);
        var panel = UiKit.Panel(e, canvas, "HoldToStartPanel", active: true);
        var backdrop = panel.GetComponent<Image>()!;
        backdrop.Color = Color.White;
        backdrop.Sprite = MenuArt.Gradient("hold backdrop", Color.FromHex("#102A4C"), MenuArt.Night);
        var logo = UiKit.Text(e, panel, "Title", Anchor.TopCentre, new Vector2(0, 90), new Vector2(900, 140), "NORVA", 130f);
        logo.Wrap = false;
        UiKit.Text(e, panel, "Tagline", Anchor.TopCentre, new Vector2(0, 226), new Vector2(900, 36), "CAR SERVICE  ·  STUNTS  ·  PARKING", 26f).Color = MenuArt.Gold;

        // The hold's progress: the gold ring shows as the track over it empties, so it grows
        // while the button is held; the caption on the button stays.
        var ringBack = UiKit.Box(e, panel, "RingBack", Anchor.Centre, new Vector2(0, 110), new Vector2(232, 232), MenuArt.Gold, 116f);
        // The ring reaches beyond the button, so it and the track ignore the pointer and only the
        // button takes the press.
        ringBack.RaycastTarget = false;
        var ring = UiKit.Box(e, panel, "HoldFill", Anchor.Centre, new Vector2(0, 110), new Vector2(238, 238), Color.White, 0f);
        // The disc is opaque to 62.5 of its 64 pixel radius, which at 238 wide is about 116.2,
        // just past the gold's 116. At 232 wide a gold rim would show before the hold begins.
        ring.Sprite = MenuArt.Disc("hold track", new Color(0.2f, 0.25f, 0.33f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        ring.RaycastTarget = false;
        // The click list is empty because a hold needs press and release separately; both are
        // wired at the end.
        var down = UiKit.Button(e, panel, "Down", "", Anchor.Centre, new Vector2(0, 110), new Vector2(176, 176), UiKit.Blue, []);
        down.FocusFirst = true;
        // Half of 176, which makes the button a circle and leaves 116 - 88 = 28 of the ring
        // visible around it.
        down.GetComponent<Image>()!.CornerRadius = 88f;

        var caption = UiKit.Widget(e, down.GameObject, "HoldCaption", Anchor.Centre, Vector2.Zero, new Vector2(176, 176));
        UiKit.Text(e, caption, "HoldText", Anchor.Centre, new Vector2(0, -14), new Vector2(160, 40), "HOLD", 34f);
        UiKit.Text(e, caption, "HoldText2", Anchor.Centre, new Vector2(0, 22), new Vector2(160, 30), "TO START", 20f);

        // What fades as the hold proceeds: the line saying how to start, no longer needed.
        var how = UiKit.Widget(e, panel, "HoldHow", Anchor.Centre, new Vector2(0, 250), new Vector2(700, 32));
        var group = how.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var howText = UiKit.Text(e, how, "HoldHowText", Anchor.Centre, Vector2.Zero, new Vector2(700, 32), KeyHint.HoldToStart(e.Input.Bindings), 22f);
        howText.Color = new Color(0.82f, 0.86f, 0.92f);
        // Gets the same function that composed the first text, so the wording has one source.
        howText.GameObject.AddComponent(new KeyHint { Label = howText, Compose = KeyHint.HoldToStart });

        var hold = panel.AddComponent(new HoldToStart { img = ring, start = group, LoadingScreen = menuLoading });
        down.OnDown.AddListener(hold.Down);
        // Without the release listener the component would not be told that the button was let go.
        down.OnUp.AddListener(hold.UP);
        return hold;
    }
}
