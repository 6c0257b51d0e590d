namespace Norva.Game.Gameplay;

/// <summary>The town's window glass: shown when it glows (after dark, in the rain), hidden by day.</summary>
public sealed class LitWindows : Component
{
    public GameObject Glass = null!;

    public bool Lit
    {
        get => Glass.ActiveSelf;
        set => Glass.SetActive(value);
    }
}
