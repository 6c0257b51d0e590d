using System.Globalization;
using Norva.Engine;
using Norva.Game.Core;
using Norva.Game.Scenes.Menus;
using Norva.Vehicle;

namespace Norva.Game.Scenes;

/// <summary>
/// The stand-in menu: shows the coins, picks the car, the mode and one of the mode's open
/// levels, and switches the sound. Pressing an open level stores it and opens the mode's scene.
/// </summary>
public sealed class StartMenu : Component
{
    /// <summary>Caption over the level grid: the mode shown and how many of its levels are open.</summary>
    public Label LevelShown = null!;

    public Label Coins = null!;

    public Label CarName = null!;

    public Label SoundCaption = null!;

    /// <summary>The modes in the order of <see cref="ModeTabs"/>.</summary>
    public MenuMode[] Modes = [.. MenuMode.All];

    /// <summary>The mode buttons' pictures, lit for the mode shown.</summary>
    public Image[] ModeTabs = [];

    /// <summary>Grid button i is level i + 1; buttons past the mode's catalogue are hidden.</summary>
    public Button[] LevelButtons = [];

    /// <summary>The padlock on each grid button, shown while its level is locked.</summary>
    public GameObject[] Padlocks = [];

    /// <summary>Grid layout in reference pixels: tiles a row, centre-to-centre step, the first row's offset from the card's top.</summary>
    public int GridColumns = 6;

    public float GridPitch = 94f;

    public float GridTop = 216f;

    public CarStage? Stage;

    public AudioSource? Sound;

    public Color Open = UiKit.Green;

    public Color Locked = UiKit.Grey;

    /// <summary>The mode whose levels the grid shows.</summary>
    public MenuMode Shown { get; private set; } = null!;

    public int Car { get; private set; }

    protected override void Awake()
    {
        if (Prefs.GetInt(PrefKeys.OnStart) != 1)
        {
            Prefs.SetInt(PrefKeys.OnStart, 1);
        }
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (Prefs.GetString(PrefKeys.Start).Length == 0)
        {
            Prefs.SetString(PrefKeys.Audio, PrefKeys.AudioOn);
            Prefs.SetString(PrefKeys.Start, PrefKeys.StartDone);
        }
        Car = Prefs.GetInt(PrefKeys.SelectedVehicle);
        if (Car < 0 || Car >= CarModels.All.Length)
        {
            // Shown, not stored: the player's pick is written only when they change car.
            Log.Warn($"menu: stored car {Car.ToString(CultureInfo.InvariantCulture)} is not in the list of {CarModels.All.Length.ToString(CultureInfo.InvariantCulture)}, showing the first car");
            Car = 0;
        }
        var mode = Prefs.GetString(PrefKeys.Mode);
        var stored = Array.Find(Modes, m => m.Mode == mode);
        if (stored is null && mode.Length > 0)
        {
            Log.Warn($"menu: stored mode \"{mode}\" is unknown, showing {Modes[0].Mode}");
        }
        ShowCar();
        ShowSound();
        ShowLevels(stored ?? Modes[0]);
    }

    protected override void Update() => Coins.Text = Prefs.GetInt(PrefKeys.Score).ToString(CultureInfo.InvariantCulture);

    public void WashMode() => Choose(PrefKeys.ModeWash);

    public void StuntMode() => Choose(PrefKeys.ModeStunt);

    public void ParkingMode() => Choose(PrefKeys.ModeParking);

    /// <summary>Bound to every level button: the pressed button's name is the level number.</summary>
    public void ChooseLevel()
    {
        var pressed = Engine.UI.CurrentSelected ?? throw new InvalidOperationException("no level button is selected");
        if (!int.TryParse(pressed.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || !Shown.IsPlayable(Prefs, level))
        {
            Log.Write($"menu: level {pressed.Name} of {Shown.Mode} is not open");
            return;
        }
        Click();
        Prefs.SetString(PrefKeys.Mode, Shown.Mode);
        Prefs.SetString(PrefKeys.Level, level.ToString(CultureInfo.InvariantCulture));
        Scenes.LoadScene(Shown.Scene);
    }

    public void NextCar() => StepCar(1);

    public void PreviousCar() => StepCar(-1);

    /// <summary>Switches the sound on or off and remembers it.</summary>
    public void SoundToggle()
    {
        bool on = Prefs.GetString(PrefKeys.Audio) == PrefKeys.AudioOn;
        Prefs.SetString(PrefKeys.Audio, on ? PrefKeys.AudioOff : PrefKeys.AudioOn);
        ShowSound();
        Click();
    }

    private void Choose(string mode)
    {
        var chosen = Array.Find(Modes, m => m.Mode == mode) ?? throw new InvalidOperationException($"the menu has no {mode} mode");
        Prefs.SetString(PrefKeys.Mode, chosen.Mode);
        ShowLevels(chosen);
        Click();
    }

    private void StepCar(int step)
    {
        int count = CarModels.All.Length;
        Car = ((Car + step) % count + count) % count;
        Prefs.SetInt(PrefKeys.SelectedVehicle, Car);
        ShowCar();
        Click();
    }

    private void ShowCar()
    {
        CarName.Text = CarModels.All[Car].DisplayName;
        Stage?.Show(Car);
    }

    private void ShowSound()
    {
        bool on = Prefs.GetString(PrefKeys.Audio) == PrefKeys.AudioOn;
        SoundCaption.Text = on ? "SOUND ON" : "SOUND OFF";
        if (Sound is not null)
        {
            Sound.Mute = !on;
        }
    }

    private void ShowLevels(MenuMode mode)
    {
        Shown = mode;
        for (int i = 0; i < ModeTabs.Length && i < Modes.Length; i++)
        {
            ModeTabs[i].Color = Modes[i] == mode ? UiKit.Blue : UiKit.Grey;
        }
        int open = 0;
        for (int i = 0; i < LevelButtons.Length; i++)
        {
            var button = LevelButtons[i];
            int level = i + 1;
            bool exists = level <= mode.LevelCount;
            button.GameObject.SetActive(exists);
            if (!exists)
            {
                continue;
            }
            Arrange(button, i, mode.LevelCount);
            bool playable = mode.IsPlayable(Prefs, level);
            open += playable ? 1 : 0;
            button.Interactable = playable;
            if (button.TargetGraphic is not null)
            {
                button.TargetGraphic.Color = playable ? Open : Locked;
            }
            if (i < Padlocks.Length)
            {
                Padlocks[i].SetActive(!playable);
            }
        }
        LevelShown.Text = $"{mode.Title}: {open.ToString(CultureInfo.InvariantCulture)} of {mode.LevelCount.ToString(CultureInfo.InvariantCulture)} levels open";
    }

    // Rows are centred, so a mode with fewer levels than a row sits in the middle of the card.
    private void Arrange(Button button, int i, int count)
    {
        if (button.GetComponent<RectTransform>() is not { } rt || GridColumns < 1)
        {
            return;
        }
        int row = i / GridColumns;
        int inRow = Math.Min(GridColumns, count - row * GridColumns);
        rt.AnchoredPosition = new System.Numerics.Vector2((i % GridColumns - (inRow - 1) / 2f) * GridPitch, GridTop + row * GridPitch);
    }

    private void Click()
    {
        if (Sound is { Clip: not null } s)
        {
            s.PlayOneShot(s.Clip);
        }
    }
}
