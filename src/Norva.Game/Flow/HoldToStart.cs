using System.Collections;
using Norva.Game.Core;

namespace Norva.Game.Flow;

/// <summary>
/// The menu's hold-to-start screen: pressing the hold button empties its picture and then opens
/// <see cref="LoadingScreen"/>. Coming home from a gameplay scene skips it once.
/// </summary>
public sealed class HoldToStart : Component
{
    public Image img = null!;
    public float i = 1f;
    public CanvasGroup start = null!;
    public GameObject LoadingScreen = null!;

    // A support reset: "Loader" = "no" brings back the hold screen and the first car. It runs as
    // the scene wakes, before any start, so the showroom starts on the car the store now holds.
    protected override void Awake()
    {
        if (Prefs.GetString(PrefKeys.Loader) == PrefKeys.HoldNo)
        {
            Prefs.SetString(PrefKeys.Hold, PrefKeys.HoldYes);
            Prefs.SetString(PrefKeys.Loader, PrefKeys.HoldYes);
            Prefs.SetInt(PrefKeys.SelectedVehicle, 0);
            Log.Write("hold: Loader was \"no\": hold screen and first car restored");
        }
    }

    protected override void Start()
    {
        if (Prefs.GetString(PrefKeys.Hold) == PrefKeys.HoldNo)
        {
            LoadingScreen.SetActive(true);
            Prefs.SetString(PrefKeys.Hold, PrefKeys.HoldYes);
            GameObject.SetActive(false);
        }
        i = 1f;
    }

    /// <summary>Bound to the press of the hold button; every press runs its own emptying.</summary>
    public void Down() => StartSequence(Empty());

    /// <summary>Bound to the release: letting go neither stops nor undoes the emptying.</summary>
    public void UP()
    {
    }

    private IEnumerator Empty()
    {
        while (img.FillAmount > 0f)
        {
            i -= 0.02f;
            start.Alpha = i;
            img.FillAmount = i;
            yield return new WaitSeconds(0.01f);
        }
        LoadingScreen.SetActive(true);
        GameObject.SetActive(false);
    }
}
