namespace Norva.Game.Scenes.Dev;

/// <summary>Sweeps the demo's fills and fades its group, so their drawing can be watched.</summary>
public sealed class DemoPulse : Component
{
    public Image? Bar { get; set; }

    public Image? Ring { get; set; }

    public CanvasGroup? Group { get; set; }

    /// <summary>Seconds for one full sweep.</summary>
    public float Period { get; set; } = 4f;

    protected override void Update()
    {
        float phase = Time.Time / Period % 1f;
        // Up and back down, so the fills shrink as well as grow.
        float wave = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
        if (Bar is not null)
        {
            Bar.FillAmount = wave;
        }
        if (Ring is not null)
        {
            Ring.FillAmount = phase;
        }
        if (Group is not null)
        {
            Group.Alpha = 0.15f + 0.85f * wave;
        }
    }
}
