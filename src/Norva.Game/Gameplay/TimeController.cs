using System.Collections;
using System.Globalization;
using Norva.Game.Core;

namespace Norva.Game.Gameplay;

/// <summary>
/// The level's countdown: takes the limit from a per-level table, counts it down on game time,
/// shows minutes and seconds, and on time-out shows the time-over panel and stops the car.
/// </summary>
public sealed class TimeController : Component
{
    public Label timeTM = null!;
    public int[] timeToCompleteLevels = [];
    public float timeToCompleteLevel;
    public GameObject buttonPaused = null!;
    public GameObject? zoomSprite;
    public GameObject player1 = null!;

    /// <summary>The clock can no longer end the level (it did, or the hit limit did).</summary>
    public static bool isTimeOver;

    /// <summary>The countdown is frozen for the rest of the scene.</summary>
    public static bool isGamePaused;

    /// <summary>The level was completed in a parking lot: a time-out does nothing.</summary>
    public static bool parktest;

    /// <summary>Time limit of the trial drive, whatever the level.</summary>
    public const float TrialSeconds = 4000f;

    protected override void Awake()
    {
        isTimeOver = false;
        if (TrialDrive.Raised)
        {
            timeToCompleteLevel = TrialSeconds;
            return;
        }
        int level = LevelNumber.ReadInt(Prefs);
        if (level >= 0 && level < timeToCompleteLevels.Length)
        {
            timeToCompleteLevel = timeToCompleteLevels[level];
        }
    }

    protected override void Start()
    {
        parktest = false;
        isTimeOver = false;
        isGamePaused = false;
        GetComponent<AudioSource>()!.Loop = true;
    }

    protected override void Update()
    {
        float t = timeToCompleteLevel;
        int minutes = (int)(MathF.Abs(t) / 60f);
        int seconds = (int)t % 60;
        if (t >= 0f && !isGamePaused)
        {
            timeToCompleteLevel -= Time.DeltaTime;
        }
        if (timeToCompleteLevel < 0f && !isTimeOver && !parktest)
        {
            isTimeOver = true;
            StartSequence(TimeOver());
            player1.SetActive(false);
        }
        timeTM.Text = Clock(minutes, seconds);
    }

    internal static string Clock(int minutes, int seconds) =>
        minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString(CultureInfo.InvariantCulture);

    private IEnumerator TimeOver()
    {
        yield return new WaitSeconds(0.5f);
        var root = Engine.FindWithTag(Tags.Ui) ?? throw new InvalidOperationException($"no active object tagged {Tags.Ui}");
        root.GetChild(Names.TimeOverChild).SetActive(true);
        FreezePlayer(Engine);
    }

    /// <summary>Makes the player car's body kinematic, which stops it where it is.</summary>
    internal static void FreezePlayer(GameEngine engine)
    {
        var player = engine.FindWithTag(Tags.Player) ?? throw new InvalidOperationException($"no active object tagged {Tags.Player}");
        var body = player.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{player.Name} has no rigid body");
        body.IsKinematic = true;
    }

    public void Pasue()
    {
        isGamePaused = true;
        buttonPaused.SetActive(false);
        zoomSprite?.SetActive(false);
        Time.TimeScale = 0f;
    }
}
