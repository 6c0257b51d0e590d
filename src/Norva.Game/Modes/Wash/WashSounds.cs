using Norva.Game.Audio;
using Norva.Game.Gameplay;
using Norva.Game.Scenes;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// The car-service stations' sounds, each tied to what the station shows: the jets while water
/// runs in the bay, the brushes while any brush turns, a splash as the car comes out of the mud,
/// the pump while the fuel gauge fills, the wrench while the tyre shop works, and the parking
/// fill's tone and chime. World sounds are placed at their station.
/// </summary>
internal static class WashSounds
{
    // The soap roller that runs with the first jets is heard under the water; these are the brushes.
    private static readonly HashSet<string> s_brushes = new(StringComparer.Ordinal)
    {
        WashNames.Box001, WashNames.Box002, WashNames.SideBrushes, WashNames.Clean3,
    };

    public static void Fit(GameObject bayStation, GameObject[] water, GameObject pump, GameObject shopService, GameObject shop, Image parkFill, GameObject hud, GameObject[] cars)
    {
        SoundCue.Add(bayStation, SoundNames.WaterJets, () => Array.Exists(water, w => w.ActiveInHierarchy), volume: 0.8f);

        // The bay's rollers and side brushes turn by animation, the cleaners by rotaters.
        var turning = new List<Func<bool>>();
        foreach (var a in bayStation.GetComponentsInChildren<Animation>(includeInactive: true))
        {
            if (s_brushes.Contains(a.GameObject.Name))
            {
                turning.Add(() => a.IsActiveAndEnabled);
            }
        }
        foreach (var r in bayStation.GetComponentsInChildren<rotater>(includeInactive: true))
        {
            turning.Add(() => r.IsActiveAndEnabled);
        }
        SoundCue.Add(bayStation, SoundNames.Brushes, () => turning.Exists(t => t()), volume: 0.8f);

        var washes = cars.Select(c => c.GetComponent<CarWash>()).OfType<CarWash>().ToArray();
        SoundCue.Add(pump, SoundNames.FuelPump, () => Array.Exists(washes, w => w.IsActiveAndEnabled && w.IsRefueling), volume: 0.8f);
        SoundCue.Add(shop, SoundNames.Wrench, () => shopService.ActiveInHierarchy, loop: false).RepeatEvery = 2.6f;

        foreach (var wash in washes)
        {
            var body = wash.bodymaterial;
            var mud = wash.mudtexture;
            SoundCue.Add(wash.GameObject, SoundNames.MudSplash, () => body.MainTexture == mud, loop: false, minDistance: 12f);
        }

        GameplaySounds.FitParkingFill(hud, parkFill);
    }
}
