namespace Norva.Game.Menu;

/// <summary>
/// The menu's Back buttons, Backspace and the pad's East button: close the open notice, or step
/// back one panel of the chain; on the main menu they ask whether to quit. Nothing happens while
/// a loading screen or the hold screen is up. Escape, the platform's back key, takes the same
/// step; where there is none the ad manager's quit card asks.
/// </summary>
public sealed class MenuBack : Component, Norva.Game.Core.IBackHandler
{
    public UI_Manager Menu = null!;
    public GameObject QuitPanel = null!;
    public GameObject HowToPlayPanel = null!;

    /// <summary>The overlay that leads back to the showroom from the mode panel.</summary>
    public GameObject ShowroomLoading = null!;

    /// <summary>Screens during which the back key waits (loading screens, the hold screen).</summary>
    public GameObject[] Busy = [];

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Backspace) || input.GetPadDown(PadButton.East))
        {
            Back();
        }
    }

    public void Back() => TakeBack();

    public bool TakeBack()
    {
        var m = Menu;
        foreach (var busy in Busy)
        {
            if (busy.ActiveInHierarchy)
            {
                return false;
            }
        }
        if (m.Loading_Panel.ActiveSelf)
        {
            return false;
        }
        if (m.scorePannel.ActiveSelf)
        {
            m.scorePannel.SetActive(false);
        }
        else if (QuitPanel.ActiveSelf)
        {
            QuitPanel.SetActive(false);
        }
        else if (HowToPlayPanel.ActiveSelf)
        {
            HowToPlayPanel.SetActive(false);
            m.MainmenuSelection.SetActive(true);
        }
        else if (m.CarsSelection.ActiveSelf)
        {
            m.ShowChosenCar();
            m.CarsSelection.SetActive(false);
            m.cam2.SetActive(true);
            m.cam.SetActive(false);
            m.MainmenuSelection.SetActive(true);
        }
        else if (m.ModeSelection.ActiveSelf)
        {
            m.ModeSelection.SetActive(false);
            ShowroomLoading.SetActive(true);
        }
        else if (m.CitySelection.ActiveSelf)
        {
            Swap(m.CitySelection, m.ModeSelection);
        }
        else if (m.EnvirSelection.ActiveSelf)
        {
            Swap(m.EnvirSelection, m.CitySelection);
        }
        else if (m.LevelSelection.ActiveSelf)
        {
            Swap(m.LevelSelection, m.EnvirSelection);
        }
        else if (m.MainmenuSelection.ActiveSelf)
        {
            QuitPanel.SetActive(true);
        }
        else
        {
            return false;
        }
        return true;
    }

    private static void Swap(GameObject from, GameObject to)
    {
        from.SetActive(false);
        to.SetActive(true);
    }
}
