using System.Globalization;
using Norva.Game.Core;

namespace Norva.Game.Gameplay;

/// <summary>What the finish zones do on completion after freezing the car: panel, coins, next level's key.</summary>
internal static class LevelCompletion
{
    public const string WashSeries = PrefKeys.WashLevelPrefix;
    public const string StuntSeries = PrefKeys.StuntLevelPrefix;

    public const int Reward = 100;

    public static void Pay(GameEngine engine, string series)
    {
        var ui = engine.FindWithTag(Tags.Ui) ?? throw new InvalidOperationException($"no active object tagged {Tags.Ui}");
        ui.GetChild(Names.LevelCompleteChild).SetActive(true);
        var prefs = engine.Prefs;
        Coins.For(prefs).Add(Reward);
        var text = prefs.GetString(PrefKeys.Level);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
        {
            prefs.SetString(PrefKeys.Numbered(series, level + 1), PrefKeys.Unlocked);
        }
        else
        {
            // The coins are kept; only the unlock needs a level number.
            engine.Log.Error($"level complete, but the stored level \"{text}\" is not a number: no level unlocked");
        }
        TimeController.parktest = true;
    }
}
