namespace Norva.Game.Core;

/// <summary>
/// Tells the player, without stopping play, when their progress cannot be saved (a read-only
/// or full disk, a data folder replaced by a file) and when saving works again. The store
/// keeps every value in memory and retries on its own; this only shows what it reports.
/// Lives on a canvas that survives scene loads, above every other canvas, and lets every
/// click through to what lies below.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Failing = "Progress is not being saved";
    public const string FailingHint = "Play goes on; the game saves again as soon as it can.";
    public const string StoppedHint = "Play goes on, unsaved; restart the game to save again.";
    public const string Recovered = "Progress is saved again";

    /// <summary>Seconds of real time the all-clear stays up.</summary>
    public float RecoveredSeconds = 5f;

    /// <summary>The card shown while the notice is up.</summary>
    public GameObject Card = null!;

    public Label Title = null!;

    public Label Detail = null!;

    public Image Backdrop = null!;

    public Color FailingColor = new(0.62f, 0.16f, 0.14f, 0.92f);

    public Color RecoveredColor = new(0.12f, 0.45f, 0.24f, 0.92f);

    private const int DetailLength = 110;

    private string? _shownProblem;
    private float _clearFor;

    protected override void Update()
    {
        var problem = Prefs.SaveProblem;
        if (problem is not null)
        {
            if (problem != _shownProblem || !Card.ActiveSelf)
            {
                _shownProblem = problem;
                Title.Text = Failing;
                Detail.Text = $"{Shorten(problem)}\n{(Prefs.SavesStopped ? StoppedHint : FailingHint)}";
                Backdrop.Color = FailingColor;
                Card.SetActive(true);
            }
            _clearFor = RecoveredSeconds;
            return;
        }
        if (_shownProblem is not null)
        {
            // Saves work again: say so for a moment, whatever the time scale.
            _shownProblem = null;
            Title.Text = Recovered;
            Detail.Text = "Everything played meanwhile is on disk.";
            Backdrop.Color = RecoveredColor;
            _clearFor = RecoveredSeconds;
        }
        if (Card.ActiveSelf)
        {
            _clearFor -= Time.UnscaledDeltaTime;
            if (_clearFor <= 0f)
            {
                Card.SetActive(false);
            }
        }
    }

    // Long paths are cut in the middle: the start says what failed, the end says why.
    private static string Shorten(string text) =>
        text.Length <= DetailLength ? text : text[..(DetailLength / 2 - 2)] + "..." + text[^(DetailLength / 2 - 1)..];
}
