using Norva.Game.Gameplay;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// The parking target: the fill walks toward the share of wheels inside by 0.01 a frame, and
/// when it reaches full with all four wheels in, the level is complete, unless the clock has
/// already ended it.
/// </summary>
public sealed class ParkingLot : Component
{
    public GameObject controls = null!;
    public Image progress = null!;
    public GameObject FullImage = null!;
    private float CFS;
    public bool stay;
    public bool exit;

    /// <summary>Share of the car's wheels inside, in quarters (read by the HUD and the autopilot).</summary>
    public float Coverage => CFS;

    protected override void OnTriggerEnter(Collider other) => CFS += WheelCoverage.Change(other);

    protected override void OnTriggerExit(Collider other) => CFS -= WheelCoverage.Change(other);

    protected override void Update()
    {
        float fill = progress.FillAmount;
        if (CFS == 0.25f && fill <= 0.25f)
        {
            progress.FillAmount = fill + 0.01f;
        }
        else if (CFS == 0.5f && fill <= 0.5f)
        {
            progress.FillAmount = fill + 0.01f;
        }
        else if (CFS == 0.75f && fill <= 0.75f)
        {
            progress.FillAmount = fill + 0.01f;
        }
        else if (CFS == 1f && fill <= 1f)
        {
            progress.FillAmount = fill + 0.01f;
        }
        else if (CFS == 0.75f && fill >= 0.75f)
        {
            progress.FillAmount = fill - 0.01f;
        }
        else if (CFS == 0.5f && fill >= 0.5f)
        {
            progress.FillAmount = fill - 0.01f;
        }
        else if (CFS == 0.25f && fill >= 0.25f)
        {
            progress.FillAmount = fill - 0.01f;
        }
        else if (CFS == 0f && fill >= 0f)
        {
            progress.FillAmount = fill - 0.01f;
        }

        if (CFS > 0f)
        {
            FullImage.SetActive(true);
        }
        else if (progress.FillAmount == 0f)
        {
            FullImage.SetActive(false);
        }

        if (progress.FillAmount == 1f && !TimeController.isTimeOver)
        {
            Complete();
        }
    }

    private void Complete()
    {
        TimeController.FreezePlayer(Engine);
        controls.SetActive(false);
        FullImage.SetActive(false);
        LevelCompletion.Pay(Engine, LevelCompletion.WashSeries);
        CFS = 0f;
        Log.Write(ParkingNames.CompletedLogLine);
    }
}
