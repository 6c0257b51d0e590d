#pragma warning disable CS8981 // the camera's class name is lower case on purpose
using System.Collections;
using System.Numerics;

namespace Norva.Game.Menu;

/// <summary>A camera that glides between five fixed viewpoints in 1.5 s on <see cref="next"/> and <see cref="previous"/>.</summary>
public sealed class smothlyfollowcam : Component
{
    /// <summary>The viewpoints in order; each carries a (switched-off) camera whose orientation is the view's.</summary>
    public GameObject[] Cars = [];
    public int CurrentActiveCarIndex;
    public Vector3 targetPosition;
    public const float MOVEMENT_TIME = 1.5f;

    public void next() => StartSequence(Glide(forward: true));

    public void previous() => StartSequence(Glide(forward: false));

    private IEnumerator Glide(bool forward)
    {
        var start = Transform.Position;
        if (forward && CurrentActiveCarIndex <= 3)
        {
            CurrentActiveCarIndex++;
        }
        else if (!forward && CurrentActiveCarIndex >= 1)
        {
            CurrentActiveCarIndex--;
        }
        targetPosition = Cars[CurrentActiveCarIndex].Transform.Position;
        float t = 0f;
        while (t <= MOVEMENT_TIME)
        {
            Transform.Position = Vector3.Lerp(start, targetPosition, MathUtil.Clamp01(t / MOVEMENT_TIME));
            var view = Cars[CurrentActiveCarIndex].GetComponent<Camera>() ?? throw new InvalidOperationException($"viewpoint {Cars[CurrentActiveCarIndex].Name} has no camera");
            Transform.Rotation = view.Transform.Rotation;
            t += Time.DeltaTime;
            yield return null;
        }
    }
}
