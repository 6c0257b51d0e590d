using Norva.Game.Controls;

namespace Norva.Game.Menu;

/// <summary>
/// The menu's Back buttons and the back key (Escape, or Back as bound): close the open notice, or
/// step back one panel of the chain; on the main menu they ask whether to quit. Nothing happens
/// while a loading screen or the hold screen is up; there the ad manager's quit card asks.
/// </summary>
public sealed class MenuBack : Component, Norva.Game.Core.IBackHandler
{
    public UI_Manager Menu = null!;
    public GameObject QuitPanel = null!;
    public GameObject HowToPlayPanel = null!;

    /// <summary>The keys panel: the back key closes it, unless it is waiting for a key (then the key is the answer).</summary>
    public ControlsPanel Controls = null!;

    /// <summary>The overlay that leads back to the showroom from the mode panel.</summary>
    public GameObject ShowroomLoading = null!;

    /// <summary>Screens during which the back key waits (loading screens, the hold screen).</summary>
    public GameObject[] Busy = [];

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
        if (Controls?.TakeBack() == true)
        {
            return true;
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
        else
        {
            // The chain's panels: back one step, and from the first, ask whether to quit.
            int open = m.Chain.OpenIndex();
            if (open > 0)
            {
                if (m.CarsSelection.ActiveSelf)
                {
                    m.ShowChosenCar();
                }
                m.Chain.StepBack(open);
            }
            else if (open == 0)
            {
                QuitPanel.SetActive(true);
            }
            else
            {
                return false;
            }
        }
        return true;
    }

}
