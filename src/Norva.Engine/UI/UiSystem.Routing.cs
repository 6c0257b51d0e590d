/*
 * Routes a frame's input to the widgets. BeginFrame lays out the nodes, replays pointer events
 * through Press and Release, then updates hover and the pressed look from the final pointer
 * position. Keys go last, either to the focused input field or to Navigate. The pressed, hovered
 * and focused widgets persist between frames, and SceneUnloaded clears them. Hit tests read the
 * node list, so Layout has to run before them.
 */
namespace Norva.Engine.UI;

public sealed partial class UiSystem
{
    void IEngineSystem.BeginFrame()
    {
        var input = _engine.Input;
        Layout(input.ScreenSize);

        // Presses and releases in the order they came, each where it happened: two clicks
        // inside one frame are two clicks.
        foreach (var e in input.Events)
        {
            if (e.Kind is not (InputEventKind.PointerDown or InputEventKind.PointerUp))
            {
                continue;
            }
            var at = HitTest(e.Position, out _);
            // A handler run for an earlier event may have disabled the pressed widget; dropping it
            // before Release means it gets neither a release nor a click.
            DropPressedIfGone();
            if (e.Kind == InputEventKind.PointerDown)
            {
                Press(at);
            }
            else
            {
                Release(at);
            }
            // A click may open a panel or hide this one: the next event meets the new layout.
            Layout(input.ScreenSize);
        }

        var hit = HitTest(input.PointerPosition, out var over);
        PointerOver = over;
        SetHovered(hit);
        DropPressedIfGone();
        if (_pressed is not null)
        {
            // Only the look changes when the pointer slides off: _pressed is kept, so sliding back
            // while still held shows the widget pressed again.
            _pressed.IsPressed = input.PointerHeld && hit == _pressed;
        }

        if (FocusedInput is { } f && (!f.IsActiveAndEnabled || !f.IsInteractable))
        {
            Focus(null);
        }
        if (FocusedInput is { } field)
        {
            // Editing and navigation exclude each other, so arrows move the caret without also
            // moving the focus.
            Guard(field, "edit", f => EditText((InputField)f, input));
        }
        else
        {
            Navigate(input);
        }
    }

    private void DropPressedIfGone()
    {
        if (_pressed is not null && (!_pressed.IsActiveAndEnabled || !_pressed.IsInteractable))
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }
    }

    private void SetHovered(Selectable? hit)
    {
        if (_hovered == hit)
        {
            return;
        }
        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }
        _hovered = hit;
        if (hit is not null)
        {
            hit.IsHovered = true;
        }
    }

    private void Press(Selectable? hit)
    {
        // Two presses can arrive without a release between them, and the first widget must not
        // stay pressed.
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
        }
        _pressed = hit;
        if (hit is null)
        {
            // A press on nothing (or on a blocking panel) ends editing.
            Focus(null);
            return;
        }
        hit.IsPressed = true;
        switch (hit)
        {
            case InputField field:
                CurrentSelected = field.GameObject;
                Focus(field);
                break;
            case Toggle toggle:
                Focus(null);
                CurrentSelected = toggle.GameObject;
                // A toggle acts on the press, not the release, and Clicked is raised before the
                // value flips, so its listeners still see the old state.
                Clicked?.Invoke(toggle);
                Guard(toggle, "value change", static t => ((Toggle)t).IsOn = !((Toggle)t).IsOn);
                break;
            case Button b:
                Focus(null);
                Guard(b, "press", static x => ((Button)x).OnDown.Invoke());
                break;
            default:
                Focus(null);
                break;
        }
    }

    private void Release(Selectable? hit)
    {
        // The field is cleared before any handler runs, so the press is already over when OnUp or
        // the click is called.
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null)
        {
            return;
        }
        pressed.IsPressed = false;
        if (pressed is Button button)
        {
            // OnUp follows wherever the pointer is let go, but a click needs the release on the
            // same button: press A, slide to B, and A gets OnUp only, while B gets nothing.
            Guard(button, "release", static x => ((Button)x).OnUp.Invoke());
            if (hit == button)
            {
                Click(button);
            }
        }
    }

    private static void EditText(InputField field, InputState input)
    {
        // In the order typed: "ab", Backspace, "c" is "ac" even inside one frame.
        foreach (var e in input.Events)
        {
            if (e.Kind == InputEventKind.Char)
            {
                // Control characters are not inserted as text; Backspace and Enter take effect
                // through their KeyDown events below.
                if (!char.IsControl(e.Char))
                {
                    field.Insert(e.Char);
                }
                continue;
            }
            if (e.Kind != InputEventKind.KeyDown)
            {
                continue;
            }
            switch (e.Key)
            {
                case Key.Backspace:
                    field.DeleteBeforeCaret();
                    break;
                case Key.Left:
                    // Both arrow cases keep the caret between 0 and the text length, so pressing
                    // Left at 0 stays at 0.
                    field.CaretPosition = Math.Max(0, field.CaretPosition - 1);
                    break;
                case Key.Right:
                    field.CaretPosition = Math.Min(field.Text.Length, field.CaretPosition + 1);
                    break;
                case Key.Enter:
                    field.Engine.UI.Focus(null);
                    // Enter ends editing at once, so characters later in the same frame are not
                    // inserted.
                    return;
            }
        }
    }

    void IEngineSystem.SceneUnloaded()
    {
        // Widgets that survive the load (kept across scenes) must not stay focused or pressed.
        if (FocusedInput is not null)
        {
            // The flags live on the widgets themselves, so they are lowered before the references
            // to them are dropped below.
            FocusedInput.IsFocused = false;
        }
        if (_hovered is not null)
        {
            _hovered.IsHovered = false;
        }
        if (_pressed is not null)
        {
            _pressed.IsPressed = false;
        }
        CurrentSelected = null;
        FocusedInput = null;
        ResetNavigation();
        _hovered = null;
        _pressed = null;
        PointerOver = null;
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _nodes.Clear();
        // Forces the next Layout to rebuild the emptied node list, even if the window size and
        // version counters still match.
        _laidOut = false;
    }
}
