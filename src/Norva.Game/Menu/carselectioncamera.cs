#pragma warning disable CS8981 // the camera's class name is lower case on purpose
namespace Norva.Game.Menu;

/// <summary>A camera parked on the first car of a shared car list, facing a target.</summary>
public sealed class carselectioncamera : Component
{
    public Transform target = null!;

    /// <summary>Shared by every instance; a scene that uses this camera fills it (two cars or more) before the camera is created.</summary>
    public static GameObject[] Cars = [];

    public static Transform previous = null!;

    protected override void Awake() => previous = Cars[0].Transform;

    protected override void Start() => Log.Write(target.GameObject.Name);

    protected override void LateUpdate()
    {
        Transform.Position = previous.Position;
        Transform.LookAt(target);
    }
}
