namespace Norva.Game.Core;

/// <summary>
/// Every key the game keeps in the preference store, spelled exactly as stored. Keys are
/// case-sensitive: "Level" and "level" are different keys.
/// </summary>
public static class PrefKeys
{
    /// <summary>Text: the mode chosen in the menu ("Wash", "Stunt" or "Parking").</summary>
    public const string Mode = "Mode";

    /// <summary>Text (an integer from the profile menu): the number of the level to play.</summary>
    public const string Level = "Level";

    /// <summary>Prefix of the wash list's unlock keys ("Level" + n holds "unlocked").</summary>
    public const string WashLevelPrefix = "Level";

    /// <summary>Prefix of the stunt list's unlock keys.</summary>
    public const string StuntLevelPrefix = "StuntLevel";

    /// <summary>Prefix of the parking list's unlock keys.</summary>
    public const string ParkLevelPrefix = "ParkLevel";

    /// <summary>Integer: index of the chosen car in every car list.</summary>
    public const string SelectedVehicle = "SelectedVehicle";

    /// <summary>Prefix of the showroom's bought-car keys ("Vehicle" + n holds "Unlocked").</summary>
    public const string VehiclePrefix = "Vehicle";

    /// <summary>Integer: the coin balance.</summary>
    public const string Score = "Score";

    /// <summary>Text: "On" when sound is on, "off" otherwise.</summary>
    public const string Audio = "Audio";

    /// <summary>Integer 0..100: the music volume in percent (absent: 100).</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Integer 0..100: the volume of the car, the stations and the coins in percent (absent: 100).</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>Integer 0..100: the volume of clicks, chimes and stings in percent (absent: 100).</summary>
    public const string InterfaceVolume = "InterfaceVolume";

    /// <summary>Text: "On" once the first-start defaults are stored.</summary>
    public const string Start = "Start";

    /// <summary>Integer: 1 after the first menu start.</summary>
    public const string OnStart = "onstart";

    /// <summary>Text: "no" skips the hold-to-start screen on the next menu start, "Yes" shows it.</summary>
    public const string Hold = "Hold";

    /// <summary>Text: "true" once the privacy notice was accepted.</summary>
    public const string Privacy = "privacy";

    /// <summary>Integer: 1 once a profile has been saved.</summary>
    public const string IsGameStart = "isGameStart";

    /// <summary>Text: the player's name.</summary>
    public const string PlayerName = "Player_name";

    /// <summary>Integer: index into the profile's gender texts and pictures.</summary>
    public const string Gender = "Gender";

    /// <summary>Integer: the car chosen in the profile menu's car selection.</summary>
    public const string CurrentPlayerSelect = "CurrentPlayerSelect";

    /// <summary>Prefix of the profile menu's owned-car keys ("car" + n holds 1).</summary>
    public const string ProfileCarPrefix = "car";

    /// <summary>Prefix of the garage's body colour keys.</summary>
    public const string CarBodyColorPrefix = "carBodyClr";

    /// <summary>Prefix of the garage's mirror colour keys.</summary>
    public const string CarMirrorColorPrefix = "carMirrorClr";

    /// <summary>Prefix of the player's bindings ("Binding.Throttle" holds "I,Up|"); absent for an action at its default.</summary>
    public const string BindingPrefix = "Binding.";

    /// <summary>Text read only by the loader's reset step.</summary>
    public const string Loader = "Loader";

    // Values stored under the keys above.
    public const string ModeWash = "Wash";
    public const string ModeStunt = "Stunt";
    public const string ModeParking = "Parking";
    public const string Unlocked = "unlocked";
    public const string VehicleUnlocked = "Unlocked";
    public const string AudioOn = "On";
    public const string AudioOff = "off";
    public const string StartDone = "On";
    public const string HoldNo = "no";
    public const string HoldYes = "Yes";
    public const string PrivacyAccepted = "true";

    /// <summary>A key built from a prefix and a number in plain decimal: ("StuntLevel", 10) is StuntLevel10.</summary>
    public static string Numbered(string prefix, int n) =>
        prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
