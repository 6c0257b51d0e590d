/*
 * Stores a colour index per car and switches between the body and mirror swatch panels. The panel
 * buttons only set a pair of flags, which Update turns into panel visibility each frame. No paint
 * is applied here: GaragePaintShow polls the same preference keys and repaints its car when a
 * value changes. main_menu.click_garage opens the garage and calls Set_garage_env; click_back
 * reverses the panel and camera switch.
 */
using Norva.Game.Core;

namespace Norva.Game.Menu.Profile;

/// <summary>
/// The garage: a body and a mirror colour panel whose swatches store a colour index for the
/// profile's chosen car; the car wears what is stored (see <see cref="GaragePaint"/>).
/// </summary>
public sealed class car_modification : Component
{
    public Color[] car_clrs = [];
    public Color[] mirror_clrs = [];
    public GameObject panel_mirror_color = null!;
    public GameObject panel_car_color = null!;
    public bool isCarcolor;
    public bool isMirrorcolor;
    public AudioClip[] audio_clips = [];
    public AudioSource audio_source = null!;

    private main_menu Menu => GetComponent<main_menu>() ?? throw new InvalidOperationException($"{GameObject.Name} has no profile menu");

    protected override void Update()
    {
        if (isCarcolor)
        {
            panel_car_color.SetActive(true);
            panel_mirror_color.SetActive(false);
        }
        if (isMirrorcolor)
        {
            panel_mirror_color.SetActive(true);
            panel_car_color.SetActive(false);
        }
    }

    private void Click()
    {
        if (audio_clips.Length > 0)
        {
            audio_source.PlayOneShot(audio_clips[0]);
        }
    }

    /// <summary>
    /// Read afresh at each use, so swatches colour the car last stored by select_click, not one
    /// merely browsed in the car list.
    /// </summary>
    private int ChosenCar => Prefs.GetInt(PrefKeys.CurrentPlayerSelect);

    public void Set_garage_env()
    {
        panel_car_color.SetActive(false);
        panel_mirror_color.SetActive(false);
        var list = car_selection.instance ?? throw new InvalidOperationException("no car selection is registered");
        // StoredCar falls back to 0 for an index outside the list, so the lookup needs only a
        // non-empty list.
        list.my_car = list.cars[Menu.StoredCar(list.cars.Length)];
    }

    public void click_car_clr()
    {
        Click();
        // The flags are set as opposites; were both true, Update would leave the mirror panel
        // showing.
        isCarcolor = true;
        isMirrorcolor = false;
    }

    public void click_mirror_clr()
    {
        Click();
        isCarcolor = false;
        isMirrorcolor = true;
    }

    public void Set_car_colors(int colour)
    {
        // Colour 2 for car 3 stores 2 under that car's body key, which GaragePaint reads as
        // #F46036; storing 0 brings back the car's own paint.
        Prefs.SetInt(PreferenceStore.NumberedKey(PrefKeys.CarBodyColorPrefix, ChosenCar), colour);
        Click();
    }

    public void Set_mirror_colors(int colour)
    {
        Prefs.SetInt(PreferenceStore.NumberedKey(PrefKeys.CarMirrorColorPrefix, ChosenCar), colour);
        Click();
    }

    public void Def_car_clr()
    {
    }

    public void Def_mirror_clr()
    {
    }

    public void click_back()
    {
        Click();
        var menu = Menu;
        menu.Panel_garage.SetActive(false);
        menu.Panel_Main_menu.SetActive(true);
        menu.Car_camera.SetActive(false);
        menu.Main_camera.SetActive(true);
    }
}
