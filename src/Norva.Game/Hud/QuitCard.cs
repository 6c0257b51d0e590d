using Norva.Game.Core;

namespace Norva.Game.Hud;

/// <summary>
/// "Quit Norva?": on the desktop the back key asks before it quits. It shows only where no
/// panel of the scene takes the back press (a menu steps back, a level pauses); a second back
/// press, or STAY, closes it. It lives as long as the ad manager, across every scene.
/// </summary>
public sealed class QuitCard : Component
{
    public const string PanelName = "QuitNorvaPanel";
    public const string Title = "Quit Norva?";

    public GameObject Card = null!;
    public Button QuitButton = null!;
    public Button StayButton = null!;

    private Selectable? _focusBefore;

    public bool Showing => Card.ActiveSelf;

    /// <summary>The quit card is up in this engine.</summary>
    public static bool IsShowing(GameEngine engine) => engine.FindObjectOfType<QuitCard>() is { Showing: true };

    /// <summary>
    /// The back key: closes the card when it is up, else lets the scene step back, else asks.
    /// Without a card (a scene built without one) the back key quits as on a phone.
    /// </summary>
    public static void Back(GameEngine engine)
    {
        var card = engine.FindObjectOfType<QuitCard>();
        if (card is { Showing: true })
        {
            card.Stay();
            return;
        }
        foreach (var handler in engine.FindObjectsOfType<IBackHandler>())
        {
            if (handler.TakeBack())
            {
                return;
            }
        }
        if (card is null)
        {
            engine.Platform.Quit();
            return;
        }
        card.Show();
    }

    public void Show()
    {
        if (Showing)
        {
            return;
        }
        _focusBefore = Engine.UI.Focused;
        Card.SetActive(true);
        // Staying is the safe answer to a key pressed by mistake. A scene whose keys also drive
        // turns the navigation off again once the card is gone (see ModalCards); the card may
        // outlive the scene it opened in, so it keeps no scene's setting of its own.
        Engine.UI.KeyboardNavigation = true;
        Engine.UI.FocusOn(StayButton);
    }

    public void Stay()
    {
        Card.SetActive(false);
        Engine.UI.FocusOn(_focusBefore is { IsDestroyed: false } ? _focusBefore : null);
        _focusBefore = null;
    }

    /// <summary>Everything earned is already stored (each change is written when it happens); the platform quits at the end of the frame.</summary>
    public void Quit() => Engine.Platform.Quit();
}
