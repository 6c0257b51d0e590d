#pragma warning disable CS8981 // the rule's class name is lower case on purpose
using System.Globalization;

namespace Norva.Game.Gameplay;

/// <summary>The hit-limit rule of a level: it fails when the car has collected <see cref="totalHit"/> hits.</summary>
public sealed class level : Component
{
    public int totalHit;
    public GameObject failedPanel = null!;
    public GameObject controls = null!;
    public Label HitText = null!;
    public bool mission;

    /// <summary>Hits collected in the current level.</summary>
    public static int hitcount;

    protected override void Start() => hitcount = 0;

    protected override void Update()
    {
        int remaining = totalHit - hitcount;
        if (remaining > 0 || mission)
        {
            HitText.Text = remaining.ToString(CultureInfo.InvariantCulture);
            return;
        }
        HitText.Text = "0";
        failedPanel.SetActive(true);
        controls.SetActive(false);
        mission = true;
        TimeController.isTimeOver = true;
        TimeController.FreezePlayer(Engine);
    }
}
