/*
 * Lets the player browse, buy and choose a car, with current_car as the shared index into cars,
 * car_names and car_amount, which must therefore line up. main_menu.click_select_car calls
 * set_car_selection_env first, since it sets the start index and the wrap limit the arrows rely
 * on. Each arrow goes through Step, which swaps the visible car and refreshes ratings and lock
 * state. Ownership and the final choice live in the preference store, and both ways out end in
 * Leave.
 */
using System.Globalization;
using Norva.Game.Core;

namespace Norva.Game.Menu.Profile;

/// <summary>
/// The profile's car list: one car on show at a time in a ring, with its name, its four rating
/// bars and, while locked, its price; buys with coins and chooses the car the profile keeps.
/// </summary>
public sealed class car_selection : Component
{
    public GameObject[] cars = [];
    public GameObject my_car = null!;
    public string[] car_names = [];
    public Label car_name_text = null!;
    public int[] car_amount = [];
    public Label amount = null!;
    public int current_car;
    public int max_car;
    public Image img_boost = null!;
    public Image img_top_speed = null!;
    public Image img_handling = null!;
    public Image img_brake = null!;
    public GameObject buy_btn = null!;
    public GameObject play = null!;
    public GameObject lock_ing = null!;
    public GameObject not_enogh_panel = null!;
    public AudioClip[] audio_clips = [];
    public AudioSource audio_source = null!;

    private static car_selection? s_instance;

    /// <summary>The one registered car list; one whose scene is gone counts as absent.</summary>
    public static car_selection? instance => s_instance is { IsDestroyed: false } live ? live : null;

    private main_menu Menu => GetComponent<main_menu>() ?? throw new InvalidOperationException($"{GameObject.Name} has no profile menu");

    protected override void Awake()
    {
        // Only a live list of this run's engine counts (an engine that was disposed, headless or behind a closed window, leaves its
        // last list registered without unloading it).
        if (instance is { } live && live != this && live.GameObject.Engine == Engine)
        {
            // A second list in the same engine removes its whole GameObject and returns before
            // registering, so the first one stays the instance.
            Engine.Destroy(GameObject);
            return;
        }
        s_instance = this;
    }

    private void Click()
    {
        if (audio_clips.Length > 0)
        {
            audio_source.PlayOneShot(audio_clips[0]);
        }
    }

    public void set_car_selection_env()
    {
        current_car = Menu.StoredCar(cars.Length);
        Log.Write(current_car.ToString(CultureInfo.InvariantCulture));
        // The car the list opens on is marked owned before check_unlock reads the key, so it shows
        // the play button instead of a price.
        Prefs.SetInt(PreferenceStore.NumberedKey(PrefKeys.ProfileCarPrefix, current_car), 1);
        // Last valid index, used by the arrows to wrap round.
        max_car = cars.Length - 1;
        my_car = cars[current_car];
        // Step hides only the car it leaves, so every car is switched off here to begin with
        // exactly one visible.
        foreach (var car in cars)
        {
            car.SetActive(false);
            Log.Write("okkkkk");
        }
        cars[current_car].SetActive(true);
        set_car_specs();
        check_unlock(current_car);
    }

    public void set_car_specs()
    {
        var stats = cars[current_car].GetComponent<car_script>() ?? throw new InvalidOperationException($"{cars[current_car].Name} has no ratings");
        img_top_speed.FillAmount = stats.speed;
        img_handling.FillAmount = stats.steering;
        img_brake.FillAmount = stats.brakes;
        img_boost.FillAmount = stats.accelration;
        car_name_text.Text = car_names[current_car];
    }

    /// <summary>
    /// Ownership is tested for the argument but the price comes from current_car, so callers pass
    /// current_car. Only a stored value of 1 counts as owned.
    /// </summary>
    public void check_unlock(int car)
    {
        bool owned = Prefs.GetInt(PreferenceStore.NumberedKey(PrefKeys.ProfileCarPrefix, car)) == 1;
        if (owned)
        {
            amount.GameObject.SetActive(false);
            lock_ing.SetActive(false);
            buy_btn.SetActive(false);
            play.SetActive(true);
            return;
        }
        amount.Text = car_amount[current_car].ToString(CultureInfo.InvariantCulture) + "$";
        amount.GameObject.SetActive(true);
        lock_ing.SetActive(true);
        buy_btn.SetActive(true);
        play.SetActive(false);
    }

    public void next_click()
    {
        Click();
        // With five cars max_car is 4, so next from 4 goes to 0 and previous from 0 goes to 4.
        Step(current_car == max_car ? 0 : current_car + 1);
    }

    public void prev_click()
    {
        Click();
        Step(current_car == 0 ? max_car : current_car - 1);
    }

    private void Step(int to)
    {
        // The old car must be hidden before current_car changes, or it would stay visible beside
        // the new one.
        cars[current_car].SetActive(false);
        current_car = to;
        cars[current_car].SetActive(true);
        set_car_specs();
        check_unlock(current_car);
    }

    public void buy_click()
    {
        Click();
        int price = car_amount[current_car];
        // TrySpend both tests and takes the price; when it refuses, the method returns before the
        // ownership key is written, so the car stays locked.
        if (!Coins.For(Engine).TrySpend(price))
        {
            Log.Write("not enogh money");
            not_enogh_panel.SetActive(true);
            return;
        }
        Prefs.SetInt(PreferenceStore.NumberedKey(PrefKeys.ProfileCarPrefix, current_car), 1);
        Log.Write("unlock");
        // Reads back the key just written, which swaps the price, padlock and buy button for the
        // play button.
        check_unlock(current_car);
    }

    public void close_not_enough()
    {
        Click();
        not_enogh_panel.SetActive(false);
    }

    public void select_click()
    {
        Click();
        // Stored before Leave, because set_car reads this key to decide which car the main panel
        // shows. back_click skips the write, so browsing alone leaves the choice unchanged.
        Prefs.SetInt(PrefKeys.CurrentPlayerSelect, current_car);
        Leave();
    }

    public void back_click()
    {
        Click();
        Leave();
    }

    private void Leave()
    {
        var menu = Menu;
        menu.Car_camera.SetActive(false);
        menu.Main_camera.SetActive(true);
        menu.Panel_car_selcetion.SetActive(false);
        menu.Panel_Main_menu.SetActive(true);
        // Hides every car and shows the stored one, so a car that was browsed but not selected
        // does not remain on show in the main menu.
        menu.set_car();
    }
}
