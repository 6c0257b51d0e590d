namespace Norva.Game.Menu;

/// <summary>
/// Moves the chain camera to the viewpoint of the panel on show: panel i of <see cref="Panels"/>
/// is viewpoint i, one glide step a frame until the camera's index matches. At rest it keeps the
/// camera on its viewpoint, so a viewpoint framed for the window follows a resize.
/// </summary>
public sealed class PanelViewpoints : Component
{
    public smothlyfollowcam Glide = null!;
    public GameObject[] Panels = [];

    private float _moved = float.NegativeInfinity;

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
        if (shown < 0)
        {
            return;
        }
        if (shown == Glide.CurrentActiveCarIndex)
        {
            if (Time.Time - _moved > smothlyfollowcam.MOVEMENT_TIME + 0.1f)
            {
                var view = Glide.Cars[shown].Transform;
                Glide.Transform.Position = view.Position;
                Glide.Transform.Rotation = view.Rotation;
            }
            return;
        }
        _moved = Time.Time;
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
