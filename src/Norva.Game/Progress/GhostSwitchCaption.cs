namespace Norva.Game.Progress;

/// <summary>Keeps the switch's caption on what the setting says, whoever changed it.</summary>
public sealed class GhostSwitchCaption : Component
{
    public Label Caption = null!;

    protected override void LateUpdate()
    {
        var text = GhostSwitch.Caption(Prefs);
        if (Caption.Text != text)
        {
            Caption.Text = text;
        }
    }
}
