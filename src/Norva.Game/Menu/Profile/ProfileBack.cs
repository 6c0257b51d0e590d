using Norva.Game.Controls;

namespace Norva.Game.Menu.Profile;

/// <summary>
/// The back key (Escape, or Back as bound) in the profile menu: close the open notice or step
/// back one panel, through the same operations as the Back buttons. Nothing happens while the
/// privacy notice, the first-start profile or the loading bar is up; there the quit card asks.
/// </summary>
public sealed class ProfileBack : Component, Norva.Game.Core.IBackHandler
{
    protected override void Update()
    {
        if (BackKey.PressedWithoutReader(Engine))
        {
            Back();
        }
    }

    public void Back() => TakeBack();

    public bool TakeBack()
    {
        var menu = GetComponent<main_menu>()!;
        var cars = GetComponent<car_selection>()!;
        if (menu.Announcement.ActiveSelf || menu.Panel_Profile.ActiveSelf || menu.Panel_loading.ActiveSelf)
        {
            return false;
        }
        if (cars.not_enogh_panel.ActiveSelf)
        {
            cars.close_not_enough();
        }
        else if (menu.Setting_panel.ActiveSelf)
        {
            menu.close_setting();
        }
        else if (menu.Panel_car_selcetion.ActiveSelf)
        {
            cars.back_click();
        }
        else if (menu.Panel_garage.ActiveSelf)
        {
            GetComponent<car_modification>()!.click_back();
        }
        else if (menu.Panel_level_selection.ActiveSelf)
        {
            menu.Level_selection_back();
        }
        else
        {
            return false;
        }
        return true;
    }
}
