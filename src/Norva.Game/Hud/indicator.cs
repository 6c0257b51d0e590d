using Norva.Game.Modes.Wash;

#pragma warning disable CS8981 // the component's class name is lower case on purpose
using System.Collections;
using System.Globalization;
using Norva.Game.Core;
using Norva.Game.Gameplay;

namespace Norva.Game.Hud;

/// <summary>
/// On the player car: keeps the coin balance on screen, scores the car's passage through the
/// "use" and "off" check volumes, and counts hits for the level's hit limit.
/// </summary>
public sealed class indicator : Component
{
    public GameObject textUse = null!;
    public GameObject textBonus = null!;
    public GameObject textDeduct = null!;

    /// <summary>Turn flags shared by every indicator; nothing in the game raises them, so "off" volumes deduct.</summary>
    public static bool leftcheckIndicator;
    public static bool rightcheckindicator;

    private bool offcheck;
    public Label SCORE = null!;

    protected override void Start()
    {
        leftcheckIndicator = false;
        rightcheckindicator = false;
        offcheck = true;
    }

    // The score is shown every frame but changes rarely: format it only when it does.
    private int _shownScore;
    private string? _shownText;

    protected override void Update()
    {
        int score = Prefs.GetInt(PrefKeys.Score);
        if (_shownText is null || score != _shownScore)
        {
            _shownScore = score;
            _shownText = score.ToString(CultureInfo.InvariantCulture);
        }
        SCORE.Text = _shownText;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var entered = other.GameObject;
        if (entered.CompareTag(WashNames.UseTag))
        {
            entered.SetActive(false);
            StartSequence(indicatorr());
        }
        if (entered.CompareTag(WashNames.OffTag))
        {
            entered.SetActive(false);
            StartSequence(leftcheckIndicator || rightcheckindicator ? Offindicator() : Offindicator1());
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(Tags.Hit))
        {
            level.hitcount++;
        }
    }

    private IEnumerator indicatorr()
    {
        textUse.SetActive(true);
        yield return new WaitSeconds(1f);
        textUse.SetActive(false);
    }

    private IEnumerator Offindicator()
    {
        textBonus.SetActive(true);
        yield return new WaitSeconds(1f);
        textBonus.SetActive(false);
        if (leftcheckIndicator)
        {
            Prefs.SetInt(PrefKeys.Score, Prefs.GetInt(PrefKeys.Score) + 100);
        }
        leftcheckIndicator = false;
        rightcheckindicator = false;
    }

    private IEnumerator Offindicator1()
    {
        textDeduct.SetActive(true);
        yield return new WaitSeconds(1f);
        textDeduct.SetActive(false);
        if (!offcheck)
        {
            yield break;
        }
        int balance = Prefs.GetInt(PrefKeys.Score);
        if (balance > 0)
        {
            balance -= 100;
            Prefs.SetInt(PrefKeys.Score, balance);
            Log.Write(balance.ToString(CultureInfo.InvariantCulture));
        }
        offcheck = false;
        StartSequence(offchecktrue());
    }

    private IEnumerator offchecktrue()
    {
        yield return new WaitSeconds(1f);
        offcheck = true;
    }
}
