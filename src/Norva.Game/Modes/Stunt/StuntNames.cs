namespace Norva.Game.Modes.Stunt;

/// <summary>Texts the stunt components write; their tags and keys are in Core.</summary>
public static class StuntNames
{
    /// <summary>Logged when the last checkpoint of the chain is passed (spelled as the game has always logged it).</summary>
    public const string ChainDoneLogLine = "sucess";

    /// <summary>Coins paid per checkpoint and per coin.</summary>
    public const int Pay = 5;

    /// <summary>Seconds a taken coin's fireworks burn before the coin goes.</summary>
    public const float CoinFadeSeconds = 1f;
}
