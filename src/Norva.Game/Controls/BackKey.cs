namespace Norva.Game.Controls;

/// <summary>
/// The back key as the game reads it: Escape, the pad's Back button, or whatever Back is bound to.
/// While a text field is being typed in, only the first two count: a bound key there is a letter
/// or the field's Backspace.
/// </summary>
public static class BackKey
{
    public static bool Pressed(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = engine.Input;
        return engine.UI.FocusedInput is null ? input.BackPressed : input.PlatformBackPressed;
    }

    /// <summary>
    /// The ad manager reads the back key for every scene once it exists (it asks each scene to
    /// step back, then asks to quit); a scene's own reader stands in only where there is none.
    /// </summary>
    public static bool PressedWithoutReader(GameEngine engine) =>
        Pressed(engine) && engine.FindObjectOfType<Norva.Game.Ads.AdsManager>() is null;
}
