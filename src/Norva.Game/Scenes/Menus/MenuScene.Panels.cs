/*
 * Builds the menu scene's panels in code: main menu, showroom, the mode, city, weather and level
 * chain, and the dimmed notices. A builder makes its root with Panel, fills it with widgets whose
 * handlers are methods of UI_Manager or small lambdas, and stores the root in a field of
 * UI_Manager or MenuBack. Those two objects are the shared state: a handler in one panel reaches
 * another panel through them. The fields are read when a button is pressed, so the builders may
 * run in any order among themselves, but they must have run before the player presses anything.
 * Most builders end by hiding their panel.
 */
using System.Globalization;
using System.Numerics;
using Norva.Game.Controls;
using Norva.Game.Menu;
using Norva.Game.Modes;
using Norva.Game.Progress;
using Norva.Game.Scenes.Profile;
using Norva.Vehicle;

namespace Norva.Game.Scenes.Menus;

public static partial class MenuScene
{
    /// <summary>
    /// Panel does not hide what it returns. A builder that wants its panel closed at the start
    /// calls SetActive(false) itself, as its last step.
    /// </summary>
    private static GameObject Panel(GameEngine e, GameObject canvas, string name, bool dim = false)
    {
        var panel = UiKit.Panel(e, canvas, name);
        // Chain panels leave the stage in view, and the coins and the sound button under them in
        // reach; the notices dim it and take every press until they are closed.
        var back = panel.GetComponent<Image>()!;
        back.Color = dim ? UiKit.Shade : Color.Clear;
        // Being clear is not enough to let a press through, so the image also stops being a press
        // target when the panel does not dim.
        back.RaycastTarget = dim;
        return panel;
    }

    /// <summary>
    /// The title is kept to one line because its box runs from 24 to 88 and the subtitle begins at
    /// 88; a second line of title would run into it.
    /// </summary>
    private static void Heading(GameEngine e, GameObject panel, string title, string subtitle)
    {
        UiKit.Text(e, panel, "Heading", Anchor.TopLeft, new Vector2(40, 24), new Vector2(720, 64), title, 48f, TextAlign.MiddleLeft).Wrap = false;
        var sub = UiKit.Text(e, panel, "Subheading", Anchor.TopLeft, new Vector2(42, 88), new Vector2(760, 30), subtitle, 22f, TextAlign.MiddleLeft);
        sub.Color = new Color(0.82f, 0.86f, 0.92f);
    }

    /// <summary>
    /// The same handler serves whichever panel the button sits on. No panel is passed, so MenuBack
    /// has to work out for itself what to go back from.
    /// </summary>
    private static void BackButton(GameEngine e, GameObject panel, MenuBack back) =>
        UiKit.Button(e, panel, "Back", "BACK", Anchor.BottomLeft, new Vector2(40, -32), new Vector2(170, 64), UiKit.Grey, back.Back);

    /// <summary>
    /// Returns the button because callers go on to give it focus, hide it until a choice is made,
    /// or hand it to other components.
    /// </summary>
    private static Button Forward(GameEngine e, GameObject panel, string name, string caption, Action op) =>
        UiKit.Button(e, panel, name, caption, Anchor.BottomRight, new Vector2(-40, -32), new Vector2(230, 72), UiKit.Green, op);

    /// <summary>
    /// The How to play, Exit and Controls buttons use lambdas that look into `back` at the time of
    /// the press, so this panel can be built before the panels they open.
    /// </summary>
    private static void MainPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "MainMenuPanel");
        // OpenHowToPlay hides the main panel through this field.
        menu.MainmenuSelection = panel;
        var title = UiKit.Text(e, panel, "Title", Anchor.TopLeft, new Vector2(40, 20), new Vector2(420, 96), "NORVA", 84f, TextAlign.MiddleLeft);
        title.Wrap = false;
        var tag = UiKit.Text(e, panel, "Tagline", Anchor.TopLeft, new Vector2(44, 112), new Vector2(520, 30), "CAR SERVICE  ·  STUNTS  ·  PARKING", 20f, TextAlign.MiddleLeft);
        tag.Color = MenuArt.Gold;

        // On the main panel, so it reads the setting each time the panel opens (the first start stores "On" before).
        OptionsPanel.SoundToggle(e, panel, Anchor.TopRight, new Vector2(-372, TopRowY), menu.GetComponent<AudioSource>()!);
        var card = UiKit.CardBox(e, panel, "MainCard", Anchor.MiddleRight, new Vector2(-40, 30), new Vector2(420, 470));
        UiKit.Button(e, card, "Play", "PLAY", Anchor.TopCentre, new Vector2(0, 28), new Vector2(360, 92), UiKit.Green, menu.Play).FocusFirst = true;
        UiKit.Button(e, card, "HowToPlay", "HOW TO PLAY", Anchor.TopCentre, new Vector2(-92, 136), new Vector2(176, 60), UiKit.Blue, () => OpenHowToPlay(menu, back));
        // The profile, its car ring and the garage live in a scene of their own.
        UiKit.Button(e, card, "Profile", "PROFILE", Anchor.TopCentre, new Vector2(92, 136), new Vector2(176, 60), UiKit.Amber, () => e.Scenes.LoadScene(ProfileScene.Name));

        UiKit.Text(e, card, "SteeringCaption", Anchor.TopCentre, new Vector2(0, 212), new Vector2(360, 28), "STEERING", 18f).Color = MenuArt.Gold;
        // Apart enough for the chosen one's frame to sit between them.
        UiKit.Button(e, card, "Button", "BUTTONS", Anchor.TopCentre, new Vector2(-126, 244), new Vector2(106, 56), UiKit.Grey, menu.Button);
        // Centres 126 apart and buttons 106 wide leave 20 between neighbours, which is the room
        // the frame has.
        UiKit.Button(e, card, "Tilt", "TILT", Anchor.TopCentre, new Vector2(0, 244), new Vector2(106, 56), UiKit.Grey, menu.Tilt);
        UiKit.Button(e, card, "Steering", "WHEEL", Anchor.TopCentre, new Vector2(126, 244), new Vector2(106, 56), UiKit.Grey, menu.Steering);
        // The run's control scheme is marked, whichever panel or scene chose it.
        UiKit.MarkChoice(card, "Button", () => ControlMode.Current == MobileControlMode.TouchScreen);
        // The choice is passed as a test and not as a value, so the mark can follow
        // ControlMode.Current after the panel is built. The name must stay the one the button was
        // created with.
        UiKit.MarkChoice(card, "Tilt", () => ControlMode.Current == MobileControlMode.Gyro);
        UiKit.MarkChoice(card, "Steering", () => ControlMode.Current == MobileControlMode.SteeringWheel);

        UiKit.Button(e, card, "RateUs", "RATE", Anchor.TopCentre, new Vector2(-124, 326), new Vector2(112, 52), UiKit.Grey, menu.RateUs);
        UiKit.Button(e, card, "More", "MORE", Anchor.TopCentre, new Vector2(0, 326), new Vector2(112, 52), UiKit.Grey, menu.More);
        UiKit.Button(e, card, "Mprivacy", "PRIVACY", Anchor.TopCentre, new Vector2(124, 326), new Vector2(112, 52), UiKit.Grey, menu.Mprivacy);
        UiKit.Button(e, card, "ad1", "WATCH AD", Anchor.TopCentre, new Vector2(-92, 392), new Vector2(176, 52), UiKit.Grey, menu.ad1);
        UiKit.Button(e, card, "Quit", "EXIT", Anchor.TopCentre, new Vector2(92, 392), new Vector2(176, 52), UiKit.Red, () => back.QuitPanel.SetActive(true));
        UiKit.Button(e, panel, "ShowControls", "CONTROLS", Anchor.TopLeft, new Vector2(44, 160), new Vector2(220, 56), UiKit.Blue, () => back.Controls.GameObject.SetActive(true));
        panel.SetActive(false);
    }

    /// <summary>
    /// Puts the pager back to its first page before showing it, since an earlier visit may have
    /// ended on another page. The counter and the visible page are reset together so that they
    /// agree. It needs menu.screens and back.HowToPlayPanel, both set by HowToPlay.
    /// </summary>
    private static void OpenHowToPlay(UI_Manager menu, MenuBack back)
    {
        menu.resetCounter();
        for (int i = 0; i < menu.screens.Length; i++)
        {
            menu.screens[i].SetActive(i == 0);
        }
        menu.MainmenuSelection.SetActive(false);
        back.HowToPlayPanel.SetActive(true);
    }

    private static void Showroom(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "ShowroomPanel");
        menu.CarsSelection = panel;
        Heading(e, panel, "SHOWROOM", "Pick the car you drive. Coins from finished levels buy the others.");
        // Shown by the menu's frame step once it knows where the list stands.
        // A row under the car, centred in the room the card leaves: the arrows either side of the
        // padlock and price, so neither sits on the car at any window size.
        float row = -(ShowroomReserve.Right - ShowroomReserve.Left) / 2f;
        // ShowroomReserve keeps 24 on the left and 460 on the right, so row is -(460 - 24) / 2 =
        // -218. The arrows centre on -398 and -38, and the price plate, 240 wide, spans -338 to
        // -98, which leaves 18 clear on either side. Both arrows start hidden and carry name
        // constants from UI_Manager, so keep those instead of literals.
        UiKit.Button(e, panel, UI_Manager.PreviousButton, "<", Anchor.BottomCentre, new Vector2(row - 180, -112), new Vector2(84, 84), UiKit.Blue, menu.Previous).GameObject.SetActive(false);
        UiKit.Button(e, panel, UI_Manager.NextButton, ">", Anchor.BottomCentre, new Vector2(row + 180, -112), new Vector2(84, 84), UiKit.Blue, menu.Next).GameObject.SetActive(false);

        // Padlock and price under the car while it is locked.
        var lockIcon = UiKit.Widget(e, panel, "LockIcon", Anchor.BottomCentre, new Vector2(row, -122), new Vector2(240, 64));
        var lockBack = lockIcon.AddComponent<Image>();
        lockBack.Color = UiKit.Card;
        lockBack.CornerRadius = 22f;
        // The plate only informs, so it lets presses through to what lies behind it.
        lockBack.RaycastTarget = false;
        UiKit.Box(e, lockIcon, "Padlock", Anchor.MiddleLeft, new Vector2(18, 0), new Vector2(32, 40), Color.White, 0f).Sprite = MenuArt.Padlock();
        UiKit.Box(e, lockIcon, "PriceCoin", Anchor.MiddleLeft, new Vector2(66, 0), new Vector2(32, 32), Color.White, 0f).Sprite = MenuArt.Coin();
        menu.carcost = UiKit.Text(e, lockIcon, "CarCost", Anchor.MiddleLeft, new Vector2(106, 0), new Vector2(120, 60), "", 32f, TextAlign.MiddleLeft);
        // The padlock, coin and price are children of this object, so switching it on or off takes
        // them along.
        menu.LockIcon = lockIcon;

        var card = UiKit.CardBox(e, panel, "CarCard", Anchor.MiddleRight, new Vector2(-40, 20), new Vector2(400, 470));
        var name = UiKit.Text(e, card, "CarName", Anchor.TopCentre, new Vector2(0, 20), new Vector2(370, 56), "", 38f);
        name.Wrap = false;
        // The order matters: index i ties a caption to its bar, and ShowroomCard receives the bars
        // in this order.
        string[] ratings = ["ACCELERATION", "TOP SPEED", "BRAKES", "STEERING"];
        var bars = new Image[ratings.Length];
        for (int i = 0; i < ratings.Length; i++)
        {
            // Rows start at 96, 158, 220 and 282, and the last bar ends at 326. A fifth would put
            // its bar at 372, under the action button, whose top edge is at 470 - 24 - 76 = 370.
            float y = 96 + i * 62;
            UiKit.Text(e, card, ratings[i].Replace(' ', '_') + "Caption", Anchor.TopCentre, new Vector2(0, y), new Vector2(340, 24), ratings[i], 18f, TextAlign.MiddleLeft).Color = new Color(0.82f, 0.86f, 0.92f);
            // The grey track has the bar's exact place and size, so it shows wherever the bar is
            // not filled.
            UiKit.Box(e, card, "RatingBack", Anchor.TopCentre, new Vector2(0, y + 28), new Vector2(340, 16), UiKit.Grey, 8f);
            var bar = UiKit.Box(e, card, "Rating" + i.ToString(CultureInfo.InvariantCulture), Anchor.TopCentre, new Vector2(0, y + 28), new Vector2(340, 16), MenuArt.Gold, 8f);
            // Filled lets the bar be drawn in part, so a rating can be shown as a fraction of the
            // full 340 width.
            bar.Type = ImageType.Filled;
            bars[i] = bar;
        }

        menu.Selectb = MenuArt.Gradient("select look", Color.FromHex("#34C77B"), Color.FromHex("#1E8449"));
        menu.wachadd = MenuArt.Gradient("buy look", Color.FromHex("#F7C548"), Color.FromHex("#D68910"));
        // White leaves the gradient looks above in their own colours, where another tint would
        // shift them. The caption is empty here because the button has more than one use.
        var action = UiKit.Button(e, card, "SaveSelectedVehicleAndAds", "", Anchor.BottomCentre, new Vector2(0, -24), new Vector2(340, 76), Color.White, menu.SaveSelectedVehicleAndAds);
        // Renamed to the constant UI_Manager holds for it, so the label can be told apart from
        // BuyCaption, which is also a text on this button.
        UiKit.CaptionOf(action).GameObject.Name = UI_Manager.ActionLabelName;
        var buy = UiKit.Text(e, action.GameObject, "BuyCaption", Anchor.Centre, Vector2.Zero, new Vector2(340, 76), "BUY", 32f);
        buy.Wrap = false;
        menu.SelectButton = action.GameObject;
        action.FocusFirst = true;

        // Its fields are filled in after it is added, so ShowroomCard cannot count on them while
        // it is being added.
        var showroomCard = panel.AddComponent<ShowroomCard>();
        showroomCard.Menu = menu;
        showroomCard.CarName = name;
        showroomCard.Bars = bars;
        showroomCard.ActionLook = action.GetComponent<Image>()!;
        showroomCard.BuyCaption = buy.GameObject;
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    /// <summary>
    /// OK hides only this notice, so whatever panel lies under it is left as it was. The menu
    /// reaches the notice through scorePannel.
    /// </summary>
    private static void NotEnoughCoins(GameEngine e, GameObject canvas, UI_Manager menu)
    {
        var panel = Panel(e, canvas, "NotEnoughCoinsPanel", dim: true);
        UiKit.CardWithTitle(e, panel, "NOT ENOUGH COINS", "Finish levels to earn coins: 100 for each one, 5 for every stunt coin and checkpoint.", UiKit.Amber, 340f);
        UiKit.MessageOf(panel).Wrap = true;
        UiKit.ButtonRow(e, panel, 95, ("CloseCoins", "OK", UiKit.Green, [() => panel.SetActive(false)]));
        // The button is found again by the name given in the row above. If the two names drift
        // apart, the lookup finds nothing and building the menu fails here.
        panel.FindChild("CloseCoins")!.GetComponent<Button>()!.FocusFirst = true;
        menu.scorePannel = panel;
    }

    /// <summary>
    /// Lays out one card per registered mode. Pressing a card does two things: it tells the menu
    /// which mode was chosen, and it lights that card and reveals NEXT.
    /// </summary>
    private static void ModePanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "ModeSelectionPanel");
        menu.ModeSelection = panel;
        Heading(e, panel, "CHOOSE A MODE", "Each mode has its own levels; finishing one opens the next.");
        // Made before the cards, because their handlers and their Down link refer to it. It stays
        // hidden so the player cannot go on without picking a mode.
        var next = Forward(e, panel, "modeselected", "NEXT", menu.modeselected);
        next.GameObject.SetActive(false);
        var modes = ModeRegistry.For(e).Modes;
        var looks = new Image[modes.Count];
        // Three cards 330 apart fill the panel; more share the same width.
        float pitch = Math.Min(330f, 990f / modes.Count);
        // Cards are centred as a group: three modes give offsets of -330, 0 and 330. Five give a
        // pitch of 198, offsets from -396 to 396 and cards 168 wide, as 30 of the pitch is kept as
        // the gap.
        for (int i = 0; i < modes.Count; i++)
        {
            // The handler needs its own copy. A for loop has a single i shared by the lambdas, and
            // by the time of a press it would equal modes.Count, so no card would match and all
            // would turn grey.
            int me = i;
            var mode = modes[i];
            var (buttonName, title, text, color) = mode.Card;
            var button = UiKit.Button(e, panel, buttonName, title, Anchor.Centre, new Vector2((i - (modes.Count - 1) / 2f) * pitch, 10), new Vector2(pitch - 30f, 220), color, () => menu.ChooseMode(mode), () =>
            {
                next.GameObject.SetActive(true);
                for (int k = 0; k < looks.Length; k++)
                {
                    looks[k].Color = k == me ? modes[k].Card.Color : UiKit.Grey;
                }
            });
            // Filled after the handler above is created, which is fine because the handler reads
            // the array only when it runs, and by then the loop has finished.
            looks[i] = button.GetComponent<Image>()!;
            button.FocusFirst = i == 0;
            // Once a mode is lit, Down from any card is NEXT (not the BACK below the first card).
            button.DownTo = next;
            var caption = UiKit.CaptionOf(button).GameObject;
            caption.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -40);
            caption.GetComponent<Label>()!.FontSize = 34f;
            var blurb = UiKit.Text(e, button.GameObject, "Blurb", Anchor.Centre, new Vector2(0, 40), new Vector2(pitch - 70f, 80), text, 20f);
            blurb.Wrap = true;
        }
        // Each visit starts with no mode lit until one is pressed.
        panel.AddComponent(new OnEnableDo(() =>
        {
            next.GameObject.SetActive(false);
            for (int k = 0; k < looks.Length; k++)
            {
                // The cards go back to their own colours, not to grey, since grey marks a card
                // passed over for another.
                looks[k].Color = modes[k].Card.Color;
            }
        }));
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    private static void CityPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "CitySelectionPanel");
        menu.CitySelection = panel;
        Heading(e, panel, "CITY", "Every level is set in one city for now.");
        var card = UiKit.CardBox(e, panel, "CityCard", Anchor.Centre, new Vector2(0, 10), new Vector2(520, 260));
        UiKit.Box(e, card, "CityPicture", Anchor.TopCentre, new Vector2(0, 20), new Vector2(480, 150), Color.White, 16f).Sprite =
            MenuArt.Poster(PosterMood.Harbour);
        UiKit.Text(e, card, "CityName", Anchor.TopCentre, new Vector2(0, 180), new Vector2(480, 40), "NORVA HARBOUR", 30f);
        UiKit.Text(e, card, "CityNote", Anchor.TopCentre, new Vector2(0, 218), new Vector2(480, 28), "More cities are not built yet", 18f).Color = new Color(0.75f, 0.8f, 0.87f);
        // There is nothing to choose on this panel, so the keys start on NEXT and Enter carries
        // the player on.
        Forward(e, panel, "cityselected", "NEXT", menu.cityselected).FocusFirst = true;
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    private static void EnvironmentPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "EnvironmentSelectionPanel");
        menu.EnvirSelection = panel;
        Heading(e, panel, "WEATHER AND TIME", "Levels start in daylight.");
        var card = UiKit.CardBox(e, panel, "EnvironmentCard", Anchor.Centre, new Vector2(0, 10), new Vector2(560, 260));
        UiKit.Box(e, card, "EnvironmentPicture", Anchor.TopCentre, new Vector2(0, 20), new Vector2(520, 150), Color.White, 16f).Sprite =
            MenuArt.Poster(PosterMood.Noon);
        var note = UiKit.Text(e, card, "EnvironmentNote", Anchor.TopCentre, new Vector2(0, 180), new Vector2(520, 70), "Switch to night or rain from the pause menu while you drive.", 22f);
        note.Wrap = true;
        Forward(e, panel, "envirselected", "NEXT", menu.envirselected).FocusFirst = true;
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds tiles for the longest mode; LevelGrid then arranges them for the mode in play.
    /// gameLoading is a function so that the loading panel is looked up when START is pressed and
    /// need not exist yet when this runs.
    /// </summary>
    private static void LevelPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back, Func<GameObject> gameLoading)
    {
        var panel = Panel(e, canvas, "LevelSelectionPanel");
        menu.LevelSelection = panel;
        Heading(e, panel, "CHOOSE A LEVEL", "Level 1 is always open; finish a level to open the next.");
        // The largest level count over the modes, so there are enough tiles for any of them. Max
        // throws on an empty list, so at least one mode has to be registered.
        int count = ModeRegistry.For(e).Modes.Max(m => m.LevelCount);
        const float tile = 100f;
        var chosen = UiKit.Text(e, panel, "LevelChosen", Anchor.Centre, new Vector2(0, 210), new Vector2(700, 36), "", 26f);
        // Declared early because Pick uses it before the button is made. Pick captures the
        // variable, not its present null, so a press later on finds the real button.
        Button? start = null;
        void Pick()
        {
            // The level number comes from the name of the selected tile, so the tiles must keep
            // their plain numbers as names.
            chosen.Text = $"LEVEL {e.UI.CurrentSelected?.Name} · PRESS START";
            // The caption says START next: the keys go there, so Enter twice picks and starts.
            e.UI.FocusOn(start);
        }

        // Tiles are placed by the level grid once the mode's lock state is known.
        UiKit.CardBox(e, panel, "LevelCard", Anchor.Centre, new Vector2(0, 12), new Vector2(920, 330)).GetComponent<Image>()!.RaycastTarget = false;
        // Level 1 is made apart from the others because it has no locked twin. The tiles share the
        // same two handlers, with no number passed to them.
        var first = UiKit.Button(e, panel, "1", "1", Anchor.Centre, Vector2.Zero, new Vector2(tile, tile), UiKit.Green, menu.SaveSelectedLevel, Pick);
        UiKit.CaptionOf(first).FontSize = 34f;
        first.FocusFirst = true;
        // These arrays leave out level 1, so index i stands for level i + 2: with 10 levels, index
        // 0 is level 2 and index 8 is level 10.
        var levels = new GameObject[count - 1];
        var locked = new GameObject[count - 1];
        var padlock = MenuArt.Padlock();
        for (int i = 0; i < count - 1; i++)
        {
            string number = (i + 2).ToString(CultureInfo.InvariantCulture);
            var open = UiKit.Button(e, panel, number, number, Anchor.Centre, Vector2.Zero, new Vector2(tile, tile), UiKit.Green, menu.SaveSelectedLevel, Pick);
            UiKit.CaptionOf(open).FontSize = 34f;
            levels[i] = open.GameObject;
            // The locked twin has the open tile's size but is a plain box with no handler, so
            // pressing it picks nothing.
            var shut = UiKit.Box(e, panel, "Locked" + number, Anchor.Centre, Vector2.Zero, new Vector2(tile, tile), UiKit.Grey, tile / 3f).GameObject;
            UiKit.Text(e, shut, "Caption", Anchor.Centre, new Vector2(0, -16), new Vector2(tile, 40), number, 32f);
            UiKit.Box(e, shut, "Padlock", Anchor.Centre, new Vector2(0, 26), new Vector2(24, 30), Color.White, 0f).Sprite = padlock;
            locked[i] = shut;
        }
        // The menu and the grid below are given the same two arrays, so an index means the same
        // level to both.
        menu.Levels = levels;
        menu.LockedLevels = locked;
        var grid = panel.AddComponent(new LevelGrid { First = first.GameObject, Open = levels, Locked = locked, Top = -60f });
        // Objects and numbers are matched by position: level 1 plus the count - 1 others gives
        // count objects for the numbers 1 to count.
        LevelBadges.Add(e, panel, [first.GameObject, .. levels], [.. Enumerable.Range(1, count)], mode: null);

        // Unlike a level tile, this changes only the caption and does not move the focus to START.
        UiKit.Button(e, panel, "Trial", "TRIAL DRIVE", Anchor.BottomCentre, new Vector2(0, -32), new Vector2(250, 64), UiKit.Blue, menu.Trial,
            () => chosen.Text = "TRIAL DRIVE: THE CLOCK GIVES YOU 4000 S");
        start = Forward(e, panel, "StartLevel", "START", () =>
        {
            panel.SetActive(false);
            gameLoading().SetActive(true);
        });
        // Hidden at first, as no level is picked yet. The grid and the menu both get hold of the
        // button below; the grid was created earlier, so it can only be given it now.
        start.GameObject.SetActive(false);
        grid.StartButton = start;
        menu.nextbtn = start.GameObject;
        AutopilotDemo.AddButton(e, panel, start);
        // Clears the caption on opening, so the level picked on an earlier visit is not shown as
        // if it were still chosen.
        panel.AddComponent(new OnEnableDo(() => chosen.Text = ""));
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    private static void HowToPlay(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "HowToPlayPanel", dim: true);
        back.HowToPlayPanel = panel;
        Heading(e, panel, "HOW TO PLAY", "Three short pages.");
        (string Title, string Text)[] pages =
        [
            ("DRIVING", KeyHint.Driving(e.Input.Bindings)),
            ("THE MODES", "Car service: mud pit, wash bay, fuel and tyres, then park. Stunt: reach every checkpoint. Parking: find the bay without hitting anything."),
            ("COINS AND CARS", "Every finished level pays 100 coins and opens the next one. Spend coins on new cars in the showroom."),
        ];
        // Kept in page order, since OpenHowToPlay takes index 0 as the page to start on.
        var screens = new GameObject[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var page = UiKit.CardBox(e, panel, "Page" + (i + 1).ToString(CultureInfo.InvariantCulture), Anchor.Centre, new Vector2(0, 0), new Vector2(720, 320));
            UiKit.Text(e, page, "Title", Anchor.TopCentre, new Vector2(0, 24), new Vector2(660, 56), pages[i].Title, 40f);
            // The first page's text stops at 100 + 140 = 240 to leave room for the line of further
            // keys at 244. The other pages have no such line and run on to 280.
            var text = UiKit.Text(e, page, "Text", Anchor.TopCentre, new Vector2(0, 100), new Vector2(640, i == 0 ? 140 : 180), pages[i].Text, 26f);
            text.Wrap = true;
            if (i == 0)
            {
                // The driving page names the keys as the player bound them, the other keys on a line below.
                text.GameObject.AddComponent(new KeyHint { Label = text, Compose = KeyHint.Driving });
                var more = UiKit.Text(e, page, "MoreKeys", Anchor.TopCentre, new Vector2(0, 244), new Vector2(660, 60), KeyHint.MoreKeys(e.Input.Bindings), 19f);
                more.Wrap = true;
                more.Color = new Color(0.82f, 0.86f, 0.92f);
                // The text composed at build time is only a start: each hint is given the function
                // that made its text, so it can be composed again when the bindings differ.
                more.GameObject.AddComponent(new KeyHint { Label = more, Compose = KeyHint.MoreKeys });
            }
            page.SetActive(i == 0);
            screens[i] = page;
        }
        menu.screens = screens;
        menu.loadingImages =
        [
            MenuArt.Poster(PosterMood.Dusk),
            MenuArt.Poster(PosterMood.Noon),
            MenuArt.Poster(PosterMood.Dawn),
        ];
        UiKit.Button(e, panel, UI_Manager.PagerPreviousButton, "<", Anchor.Centre, new Vector2(-420, 0), new Vector2(84, 84), UiKit.Blue, menu.ShowPrevPanel);
        UiKit.Button(e, panel, UI_Manager.PagerNextButton, ">", Anchor.Centre, new Vector2(420, 0), new Vector2(84, 84), UiKit.Blue, menu.ShowNextToLoading).FocusFirst = true;
        BackButton(e, panel, back);
        panel.SetActive(false);
    }

    private static void QuitPanel(GameEngine e, GameObject canvas, UI_Manager menu, MenuBack back)
    {
        var panel = Panel(e, canvas, "QuitPanel", dim: true);
        UiKit.CardWithTitle(e, panel, "LEAVE NORVA?", "Your coins, cars and levels are saved.", UiKit.Red, 340f);
        UiKit.ButtonRow(e, panel, 95,
            ("Exit", "EXIT", UiKit.Red, [menu.Exit]),
            ("ExitAd", "MORE GAMES", UiKit.Blue, [menu.ExitAd]),
            ("CloseQuit", "STAY", UiKit.Green, [() => panel.SetActive(false)]));
        // The keys start on STAY, so a stray Enter closes the question and does not leave the
        // game.
        panel.FindChild("CloseQuit")!.GetComponent<Button>()!.FocusFirst = true;
        // The main panel's EXIT button opens the question through this field.
        back.QuitPanel = panel;
        panel.SetActive(false);
    }
}
