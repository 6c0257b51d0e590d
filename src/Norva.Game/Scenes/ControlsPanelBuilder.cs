/*
 * Builds the controls panel in code, one row for each action in InputBindings.All, and returns its
 * ControlsPanel component. A row has labels for the key and the pad button and a CHANGE button
 * that calls Rebind; the labels go to the component in two arrays ordered like the actions. The
 * panel is left hidden, so the caller has to activate it.
 */
using System.Numerics;
using Norva.Game.Controls;

namespace Norva.Game.Scenes;

/// <summary>The CONTROLS panel, the same in the menu and on the pause panel: every action in two columns.</summary>
public static class ControlsPanelBuilder
{
    public const string PanelName = "ControlsPanel";

    /// <summary>What each action is called on the panel.</summary>
    public static string Title(InputAction action) => action switch
    {
        InputAction.Throttle => "DRIVE",
        InputAction.Brake => "BRAKE, REVERSE",
        InputAction.SteerLeft => "STEER LEFT",
        InputAction.SteerRight => "STEER RIGHT",
        InputAction.Handbrake => "HANDBRAKE",
        InputAction.Reset => "BACK ON WHEELS",
        InputAction.Horn => "HORN",
        InputAction.Camera => "CAMERA VIEW",
        InputAction.Engine => "ENGINE",
        InputAction.Back => "BACK",
        InputAction.Confirm => "CONFIRM",
        InputAction.NavigateUp => "MENU UP",
        InputAction.NavigateDown => "MENU DOWN",
        InputAction.NavigateLeft => "MENU LEFT",
        InputAction.NavigateRight => "MENU RIGHT",
        _ => action.ToString().ToUpperInvariant(),
    };

    public static ControlsPanel Build(GameEngine e, GameObject canvas)
    {
        var panel = UiKit.Panel(e, canvas, PanelName);
        var shade = panel.GetComponent<Image>()!;
        shade.Color = UiKit.Shade;
        // Catches clicks beside the card, so they do not reach the widgets behind the panel.
        shade.RaycastTarget = true;
        var card = UiKit.CardBox(e, panel, "ControlsCard", Anchor.Centre, Vector2.Zero, new Vector2(1200, 660));
        // Opaque: the rows must not mix with the panel behind.
        card.GetComponent<Image>()!.Color = UiKit.Card.WithAlpha(1f);
        UiKit.Text(e, card, "Title", Anchor.TopCentre, new Vector2(0, 18), new Vector2(1100, 56), "CONTROLS", 42f);
        UiKit.Text(e, card, "Subtitle", Anchor.TopCentre, new Vector2(0, 70), new Vector2(1100, 28), "Press CHANGE, then the key or pad button you want.", 20f).Color = new Color(0.82f, 0.86f, 0.92f);

        // Added before the rows because their buttons, and RESET ALL, call into it; it receives
        // the labels after the loop.
        var controls = panel.AddComponent<ControlsPanel>();
        var actions = InputBindings.All;
        var keys = new Label[actions.Count];
        var pads = new Label[actions.Count];
        // Rounds up, so an odd count puts the extra row on the left: 15 actions give 8 and 7, and
        // index 8 starts the right column at y 108. Eight rows end at 550, above the buttons that
        // begin at 578; a ninth would run into them.
        int perColumn = (actions.Count + 1) / 2;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            float x = i < perColumn ? 30f : 610f;
            float y = 108f + (i % perColumn) * 56f;
            var row = UiKit.Widget(e, card, "Row" + action, Anchor.TopLeft, new Vector2(x, y), new Vector2(560, 50));
            UiKit.Text(e, row, "Action", Anchor.TopLeft, Vector2.Zero, new Vector2(190, 50), Title(action), 19f, TextAlign.MiddleLeft);
            keys[i] = UiKit.Text(e, row, "Keys" + action, Anchor.TopLeft, new Vector2(190, 0), new Vector2(160, 50), "", 19f, TextAlign.MiddleLeft);
            pads[i] = UiKit.Text(e, row, "Pads" + action, Anchor.TopLeft, new Vector2(340, 0), new Vector2(106, 50), "", 16f, TextAlign.MiddleLeft);
            pads[i].Color = new Color(0.75f, 0.8f, 0.87f);
            // action is declared inside the loop, so each button keeps its own; capturing i would
            // leave them all with the final count.
            var change = UiKit.Button(e, row, "Rebind" + action, "CHANGE", Anchor.TopLeft, new Vector2(452, 4), new Vector2(104, 42), UiKit.Blue, () => controls.Rebind(action));
            UiKit.CaptionOf(change).FontSize = 17f;
            change.FocusFirst = i == 0;
        }
        controls.Keys = keys;
        controls.Pads = pads;
        UiKit.Button(e, card, "ResetControls", "RESET ALL", Anchor.BottomCentre, new Vector2(-130, -24), new Vector2(220, 58), UiKit.Amber, controls.ResetAll);
        UiKit.Button(e, card, "CloseControls", "DONE", Anchor.BottomCentre, new Vector2(130, -24), new Vector2(220, 58), UiKit.Green, () => panel.SetActive(false));
        panel.SetActive(false);
        return controls;
    }
}
