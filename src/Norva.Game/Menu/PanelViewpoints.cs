namespace Norva.Game.Menu;

/// <summary>
/// Moves the chain camera to the viewpoint of the panel on show: panel i of <see cref="Panels"/>
/// is viewpoint i, one glide step a frame until the camera's index matches.
/// </summary>
public sealed class PanelViewpoints : Component
{
    public smothlyfollowcam Glide = null!;
    public GameObject[] Panels = [];

    // Switched back on (from the main menu), the camera stands on its viewpoint at once.
    protected override void OnEnable()
    {
        var view = Glide.Cars[Glide.CurrentActiveCarIndex].Transform;
        Glide.Transform.Position = view.Position;
        Glide.Transform.Rotation = view.Rotation;
    }

    protected override void LateUpdate()
    {
        int shown = Array.FindIndex(Panels, p => p.ActiveInHierarchy);
        if (shown < 0 || shown == Glide.CurrentActiveCarIndex)
        {
            return;
        }
        if (shown > Glide.CurrentActiveCarIndex)
        {
            Glide.next();
        }
        else
        {
            Glide.previous();
        }
    }
}
