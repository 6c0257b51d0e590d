namespace Norva.Engine.UI;

/// <summary>A drawn widget: colour and whether it takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The frame a window last drew this graphic (-1 before any): pictures redrawn by code skip the work while nothing shows them.</summary>
    public int LastDrawnFrame { get; internal set; } = -1;
}

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A picture or a coloured rectangle; filled images show only <see cref="FillAmount"/> of it.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Texture? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Always between 0 and 1: values outside are clamped, NaN reads as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Corner rounding in reference pixels, for friendlier buttons and panels.</summary>
    public float CornerRadius { get; set; }
}

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label.</summary>
public sealed class Label : Graphic
{
    public string Text { get; set; } = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    public bool Wrap { get; set; } = true;

    /// <summary>Dark outline behind the glyphs, for text over the 3D view.</summary>
    public bool Outline { get; set; }
}

/// <summary>A widget the pointer can use; its look follows its state.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    private Graphic? _targetGraphic;

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set => SetLayout(ref _targetGraphic, value);
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Where keyboard and gamepad focus lands first when a panel opens.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>
    /// Where Down goes from here while that widget is reachable (a row of choices to the panel's
    /// main button); otherwise Down goes to the nearest widget below.
    /// </summary>
    public Selectable? DownTo { get; set; }

    /// <summary>The pointer is over it this frame (set by the UI system).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer (set by the UI system).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>No enabled canvas group on this object or above switches interaction off.</summary>
    public bool GroupsAllowInteraction
    {
        get
        {
            for (var o = GameObject; o is not null; o = o.Parent)
            {
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is CanvasGroup { Enabled: true, Interactable: false })
                    {
                        return false;
                    }
                }
            }
            return true;
        }
    }

    /// <summary>Takes the pointer: interactable itself, enabled, on an active object, and not switched off by a canvas group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && GroupsAllowInteraction;

    /// <summary>Tint for the current state, multiplied into the target graphic's colour when drawn.</summary>
    public Color StateTint => TintFor(Interactable && GroupsAllowInteraction);

    internal Color TintFor(bool interactable) =>
        !interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}

/// <summary>Calls its bound operations once per press-and-release on it, and becomes the selected element.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The pointer went down on it (press-and-hold controls listen here).</summary>
    public UiEvent OnDown { get; } = new();

    /// <summary>The pointer that went down on it was let go, wherever it is now.</summary>
    public UiEvent OnUp { get; } = new();
}

/// <summary>An on/off switch; changing the value calls its bound operations with the new value.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public Graphic? Checkmark { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            if (Checkmark is not null)
            {
                Checkmark.Enabled = value;
            }
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without calling the bound operations (scene set-up).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark is not null)
        {
            Checkmark.Enabled = value;
        }
    }
}

/// <summary>A one-line text box typed into with the keyboard while focused.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    private Label? _textComponent;

    public Label? TextComponent
    {
        get => _textComponent;
        set => SetLayout(ref _textComponent, value);
    }

    private Label? _placeholder;

    public Label? Placeholder
    {
        get => _placeholder;
        set => SetLayout(ref _placeholder, value);
    }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    private int _caret;

    /// <summary>Characters before the caret, always within the text.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public bool IsFocused { get; internal set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
            {
                v = v[..CharacterLimit];
            }
            if (v == _text)
            {
                return;
            }
            _text = v;
            _caret = Math.Min(_caret, _text.Length);
            if (TextComponent is not null)
            {
                TextComponent.Text = _text;
            }
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Types one character at the caret, unless the character limit is reached.</summary>
    public bool Insert(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
        {
            return false;
        }
        int at = _caret;
        Text = _text.Insert(at, c.ToString());
        _caret = Math.Min(at + 1, _text.Length);
        return true;
    }

    /// <summary>Removes the character before the caret (Backspace).</summary>
    public bool DeleteBeforeCaret()
    {
        if (_caret == 0 || _text.Length == 0)
        {
            return false;
        }
        int at = _caret;
        Text = _text.Remove(at - 1, 1);
        _caret = at - 1;
        return true;
    }
}
