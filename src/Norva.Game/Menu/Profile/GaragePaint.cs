using System.Globalization;
using Norva.Game.Core;
using Norva.Vehicle;

namespace Norva.Game.Menu.Profile;

/// <summary>
/// How the garage's stored colour indices become paint. Car n of the profile's list is car n of
/// the showroom and of every gameplay scene (the game's car catalogue order), so "carBodyClr"+n
/// and "carMirrorClr"+n paint that model everywhere. Index 0 of each palette is the car's own
/// colour, so a car never painted (key absent) keeps its look and the player can go back to it.
/// </summary>
public static class GaragePaint
{
    public const int Factory = 0;

    /// <summary>Body colours; entry 0 stands for the car's own paint.</summary>
    public static readonly Color[] BodyColours =
    [
        Color.White,
        Color.FromHex("#C81D25"),
        Color.FromHex("#F46036"),
        Color.FromHex("#F6C90E"),
        Color.FromHex("#7BC043"),
        Color.FromHex("#1B998B"),
        Color.FromHex("#2E86DE"),
        Color.FromHex("#1D3557"),
        Color.FromHex("#7D3C98"),
        Color.FromHex("#E84393"),
        Color.FromHex("#F2F2F2"),
        Color.FromHex("#9AA3AD"),
        Color.FromHex("#3D3D42"),
        Color.FromHex("#111113"),
    ];

    /// <summary>Mirror colours; entry 0 stands for the car's own mirrors.</summary>
    public static readonly Color[] MirrorColours =
    [
        Color.White,
        Color.FromHex("#111113"),
        Color.FromHex("#C9CED6"),
        Color.FromHex("#F2F2F2"),
        Color.FromHex("#C81D25"),
        Color.FromHex("#F6C90E"),
        Color.FromHex("#2E86DE"),
        Color.FromHex("#7BC043"),
    ];

    /// <summary>The body colour car <paramref name="car"/> wears: its own paint unless the garage stored another.</summary>
    public static Color Body(PreferenceStore prefs, Log log, int car, CarModel model) =>
        Pick(prefs, log, PrefKeys.CarBodyColorPrefix, car, BodyColours, model.Look.Paint);

    /// <summary>The mirror colour car <paramref name="car"/> wears.</summary>
    public static Color Mirror(PreferenceStore prefs, Log log, int car, CarModel model) =>
        Pick(prefs, log, PrefKeys.CarMirrorColorPrefix, car, MirrorColours, model.Look.Mirror);

    /// <summary>The palette swatch as a player sees it: entry 0 shows the car's own colour.</summary>
    public static Color Swatch(Color[] palette, int index, Color own) => index == Factory ? own : palette[index];

    /// <summary>Paints car <paramref name="index"/> (a car built from the catalogue) with what the garage stored for it.</summary>
    public static void Apply(GameObject car, int index)
    {
        ArgumentNullException.ThrowIfNull(car);
        var controller = car.GetComponent<CarController>() ?? throw new InvalidOperationException($"{car.Name} is not a car");
        var e = car.Engine;
        if (controller.PaintMaterial is { } paint)
        {
            paint.Color = Body(e.Prefs, e.Log, index, controller.Model);
        }
        if (controller.MirrorMaterial is { } mirror)
        {
            mirror.Color = Mirror(e.Prefs, e.Log, index, controller.Model);
        }
    }

    // A damaged store (an index beyond the palette) keeps the car's own colour and says so.
    private static Color Pick(PreferenceStore prefs, Log log, string prefix, int car, Color[] palette, Color own)
    {
        string key = PreferenceStore.NumberedKey(prefix, car);
        int index = prefs.GetInt(key, Factory);
        if (index == Factory)
        {
            return own;
        }
        if (index > 0 && index < palette.Length)
        {
            return palette[index];
        }
        log.Warn($"garage: {key} holds {index.ToString(CultureInfo.InvariantCulture)}, which is not a colour of the palette of {palette.Length.ToString(CultureInfo.InvariantCulture)}; the car keeps its own colour");
        return own;
    }
}
