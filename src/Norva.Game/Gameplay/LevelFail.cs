using Norva.Game.Core;

namespace Norva.Game.Gameplay;

/// <summary>
/// Fails the level when the car touches an obstacle volume tagged "hardals". It sits on the
/// player car, so the entering collider it hears is the obstacle's.
/// </summary>
public sealed class LevelFail : Component
{
    public GameObject Failed = null!;
    public GameObject Controls = null!;

    /// <summary>One failure per scene, whichever obstacle caused it.</summary>
    public static bool fail;

    protected override void Start() => fail = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Hardals) && !fail)
        {
            Controls.SetActive(false);
            Failed.SetActive(true);
            fail = true;
        }
    }
}
