#pragma warning disable CS8981 // the component's class name is lower case on purpose
using System.Collections;
using System.Globalization;
using Norva.Game.Audio;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Modes.Wash;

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

    /// <summary>
    /// How long the deduction text stays up from the moment it shows: the check itself still
    /// comes 1 s in, but a player at the wheel needs longer to read what cost them the coins.
    /// </summary>
    public const float DeductTextSeconds = 3f;

    private float _deductTextUntil;
    private AudioSource? _deductSound;

    protected override void Awake()
    {
        // The deduction's sound, heard wherever the camera is (an interface sound, as the stings).
        var o = Engine.Create("DeductSound", GameObject);
        _deductSound = o.AddComponent<AudioSource>();
        _deductSound.Bus = AudioBus.Interface;
        _deductSound.Clip = SoundLibrary.Get(SoundNames.CoinsLost);
    }

    protected override void Start()
    {
        leftcheckIndicator = false;
        rightcheckindicator = false;
        offcheck = true;
        _stopShowing ??= Coins.For(Engine).Show(SCORE);
    }

    // The balance shows from the first frame and follows every change until the car goes.
    private Action? _stopShowing;

    protected override void OnDestroy() => _stopShowing?.Invoke();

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
            Coins.For(Engine).Add(100);
        }
        leftcheckIndicator = false;
        rightcheckindicator = false;
    }

    private IEnumerator Offindicator1()
    {
        textDeduct.SetActive(true);
        _deductTextUntil = Time.Time + DeductTextSeconds;
        StartSequence(HideDeductText());
        yield return new WaitSeconds(1f);
        if (!offcheck)
        {
            yield break;
        }
        var coins = Coins.For(Engine);
        if (coins.Balance > 0)
        {
            Log.Write(coins.Add(-100).ToString(CultureInfo.InvariantCulture));
            _deductSound?.Play();
        }
        offcheck = false;
        StartSequence(offchecktrue());
    }

    // A later deduction that showed the text again keeps it up for its own full time.
    private IEnumerator HideDeductText()
    {
        yield return new WaitSeconds(DeductTextSeconds);
        if (Time.Time >= _deductTextUntil - 1e-4f)
        {
            textDeduct.SetActive(false);
        }
    }

    private IEnumerator offchecktrue()
    {
        yield return new WaitSeconds(1f);
        offcheck = true;
    }
}
