namespace Norva.Game.Modes.Stunt;

/// <summary>
/// On a stunt level's root (tagged "level"): the route's checkpoints, shown one at a time. Each
/// <see cref="StuntCounter"/> advances the shared count and calls <see cref="updatecheckpoint"/>,
/// which shows the next checkpoint and hides the one just passed.
/// </summary>
public sealed class CheckpointController : Component
{
    public GameObject[] checkpoints = [];

    /// <summary>Checkpoints passed in the current level.</summary>
    public static int currentcheckpoint;

    public AudioClip? checkpointsound;
#pragma warning disable CS0169, IDE0051 // declared with the controller's state; nothing uses it
    private float digitalspeedvelo;
#pragma warning restore CS0169, IDE0051
    public int score;
    public int Target;

    /// <summary>Raised on any frame in which <see cref="score"/> reaches <see cref="Target"/>; nothing reads it.</summary>
    public static bool targetdone;

    public int currentlevel;
    public Label? scoreText;

    protected override void Start()
    {
        targetdone = false;
        StuntCounter.a = 0;
        score = 0;
        currentcheckpoint = 0;
        checkpoints[0].SetActive(true);
    }

    protected override void Update()
    {
        if (score >= Target)
        {
            targetdone = true;
        }
    }

    public void updatecheckpoint()
    {
        int n = checkpoints.Length;
        int c = currentcheckpoint;
        if (c < 1)
        {
            // There is no checkpoint before the first to hide.
            Log.Error($"updatecheckpoint on {GameObject.Name} with no checkpoint passed; nothing changes");
            return;
        }
        if (c < n)
        {
            checkpoints[c].SetActive(true);
            checkpoints[c - 1].SetActive(false);
        }
        else if (c == n)
        {
            Log.Write(StuntNames.ChainDoneLogLine);
        }
    }
}
