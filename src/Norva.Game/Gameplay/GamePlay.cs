using System.Collections;
using Norva.Ads;
using Norva.Game.Ads;
using Norva.Game.Core;
using Norva.Game.Modes;
using Norva.Vehicle;

namespace Norva.Game.Gameplay;

/// <summary>
/// The controller of a gameplay scene: puts the chosen car on the chosen level's spawn marker,
/// then serves the HUD buttons (pause, restart, level list, environment, controls, ...).
/// </summary>
public sealed class GamePlay : Component, ICameraTargetProvider, IBackHandler
{
    public GameObject RccCanvas = null!;
    public GameObject[] Cars = [];
    public GameObject[] PlayLevels = [];
    public GameObject[] LevelCarPositions = [];
    public GameObject message = null!;
    public Image start = null!;
    public Texture stop = null!;
    public Texture run = null!;
    public bool checkEngine;
    public SkyMaterial night = null!;
    public SkyMaterial Day = null!;
    public Light Dlight = null!;
    public GameObject Controls = null!;
    public GameObject plane = null!;
    public GameObject[] Levels = [];
    public GameObject[] LockedLevels = [];
    public GameObject[] HelpGameObjects = [];
    public GameObject complevel = null!;
    public GameObject levelselect = null!;
    public GameObject missionpanel = null!;
    public GameObject loading = null!;

    /// <summary>Level-failed panel that the <see cref="fail"/> hook shows.</summary>
    public GameObject LevelFailed = null!;

    /// <summary>Optional rain look (falling drops, fog) switched on by <see cref="Rain"/>.</summary>
    public GameObject? RainEffect;

    // Store pages of further games opened by the promotion buttons.
    public string CompleteAdUrl = StorePages.Complete;
    public string FailAdUrl = StorePages.Fail;
    public string OnPauseAdUrl = StorePages.Pause;
    public string EnvSelecAdUrl = StorePages.Environment;

    /// <summary>Rain has been chosen; stays raised for the rest of the run.</summary>
    public static bool env;

    /// <summary>Raised to fail the level: 2 s later the game freezes behind <see cref="LevelFailed"/>.</summary>
    public static bool fail;

    /// <summary>The car at index "SelectedVehicle" of <see cref="Cars"/>: the driving camera's target.</summary>
    public GameObject PlayerCar => Cars[Prefs.GetInt(PrefKeys.SelectedVehicle)];

    GameObject? ICameraTargetProvider.CameraTarget =>
        Prefs.GetInt(PrefKeys.SelectedVehicle) is int i && i >= 0 && i < Cars.Length ? Cars[i] : null;

    private AnalyticsLogger Analytics => AnalyticsLogger.For(Engine);

    /// <summary>
    /// The car is the player's to drive: the driving HUD is up and no panel (objective, loading,
    /// pause, settings, an outcome, the level list) covers it. The clock runs either way.
    /// </summary>
    public bool DrivingHandedOver
    {
        get
        {
            if (!RccCanvas.ActiveInHierarchy)
            {
                return false;
            }
            _ui ??= Engine.FindWithTag(Tags.Ui);
            if (_ui is null)
            {
                return true;
            }
            foreach (var child in _ui.Children)
            {
                if (child.ActiveSelf && child.Name.EndsWith(Names.PanelSuffix, StringComparison.Ordinal))
                {
                    return false;
                }
            }
            return true;
        }
    }

    private GameObject? _ui;

    protected override void Awake()
    {
        foreach (var each in Cars)
        {
            if (each.GetComponent<CarController>() is { } controller)
            {
                controller.HandedOver = () => DrivingHandedOver;
            }
        }
        var car = Cars[ChosenCar()];
        car.SetActive(true);
        StartSequence(StartUp());
        int level = ChosenLevel();
        var marker = LevelCarPositions[level - 1].Transform;
        car.Transform.Position = marker.Position;
        car.Transform.Rotation = marker.Rotation;
        PlayLevels[level - 1].SetActive(true);
    }

    // A store without a valid choice (a first run opened straight into this scene, a damaged
    // file) plays car 0 on level 1 and says so, rather than leaving the scene half set up.
    private int ChosenCar()
    {
        int car = Prefs.GetInt(PrefKeys.SelectedVehicle);
        if (car >= 0 && car < Cars.Length)
        {
            return car;
        }
        Log.Warn($"car {car} is not in this scene: driving car 0");
        Prefs.SetInt(PrefKeys.SelectedVehicle, 0);
        return 0;
    }

    private int ChosenLevel()
    {
        var text = Prefs.GetString(PrefKeys.Level);
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int level)
            && level >= 1 && level <= PlayLevels.Length && level <= LevelCarPositions.Length)
        {
            return level;
        }
        Log.Warn($"level \"{text}\" cannot be played in this scene: playing level 1");
        Prefs.SetString(PrefKeys.Level, "1");
        return 1;
    }

    private IEnumerator StartUp()
    {
        yield return new WaitSeconds(0.2f);
        DrivingCameraSwitch.Set(Engine, Tags.MainCamera, true);
    }

    protected override void Start()
    {
        Engine.Platform.KeepScreenAwake = true;
        GetComponent<AudioSource>()!.Mute = Prefs.GetString(PrefKeys.Audio) != PrefKeys.AudioOn;
        var mode = Prefs.GetString(PrefKeys.Mode);
        if (ModeRegistry.For(Engine).Find(mode) is not null)
        {
            Time.TimeScale = 1f;
        }
        fail = false;
    }

    protected override void Update()
    {
        // The engine button's key on the desktop (E unless rebound), while the car is the player's.
        if (Engine.Input.WasPressed(InputAction.Engine) && Controls.ActiveInHierarchy && DrivingHandedOver)
        {
            StopStartEngine();
        }
        if (fail)
        {
            fail = false;
            StartSequence(FailLevel());
        }
    }

    private IEnumerator FailLevel()
    {
        yield return new WaitSeconds(2f);
        Time.TimeScale = 0f;
        Controls.SetActive(false);
        LevelFailed.SetActive(true);
    }

    private GameObject PausePanel => CanvasRoot().GetChild(Names.PauseChild);

    private GameObject CanvasRoot() =>
        Engine.FindWithTag(Tags.Ui) ?? throw new InvalidOperationException($"no active object tagged {Tags.Ui}");

    /// <summary>
    /// The back key in a level: closes the settings, resumes from the pause panel, or pauses a
    /// drive; over any other card (the objective, an outcome, the level list) there is no step back.
    /// </summary>
    public bool TakeBack()
    {
        var ui = CanvasRoot();
        // The keys panel over the pause panel closes first (or takes the key it waits for).
        if (ui.GetComponentInChildren<Norva.Game.Controls.ControlsPanel>()?.TakeBack() == true)
        {
            return true;
        }
        if (ui.FindChild(Names.SettingsPanel) is { ActiveSelf: true } settings)
        {
            settings.FindChild(Names.SettingsCloseButton)?.GetComponent<Button>()?.OnClick.Invoke();
            return true;
        }
        if (PausePanel.ActiveSelf)
        {
            Resume();
            return true;
        }
        if (DrivingHandedOver)
        {
            Pause();
            return true;
        }
        return false;
    }

    public void Pause()
    {
        Controls.SetActive(false);
        RccCanvas.SetActive(false);
        DrivingCameraSwitch.Set(Engine, Tags.MainCamera, false);
        PausePanel.SetActive(true);
        Time.TimeScale = 0f;
        Analytics.LevelStarted(" GamePlay  Pause");
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        PausePanel.SetActive(false);
        RccCanvas.SetActive(true);
        Invoke(nameof(FollowAgain), 0.1f);
    }

    private void FollowAgain() => DrivingCameraSwitch.Set(Engine, Tags.MainCamera, true);

    public void MainMenu()
    {
        Prefs.SetString(PrefKeys.Hold, PrefKeys.HoldNo);
        Scenes.LoadScene(1);
        Analytics.LevelStarted(" GamePlay  Home");
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        Invoke(nameof(ReloadScene), 0.1f);
        Analytics.LevelStarted(" GamePlay  Restart");
    }

    private void ReloadScene() => Scenes.LoadScene(Scenes.CurrentIndex);

    public void SaveSelectedLevel()
    {
        var selected = Engine.UI.CurrentSelected ?? throw new InvalidOperationException("no level entry is selected");
        var name = selected.Name;
        Prefs.SetString(PrefKeys.Level, name);
        Scenes.LoadScene(Scenes.CurrentIndex);
        Analytics.LevelStarted(" LevelNo " + name + " Select");
    }

    /// <summary>Unlocks the next level of the wash list, whatever the mode; the level keeps running.</summary>
    public void Skip()
    {
        int level = LevelNumber.ReadText(Prefs);
        Prefs.SetString(PrefKeys.Numbered(PrefKeys.WashLevelPrefix, level + 1), PrefKeys.Unlocked);
    }

    public void Help() => StartSequence(ShowHelp());

    private IEnumerator ShowHelp()
    {
        HelpGameObjects[LevelNumber.ReadText(Prefs) - 1].SetActive(true);
        yield return new WaitSeconds(3f);
        HelpGameObjects[LevelNumber.ReadText(Prefs) - 1].SetActive(false);
    }

    public void next()
    {
        loading.SetActive(true);
        StartSequence(ShowLevelList());
        Analytics.LevelStarted(" GamePlay  Next");
    }

    private IEnumerator ShowLevelList()
    {
        yield return new WaitSeconds(1.5f);
        AdsManager.Instance?.ShowInterstitialAd();
        yield return new WaitSeconds(2f);
        loading.SetActive(false);
        complevel.SetActive(false);
        levelselect.SetActive(true);
        if (ModeRegistry.For(Engine).Find(Prefs.GetString(PrefKeys.Mode)) is { } mode)
        {
            Lock(mode.LevelPrefix);
        }
    }

    public void objective()
    {
        loading.SetActive(true);
        StartSequence(CloseObjective());
        Analytics.LevelStarted(" ObjectivePanel  Okay");
    }

    private IEnumerator CloseObjective()
    {
        yield return new WaitSeconds(1.5f);
        AdsManager.Instance?.ShowInterstitialAd();
        yield return new WaitSeconds(2.5f);
        loading.SetActive(false);
        missionpanel.SetActive(false);
        RccCanvas.SetActive(true);
    }

    public void WashLocker() => Lock(PrefKeys.WashLevelPrefix);

    public void StuntLocker() => Lock(PrefKeys.StuntLevelPrefix);

    public void ParkLocker() => Lock(PrefKeys.ParkLevelPrefix);

    private void Lock(string prefix) => LevelLocks.Show(Prefs, prefix, Levels, LockedLevels);

    public void Night()
    {
        Engine.RenderSettings.Skybox = night;
        Dlight.Intensity = 0.1f;
        WeatherLook.Chosen = Weather.Night;
    }

    public void day()
    {
        Engine.RenderSettings.Skybox = Day;
        Dlight.Intensity = 0.8f;
        WeatherLook.Chosen = Weather.Day;
    }

    public void Rain()
    {
        Engine.RenderSettings.Skybox = Day;
        env = true;
        RainEffect?.SetActive(true);
        WeatherLook.Chosen = Weather.Rain;
    }

    public void TimeScale()
    {
        int level = LevelNumber.ReadText(Prefs);
        if (level is 2 or 3)
        {
            plane.SetActive(false);
            RccCanvas.SetActive(true);
        }
        else
        {
            Controls.SetActive(true);
        }
        Time.TimeScale = 1f;
    }

    public void StopStartEngine()
    {
        if (checkEngine)
        {
            start.Sprite = stop;
            checkEngine = false;
        }
        else
        {
            start.Sprite = run;
            checkEngine = true;
        }
        message.SetActive(false);
    }

    public void setting()
    {
        DrivingCameraSwitch.Set(Engine, Tags.RccCamera, false);
        Time.TimeScale = 0f;
    }

    public void close()
    {
        Time.TimeScale = 1f;
        Invoke(nameof(FollowAgain), 0.1f);
    }

    public void Tilt() => ControlMode.Current = MobileControlMode.Gyro;

    public void Button() => ControlMode.Current = MobileControlMode.TouchScreen;

    public void Steering() => ControlMode.Current = MobileControlMode.SteeringWheel;

    public void CompleteAd() => Engine.Platform.OpenUrl(CompleteAdUrl);

    public void FailAd() => Engine.Platform.OpenUrl(FailAdUrl);

    public void OnPauseAd() => Engine.Platform.OpenUrl(OnPauseAdUrl);

    public void EnvSelecAd() => Engine.Platform.OpenUrl(EnvSelecAdUrl);
}
