using System.Collections;
using System.Globalization;
using Norva.Ads;
using Norva.Game.Ads;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Modes;
using Norva.Game.Modes.Wash;
using Norva.Vehicle;

namespace Norva.Game.Menu;

/// <summary>
/// The menu scene's controller: leads through main menu, showroom, mode, city, environment and
/// level panels behind a loading overlay, keeps the coins on screen, turns the sky, locks the
/// level buttons of the chosen mode, and runs the showroom (browse, buy with coins, choose).
/// </summary>
public sealed class UI_Manager : Component
{
    /// <summary>The showroom's arrows, found under <see cref="CarsSelection"/>.</summary>
    public const string NextButton = "Next";
    public const string PreviousButton = "Previous";

    /// <summary>The pager's arrows, beside its pages.</summary>
    public const string PagerNextButton = "ShowNextToLoading";
    public const string PagerPreviousButton = "ShowPrevPanel";

    /// <summary>The label of the showroom's action button (<see cref="SelectButton"/>).</summary>
    public const string ActionLabelName = "Text";

    public Label score = null!;
    public Label carcost = null!;

    /// <summary>Trial drive: the level timer gives the level 4000 s while it is raised.</summary>
    public static bool Trialbool
    {
        get => TrialDrive.Raised;
        set => TrialDrive.Raised = value;
    }

    public Texture[] loadingImages = [];
    public GameObject Loading_Panel = null!;
    public GameObject[] screens = [];
    private int panelCounter;
    public GameObject MainmenuSelection = null!;
    public GameObject CarsSelection = null!;
    public GameObject LevelSelection = null!;
    public GameObject ModeSelection = null!;
    public GameObject CitySelection = null!;
    public GameObject EnvirSelection = null!;

    /// <summary>The panels above in the order a player walks them; set by the scene.</summary>
    public MenuChain Chain = null!;
    public GameObject cam = null!;
    public GameObject cam2 = null!;
    private int CurrentActiveCarIndex;
    public GameObject LockIcon = null!;
    public GameObject SelectButton = null!;
    public GameObject[] Cars = [];
    public GameObject[] Levels = [];
    public GameObject[] LockedLevels = [];
    public Texture Selectb = null!;
    public Texture wachadd = null!;
    public float rotatespeed = 1.2f;
    public int totalWashLevel;
    public int totalStuntLevel;
    public int totalSimulatorLevel;
    public int[] carPrice = [];
    public GameObject scorePannel = null!;
    public GameObject nextbtn = null!;
    private float wait = 7f;

    // Link targets: configuration.
    public string RateUsUrl = MenuLinks.RateUs;
    public string MoreUrl = MenuLinks.Developer;
    public string ExitAdUrl = MenuLinks.FurtherGame;
    public string PrivacyUrl = MenuLinks.Privacy;

    /// <summary>Element 0 is the click played at the start of a button operation.</summary>
    public AudioClip[] Sounds = [];

    public const string Select = "Select";

    /// <summary>The car on show in the showroom.</summary>
    public int ShownCar => CurrentActiveCarIndex;

    /// <summary>The pager's current page.</summary>
    public int PageShown => panelCounter;

    /// <summary>Seconds the pager's overlay stays up.</summary>
    public float PagerWait => wait;

    private AnalyticsLogger Analytics => AnalyticsLogger.For(Engine);

    protected override void Awake()
    {
        if (Prefs.GetInt(PrefKeys.OnStart) != 1)
        {
            Prefs.SetInt(PrefKeys.OnStart, 1);
        }
    }

    protected override void Start()
    {
        Engine.Platform.KeepScreenAwake = true;
        Trialbool = false;
        if (Prefs.GetString(PrefKeys.Start).Length == 0)
        {
            Prefs.SetString(PrefKeys.Audio, PrefKeys.AudioOn);
            Prefs.SetString(PrefKeys.Start, PrefKeys.StartDone);
        }
        GetComponent<AudioSource>()!.Mute = Prefs.GetString(PrefKeys.Audio) != PrefKeys.AudioOn;
        Time.TimeScale = 1f;
        CurrentActiveCarIndex = StoredCar();
        Cars[CurrentActiveCarIndex].SetActive(true);
        CarsLocker();
        _stopShowing ??= Coins.For(Engine).Show(score);
    }

    // Which picture the pager's overlay shows.
    private readonly Random _pictures = new();

    // The coin pill follows the balance from the first frame until the menu goes.
    private Action? _stopShowing;

    protected override void OnDestroy() => _stopShowing?.Invoke();

    // A stored choice outside the list (a damaged store) shows the first car; the choice itself
    // is rewritten only when the player chooses.
    private int StoredCar()
    {
        int car = Prefs.GetInt(PrefKeys.SelectedVehicle);
        if (car >= 0 && car < Cars.Length)
        {
            return car;
        }
        Log.Warn($"menu: stored car {car.ToString(CultureInfo.InvariantCulture)} is not in the showroom of {Cars.Length.ToString(CultureInfo.InvariantCulture)}, showing the first car");
        return 0;
    }

    protected override void Update()
    {
        // A missing sky or arrow is a scene error: the frame's step stops on it, with a line in the log.
        var sky = Engine.RenderSettings.Skybox ?? throw new InvalidOperationException("the menu scene has no sky");
        sky.SetFloat(SkyMaterial.RotationProperty, Time.Time * rotatespeed);
        if (CarsSelection.ActiveInHierarchy)
        {
            Arrow(NextButton).SetActive(CurrentActiveCarIndex < Cars.Length - 1);
            Arrow(PreviousButton).SetActive(CurrentActiveCarIndex > 0);
        }
        // The pager's arrows show only where there is a page to go to.
        if (screens.Length > 0 && screens[0].Parent is { ActiveInHierarchy: true } pager)
        {
            pager.FindChild(PagerPreviousButton)?.SetActive(panelCounter > 0);
            pager.FindChild(PagerNextButton)?.SetActive(panelCounter < screens.Length - 1);
        }
    }

    // ---- panel chain ----

    public void Play()
    {
        Click();
        Step(MainmenuSelection, " MainMenu  StartButton");
    }

    public void modeselected()
    {
        Click();
        Step(ModeSelection, " ModeSelected  StartButton");
    }

    public void cityselected()
    {
        Click();
        Step(CitySelection, " CitySelected  StartButton");
    }

    public void envirselected()
    {
        Click();
        Step(EnvirSelection, " EnvirmentSelection  StartButton");
    }

    public void nextscne()
    {
        Click();
        Step(LevelSelection, " LevelSelection  StartButton");
    }

    private void Step(GameObject panel, string analytics)
    {
        panel.SetActive(false);
        Loading_Panel.SetActive(true);
        StartSequence(Advance(panel));
        Analytics.LevelStarted(analytics);
    }

    private IEnumerator Transition()
    {
        yield return new WaitSeconds(1.5f);
        AdsManager.Instance?.ShowInterstitialAd();
        yield return new WaitSeconds(2f);
    }

    // Behind the loading overlay to the chain's next panel; past the last one, into the game.
    private IEnumerator Advance(GameObject from)
    {
        yield return Transition();
        if (Chain.After(from) is not { } next)
        {
            Scenes.LoadScene(NorvaWashScene.Name);
            yield break;
        }
        Loading_Panel.SetActive(false);
        next.Panel.SetActive(true);
        next.Shown?.Invoke();
    }

    // ---- modes and level locks ----

    public void WashMode() => ChooseMode(PrefKeys.ModeWash, PrefKeys.WashLevelPrefix, totalWashLevel);

    public void StuntMode() => ChooseMode(PrefKeys.ModeStunt, PrefKeys.StuntLevelPrefix, totalStuntLevel);

    public void parkMode() => ChooseMode(PrefKeys.ModeParking, PrefKeys.ParkLevelPrefix, totalSimulatorLevel);

    /// <summary>A mode's button on the mode panel: stores the mode and locks its levels.</summary>
    public void ChooseMode(GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        ChooseMode(mode.Name, mode.LevelPrefix, mode.LevelCount);
    }

    private void ChooseMode(string mode, string prefix, int total)
    {
        Click();
        Prefs.SetString(PrefKeys.Mode, mode);
        Lock(prefix, total);
    }

    public void WashLocker() => Lock(PrefKeys.WashLevelPrefix, totalWashLevel);

    public void StuntLocker() => Lock(PrefKeys.StuntLevelPrefix, totalStuntLevel);

    public void ParkLocker() => Lock(PrefKeys.ParkLevelPrefix, totalSimulatorLevel);

    private void Lock(string prefix, int total) => LevelLocks.Show(Prefs, prefix, Levels, LockedLevels, total);

    /// <summary>Bound to every level button: the pressed button's name is the level number.</summary>
    public void SaveSelectedLevel()
    {
        Click();
        var name = (Engine.UI.CurrentSelected ?? throw new InvalidOperationException("no level button is selected")).Name;
        Prefs.SetString(PrefKeys.Level, name);
        nextbtn.SetActive(true);
        Analytics.LevelStarted(" Levelno " + name + " Select");
    }

    // ---- pager ----

    public void ShowNextToLoading()
    {
        Click();
        if (panelCounter >= screens.Length - 1)
        {
            // Past the last page: nothing to show, so no overlay either.
            return;
        }
        Loading_Panel.GetComponent<Image>()!.Sprite = loadingImages[_pictures.Next(loadingImages.Length)];
        Loading_Panel.SetActive(true);
        StartSequence(nextPanel());
    }

    public void ShowPrevPanel()
    {
        Click();
        if (panelCounter <= 0)
        {
            return;
        }
        Loading_Panel.SetActive(true);
        StartSequence(prevPanel());
    }

    private IEnumerator nextPanel()
    {
        yield return new WaitSeconds(wait);
        Loading_Panel.SetActive(false);
        screens[panelCounter].SetActive(false);
        // A second press while the overlay was up may have reached the end already.
        panelCounter = Math.Min(panelCounter + 1, screens.Length - 1);
        screens[panelCounter].SetActive(true);
    }

    private IEnumerator prevPanel()
    {
        yield return new WaitSeconds(wait);
        Loading_Panel.SetActive(false);
        screens[panelCounter].SetActive(false);
        panelCounter = Math.Max(panelCounter - 1, 0);
        screens[panelCounter].SetActive(true);
    }

    public void resetCounter() => panelCounter = 0;

    // ---- settings, links, ads, quit ----

    public void Trial()
    {
        Click();
        Trialbool = true;
    }

    public void Tilt()
    {
        Click();
        ControlMode.Current = MobileControlMode.Gyro;
    }

    public void Button()
    {
        Click();
        ControlMode.Current = MobileControlMode.TouchScreen;
    }

    public void Steering()
    {
        Click();
        ControlMode.Current = MobileControlMode.SteeringWheel;
    }

    public void RateUs() => Link(RateUsUrl);

    public void More() => Link(MoreUrl);

    public void ExitAd() => Link(ExitAdUrl);

    public void Mprivacy() => Link(PrivacyUrl);

    public void More2() => Link("");

    public void More3() => Link("");

    private void Link(string url)
    {
        Click();
        Engine.Platform.OpenUrl(url);
    }

    public void ad1()
    {
        Click();
        AdsManager.Instance?.ShowAllRewardedAd();
    }

    public void Exit()
    {
        Click();
        Engine.Platform.Quit();
    }

    public void InterAdsCall()
    {
    }

    public void Backad()
    {
    }

    public void Quitad()
    {
    }

    public void no()
    {
    }

    public void ad3()
    {
    }

    public void ad4()
    {
    }

    public void watchaddd()
    {
    }

    // ---- showroom ----

    public void Next()
    {
        Click();
        if (CurrentActiveCarIndex < Cars.Length - 1)
        {
            CurrentActiveCarIndex++;
        }
        CarsLocker();
        HideInactiveCarsAndShowActiveOnly();
    }

    public void Previous()
    {
        Click();
        if (CurrentActiveCarIndex > 0)
        {
            CurrentActiveCarIndex--;
        }
        CarsLocker();
        HideInactiveCarsAndShowActiveOnly();
    }

    private GameObject Arrow(string name) =>
        CarsSelection.FindChild(name) ?? throw new InvalidOperationException($"the showroom panel has no {name} arrow");

    /// <summary>Back on the turntable: the car the player drives, not the last one browsed (perhaps a locked one).</summary>
    public void ShowChosenCar()
    {
        CurrentActiveCarIndex = StoredCar();
        CarsLocker();
        HideInactiveCarsAndShowActiveOnly();
    }

    private void HideInactiveCarsAndShowActiveOnly()
    {
        for (int i = 0; i < Cars.Length; i++)
        {
            if (i != CurrentActiveCarIndex)
            {
                Cars[i].SetActive(false);
            }
        }
        Cars[CurrentActiveCarIndex].SetActive(true);
    }

    /// <summary>Shows the shown car's state: owned ("Select"), or locked with padlock and price.</summary>
    public void CarsLocker()
    {
        int i = CurrentActiveCarIndex;
        var look = SelectButton.GetComponent<Image>()!;
        var label = ActionLabel;
        if (i == 0 || Owned(i))
        {
            label.Text = Select;
            look.Sprite = Selectb;
            LockIcon.SetActive(false);
            if (i != 0)
            {
                Log.Write("unlocker");
            }
            return;
        }
        look.Sprite = wachadd;
        carcost.Text = carPrice[i].ToString(CultureInfo.InvariantCulture);
        LockIcon.SetActive(true);
        label.Text = "";
        Log.Write("locker");
    }

    private bool Owned(int i) => Prefs.GetString(PrefKeys.Numbered(PrefKeys.VehiclePrefix, i)).Length > 0;

    private Label ActionLabel =>
        SelectButton.FindChild(ActionLabelName)?.GetComponent<Label>() ?? throw new InvalidOperationException($"{SelectButton.Name} has no Text child with a label");

    /// <summary>The showroom's action button: choose an owned car and go on, or buy the shown one.</summary>
    public void SaveSelectedVehicleAndAds()
    {
        Click();
        int i = CurrentActiveCarIndex;
        if (ActionLabel.Text == Select)
        {
            Prefs.SetInt(PrefKeys.SelectedVehicle, i);
            CarsSelection.SetActive(false);
            Loading_Panel.SetActive(true);
            StartSequence(Advance(CarsSelection));
        }
        else
        {
            if (!Coins.For(Engine).TrySpend(carPrice[i]))
            {
                scorePannel.SetActive(true);
            }
            else
            {
                Prefs.SetString(PrefKeys.Numbered(PrefKeys.VehiclePrefix, i), PrefKeys.VehicleUnlocked);
                CarsLocker();
            }
        }
        Analytics.LevelStarted(" CarSelection  StartButton" + i.ToString(CultureInfo.InvariantCulture));
    }

    private void Click()
    {
        if (Sounds.Length > 0 && GetComponent<AudioSource>() is { } source)
        {
            source.PlayOneShot(Sounds[0]);
        }
    }
}
