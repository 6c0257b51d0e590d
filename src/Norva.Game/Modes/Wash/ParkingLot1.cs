/*
 * Trigger entries and exits keep a running wheel share in CFS, which each frame copies to the
 * image, showing FullImage for a partial share and hiding it at none or full.
 */
using Norva.Game.Gameplay;

namespace Norva.Game.Modes.Wash;

/// <summary>A display-only zone: its fill shows a quarter per wheel inside; it completes nothing.</summary>
public sealed class ParkingLot1 : Component
{
    public Image progress = null!;
    public GameObject FullImage = null!;
    private float CFS;
    public bool stay;
    public bool exit;

    protected override void OnTriggerEnter(Collider other) => CFS += WheelCoverage.Change(other);

    protected override void OnTriggerExit(Collider other) => CFS -= WheelCoverage.Change(other);

    protected override void Update()
    {
        progress.FillAmount = CFS;
        if (CFS == 0f)
        {
            FullImage.SetActive(false);
        }
        else if (CFS > 0f)
        {
            FullImage.SetActive(true);
        }
        // Must stay after the check above: with four wheels in, 4 x 0.25 = 1, that check has just
        // shown FullImage and this hides it.
        if (progress.FillAmount == 1f)
        {
            FullImage.SetActive(false);
        }
    }
}
