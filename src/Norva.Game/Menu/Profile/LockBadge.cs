namespace Norva.Game.Menu.Profile;

/// <summary>Shows a padlock over a button while the button cannot be pressed (a locked level).</summary>
public sealed class LockBadge : Component
{
    public Button Target = null!;
    public GameObject Badge = null!;

    protected override void LateUpdate() => Badge.SetActive(!Target.Interactable);
}
