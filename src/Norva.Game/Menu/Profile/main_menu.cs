using System.Globalization;
using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Game.Menu.Profile;

/// <summary>
/// The profile menu: name and gender on the first start, then the main panel with the header,
/// the car list and garage beside it, settings, links and a level list whose choice fills a
/// loading bar into the menu scene. Everything it remembers is in the preference store.
/// </summary>
public sealed class main_menu : Component
{
    public const string IdleParameter = "idle";
    public const string DefaultName = "User";

    public GameObject Main_camera = null!;
    public GameObject Car_camera = null!;
    public AudioClip[] audio_clips = [];
    public AudioSource audio_source = null!;
    public GameObject Panel_Profile = null!;
    public InputField p_name = null!;
    public string[] Gender = [];
    public Label Selected_Gender = null!;
    public Label Written_name_text = null!;
    public GameObject name_req = null!;
    public GameObject gender_req = null!;
    public GameObject Panel_header = null!;
    public Label Player_name = null!;
    public Texture[] Gender_Sprite = [];
    public Image Gender_image = null!;
    public Label Cash_text = null!;
    public GameObject Panel_Main_menu = null!;
    public GameObject Panel_car_selcetion = null!;
    public GameObject Panel_garage = null!;
    public GameObject Panel_loading = null!;
    public GameObject Setting_panel = null!;
    public Image Loading_filler = null!;
    public Label Loading_percentage = null!;
    public bool isloading;
    public GameObject Panel_level_selection = null!;
    public Button[] level_buttons = [];
    public GameObject Announcement = null!;

    // Link targets: configuration.
    public string RateUsUrl = MenuLinks.RateUs;
    public string MoreUrl = MenuLinks.Developer;
    public string PrivacyUrl = MenuLinks.Privacy;

    private car_selection Cars => GetComponent<car_selection>() ?? throw new InvalidOperationException($"{GameObject.Name} has no car selection");

    private car_modification Garage => GetComponent<car_modification>() ?? throw new InvalidOperationException($"{GameObject.Name} has no garage");

    /// <summary>Letters of a name shown whole in the header; a longer name (any length is kept) ends in "...".</summary>
    public const int ShownNameLength = 22;

    /// <summary>The name as the header shows it, cut between letters (never inside one) when it is long.</summary>
    public static string Shorten(string name)
    {
        var letters = new System.Globalization.StringInfo(name);
        return letters.LengthInTextElements <= ShownNameLength
            ? name
            : letters.SubstringByTextElements(0, ShownNameLength - 1).TrimEnd() + "...";
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        Engine.Platform.KeepScreenAwake = true;
        if (Prefs.GetString(PrefKeys.Privacy) != "true")
        {
            Announcement.SetActive(true);
        }
        Idle();
        Time.TimeScale = 1f;
        if (Prefs.GetInt(PrefKeys.IsGameStart) != 0)
        {
            set_main_menu();
            set_car();
            Idle();
        }
        else
        {
            Panel_Profile.SetActive(true);
        }
        _stopShowing ??= Coins.For(Engine).Show(Cash_text);
    }

    protected override void Update()
    {
        Written_name_text.Text = p_name.Text;
        if (isloading)
        {
            Loading_filler.FillAmount += 0.004f;
            float fill = Loading_filler.FillAmount;
            Loading_percentage.Text = ((int)(fill * 100f)).ToString(CultureInfo.InvariantCulture);
            if (fill == 1f)
            {
                Loading_percentage.Text = "98 %";
                Engine.Scenes.LoadScene(SceneList.MenuIndex);
            }
        }
    }

    // The cash label follows the balance from the first frame until the profile menu goes.
    private Action? _stopShowing;

    protected override void OnDestroy() => _stopShowing?.Invoke();

    private void Idle() => Main_camera.GetComponent<Animator>()!.SetBool(IdleParameter, true);

    private void Click()
    {
        if (audio_clips.Length > 0)
        {
            audio_source.PlayOneShot(audio_clips[0]);
        }
    }

    public void Agree() => Prefs.SetString(PrefKeys.Privacy, "true");

    public void save_profile()
    {
        Click();
        if (Selected_Gender.Text.Length != 0 && Written_name_text.Text.Length != 0)
        {
            Prefs.SetString(PrefKeys.PlayerName, Written_name_text.Text);
            Panel_Profile.SetActive(false);
            set_main_menu();
            set_car();
            Idle();
            Prefs.SetInt(PrefKeys.IsGameStart, 1);
            return;
        }
        if (Selected_Gender.Text.Length == 0)
        {
            gender_req.SetActive(true);
        }
        if (Written_name_text.Text.Length == 0)
        {
            name_req.SetActive(true);
        }
    }

    public void Select_gender(int gender)
    {
        Click();
        Prefs.SetInt(PrefKeys.Gender, gender);
        Selected_Gender.Text = Gender[StoredGender()];
    }

    public void set_main_menu()
    {
        Log.Write("main_menu");
        Player_name.Text = Shorten(Prefs.HasKey(PrefKeys.PlayerName) ? Prefs.GetString(PrefKeys.PlayerName) : DefaultName);
        Gender_image.Sprite = Gender_Sprite[StoredGender()];
        Panel_Main_menu.SetActive(true);
        Panel_header.SetActive(true);
    }

    public void set_car()
    {
        var cars = Cars.cars;
        foreach (var car in cars)
        {
            car.SetActive(false);
            Log.Write("okkkkk");
        }
        int chosen = StoredCar(cars.Length);
        cars[chosen].SetActive(true);
        Log.Write("main Menu Car select" + chosen.ToString(CultureInfo.InvariantCulture));
    }

    public void click_select_car()
    {
        Click();
        Panel_Main_menu.SetActive(false);
        Panel_car_selcetion.SetActive(true);
        Main_camera.SetActive(false);
        Car_camera.SetActive(true);
        Cars.set_car_selection_env();
    }

    public void click_garage()
    {
        Click();
        Panel_Main_menu.SetActive(false);
        Panel_garage.SetActive(true);
        Main_camera.SetActive(false);
        Car_camera.SetActive(true);
        Garage.Set_garage_env();
    }

    public void Click_setting()
    {
        Click();
        Setting_panel.SetActive(true);
    }

    public void close_setting()
    {
        Click();
        Setting_panel.SetActive(false);
    }

    // "Audio" is read as text everywhere; the integers 1 and 0 would read as neither "On" nor
    // "off" and leave the game silent for good, so the profile stores the texts too.
    public void click_audio()
    {
        Click();
        Engine.Audio.MasterVolume = 1f;
        Prefs.SetString(PrefKeys.Audio, PrefKeys.AudioOn);
    }

    public void click_Mute()
    {
        Engine.Audio.MasterVolume = 0f;
        Prefs.SetString(PrefKeys.Audio, PrefKeys.AudioOff);
    }

    public void RateUs() => Link(RateUsUrl);

    public void More() => Link(MoreUrl);

    public void PrivacyPolicy() => Link(PrivacyUrl);

    private void Link(string url)
    {
        Click();
        Engine.Platform.OpenUrl(url);
    }

    public void Exit()
    {
        Click();
        Engine.Platform.Quit();
    }

    public void Next_click()
    {
        Click();
        Panel_Main_menu.SetActive(false);
        Panel_header.SetActive(false);
        Panel_level_selection.SetActive(true);
        set_level_selection();
    }

    /// <summary>
    /// Level n is open when its unlock key holds any non-empty text (what the finishes write) or
    /// a non-zero integer; level 1 is always open.
    /// </summary>
    public void set_level_selection()
    {
        for (int n = 1; n <= level_buttons.Length; n++)
        {
            bool open = n == 1 || Unlocked(PreferenceStore.NumberedKey(PrefKeys.WashLevelPrefix, n));
            level_buttons[n - 1].Interactable = open;
            if (!open)
            {
                Log.Write(n.ToString(CultureInfo.InvariantCulture) + "button");
            }
        }
    }

    private bool Unlocked(string key) => Prefs.TypeOf(key) switch
    {
        PreferenceType.Text => Prefs.GetString(key).Length != 0,
        PreferenceType.Int => Prefs.GetInt(key) != 0,
        _ => false,
    };

    public void Level_selection_back()
    {
        Click();
        Panel_level_selection.SetActive(false);
        Panel_Main_menu.SetActive(true);
        Panel_header.SetActive(true);
    }

    public void SaveSelectedLevel(int level)
    {
        Click();
        Prefs.SetInt(PrefKeys.Level, level);
        Panel_level_selection.SetActive(false);
        Panel_loading.SetActive(true);
        isloading = true;
    }

    // A stored index outside the lists (a damaged store) shows the first entry and says so.
    private int StoredGender()
    {
        int gender = Prefs.GetInt(PrefKeys.Gender);
        int count = Math.Min(Gender.Length, Gender_Sprite.Length);
        if (gender >= 0 && gender < count)
        {
            return gender;
        }
        Log.Warn($"profile: stored gender {gender.ToString(CultureInfo.InvariantCulture)} is not one of {count.ToString(CultureInfo.InvariantCulture)}, showing the first");
        return 0;
    }

    internal int StoredCar(int count)
    {
        int car = Prefs.GetInt(PrefKeys.CurrentPlayerSelect);
        if (car >= 0 && car < count)
        {
            return car;
        }
        Log.Warn($"profile: stored car {car.ToString(CultureInfo.InvariantCulture)} is not in the list of {count.ToString(CultureInfo.InvariantCulture)}, showing the first");
        return 0;
    }
}
