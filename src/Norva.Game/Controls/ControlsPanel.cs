namespace Norva.Game.Controls;

/// <summary>
/// The CONTROLS panel: every action with its keys and pad buttons. CHANGE on a row waits for the
/// next key or pad button and binds it to that action (a key another driving or menu action had
/// leaves it); RESET puts every action back. Escape, F3, F11 and the pad's Back button belong to
/// the window and are not taken. While it waits, the panel's own keys do not move the selection.
/// </summary>
public sealed class ControlsPanel : Component
{
    public const string PromptText = "PRESS A KEY";
    public const string PadPromptText = "OR A BUTTON";

    /// <summary>Per action (in <see cref="InputBindings.All"/> order): the keys and the pad buttons shown.</summary>
    public Label[] Keys = [];
    public Label[] Pads = [];

    private InputAction? _waiting;
    private int _since;
    private bool _navigation;
    private int _answeredAt = -1;

    /// <summary>The action waiting for its key, if any.</summary>
    public InputAction? Waiting => _waiting;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Stop();

    public void Rebind(InputAction action)
    {
        if (_waiting is null)
        {
            _navigation = Engine.UI.KeyboardNavigation;
        }
        _waiting = action;
        _since = Time.FrameCount;
        Engine.UI.KeyboardNavigation = false;
        Refresh();
    }

    /// <summary>
    /// The back key over the panel: while it waits the key is the answer (it is taken, nothing
    /// steps back); otherwise it closes the panel. False when the panel is not open.
    /// </summary>
    public bool TakeBack()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return false;
        }
        // The key that answered a wait this frame is not also a back press, whichever reads first.
        if (_waiting is null && _answeredAt != Time.FrameCount)
        {
            GameObject.SetActive(false);
        }
        return true;
    }

    public void ResetAll()
    {
        Stop();
        Engine.Input.Bindings.ResetAll();
        Refresh();
    }

    protected override void Update()
    {
        // The press that started the wait is not the answer.
        if (_waiting is not { } action || Time.FrameCount == _since)
        {
            return;
        }
        foreach (var e in Engine.Input.Events)
        {
            if (e.Kind == InputEventKind.KeyDown && e.Key is not (Key.Escape or Key.F3 or Key.F11 or Key.None))
            {
                Engine.Input.Bindings.BindKey(action, e.Key);
                Log.Write($"controls: {action} on {InputBindings.Describe(e.Key)}");
                _answeredAt = Time.FrameCount;
                Stop();
                return;
            }
            if (e.Kind == InputEventKind.PadDown && e.Pad != PadButton.Back)
            {
                Engine.Input.Bindings.BindPad(action, e.Pad);
                Log.Write($"controls: {action} on {InputBindings.Describe(e.Pad)}");
                _answeredAt = Time.FrameCount;
                Stop();
                return;
            }
        }
    }

    private void Stop()
    {
        if (_waiting is null)
        {
            return;
        }
        _waiting = null;
        Engine.UI.KeyboardNavigation = _navigation;
        Refresh();
    }

    private void Refresh()
    {
        var bindings = Engine.Input.Bindings;
        for (int i = 0; i < Keys.Length; i++)
        {
            var action = InputBindings.All[i];
            Keys[i].Text = _waiting == action ? PromptText : Or(bindings.KeysText(action));
            Pads[i].Text = _waiting == action ? PadPromptText : Or(bindings.PadsText(action));
        }
    }

    private static string Or(string text) => text.Length == 0 ? "-" : text;
}
