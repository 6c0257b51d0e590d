/*
 * Builds the save notice's hidden card under a canvas that outlives scene loads, and hands the
 * card, backdrop and both texts to the SaveNotice component on that canvas.
 */
using System.Numerics;
using Norva.Game.Core;

namespace Norva.Game.Scenes;

/// <summary>The save notice's canvas: built once per engine, kept across every scene load.</summary>
public static class SaveNoticeCanvas
{
    public const string Name = "SaveNoticeCanvas";
    public const string CardName = "SaveNoticePanel";

    /// <summary>Above loading screens and ad overlays drawn by the UI.</summary>
    public const int SortOrder = 10_000;

    public static void Install(GameEngine e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // The object's name is the only guard against a second canvas, so lookup and creation must
        // share it.
        if (e.FindIncludingInactive(Name) is not null)
        {
            return;
        }
        e.Build(() =>
        {
            var canvas = UiKit.Canvas(e, Name, SortOrder);
            e.DontDestroyOnLoad(canvas);
            var notice = canvas.AddComponent<SaveNotice>();
            var backdrop = UiKit.Box(e, canvas, CardName, Anchor.TopCentre, new Vector2(0f, 12f), new Vector2(820f, 92f), notice.FailingColor, corner: 14f);
            var card = backdrop.GameObject;
            notice.Card = card;
            notice.Backdrop = backdrop;
            notice.Title = UiKit.Text(e, card, "SaveNoticeTitle", Anchor.TopCentre, new Vector2(0f, 8f), new Vector2(780f, 34f), SaveNotice.Failing, 26f);
            // Starts where the title ends (8 + 34 = 42) and ends at 86, inside the card's height
            // of 92.
            notice.Detail = UiKit.Text(e, card, "SaveNoticeDetail", Anchor.TopCentre, new Vector2(0f, 42f), new Vector2(780f, 44f), "", 17f);
            // Only the card is switched off; the canvas carrying SaveNotice stays active.
            card.SetActive(false);
        });
    }
}
