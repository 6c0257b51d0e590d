using Norva.Game.Hud;

namespace Norva.Game.Scenes;

/// <summary>The quit card's canvas: built once per engine beside the ad manager, kept across every scene load.</summary>
public static class QuitCardCanvas
{
    public const string Name = "QuitCardCanvas";

    /// <summary>Above every scene's panels and loading screens, under the save notice.</summary>
    public const int SortOrder = SaveNoticeCanvas.SortOrder - 1;

    public static QuitCard Install(GameEngine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.FindIncludingInactive(Name)?.GetComponent<QuitCard>() is { } existing)
        {
            return existing;
        }
        QuitCard card = null!;
        e.Build(() =>
        {
            var canvas = UiKit.Canvas(e, Name, SortOrder);
            e.DontDestroyOnLoad(canvas);
            card = canvas.AddComponent<QuitCard>();
            var panel = UiKit.Panel(e, canvas, QuitCard.PanelName);
            UiKit.CardWithTitle(e, panel, QuitCard.Title, "Your coins, cars and levels are saved.", UiKit.Red, 320f);
            var row = UiKit.ButtonRow(e, panel, 85,
                ("QuitNorva", "QUIT", UiKit.Red, [card.Quit]),
                ("StayInNorva", "STAY", UiKit.Green, [card.Stay]));
            row[1].FocusFirst = true;
            card.Card = panel;
            card.QuitButton = row[0];
            card.StayButton = row[1];
            panel.SetActive(false);
        });
        return card;
    }
}
