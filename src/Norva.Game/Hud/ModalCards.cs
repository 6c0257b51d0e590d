namespace Norva.Game.Hud;

/// <summary>
/// The cards that stop the game until answered (objective, outcomes, pause, settings, the
/// level list, not enough coins): the frame one opens, the focus goes to its main button, so
/// Enter, Space or the pad's South button presses it. Where the keys also drive (a gameplay
/// scene) the keyboard walks the interface only while a card is open.
/// </summary>
public sealed class ModalCards : Component
{
    /// <summary>Each card with the button a press of Enter should answer it with, asked as the card opens.</summary>
    public (GameObject Card, Func<Button?> Main)[] Cards = [];

    /// <summary>Keyboard navigation is on only while a card (of any scene-wide set) is open.</summary>
    public bool NavigateOnlyWhileOpen;

    private bool[] _open = [];

    /// <summary>One of the cards is up.</summary>
    public bool IsOpen { get; private set; }

    protected override void LateUpdate() => Refresh();

    /// <summary>Notes the cards that opened since the last look and focuses the newest one's main button.</summary>
    public void Refresh()
    {
        if (_open.Length != Cards.Length)
        {
            _open = new bool[Cards.Length];
        }
        bool any = false;
        for (int i = 0; i < Cards.Length; i++)
        {
            var (card, main) = Cards[i];
            bool open = card.ActiveInHierarchy;
            if (open && !_open[i])
            {
                Engine.UI.KeyboardNavigation = true;
                Engine.UI.FocusOn(main());
            }
            _open[i] = open;
            any |= open;
        }
        IsOpen = any;
        if (NavigateOnlyWhileOpen)
        {
            bool open = any || QuitCard.IsShowing(Engine);
            if (Engine.UI.KeyboardNavigation != open)
            {
                Engine.UI.KeyboardNavigation = open;
            }
        }
    }
}
