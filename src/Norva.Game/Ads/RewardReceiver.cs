namespace Norva.Game.Ads;

/// <summary>
/// A rewarded-ad placement: its button asks the manager for a rewarded ad, and while its
/// object is enabled it is the one receiver the manager tells about a reward. It tells the
/// types "coins" and "cash" apart and grants nothing: a reward arrives on the ads SDK's own
/// thread, where game state must not be touched.
/// </summary>
public sealed class RewardReceiver : Component
{
    public const string Coins = "coins";
    public const string Cash = "cash";

    private static volatile RewardReceiver? s_registered;
    private long _rewards;

    /// <summary>The reward type this placement's button asks for.</summary>
    public string RewardType = Coins;

    /// <summary>The type stored by the last press, for the reward that follows.</summary>
    public string? PendingType;

    /// <summary>The receiver registered now, if any.</summary>
    public static RewardReceiver? Registered => s_registered;

    /// <summary>Rewards this receiver was told about.</summary>
    public long RewardsReceived => Interlocked.Read(ref _rewards);

    protected override void OnEnable() => s_registered = this;

    protected override void OnDisable()
    {
        if (s_registered == this)
        {
            s_registered = null;
        }
    }

    /// <summary>The placement's button.</summary>
    public void ShowRewardedAd()
    {
        PendingType = RewardType;
        AdsManager.Instance?.ShowAllRewardedAd();
    }

    /// <summary>Told by the manager that a rewarded ad paid (any thread).</summary>
    public void OnReward()
    {
        Interlocked.Increment(ref _rewards);
        switch (PendingType)
        {
            case Coins:
                Log.Write("reward received: coins");
                break;
            case Cash:
                Log.Write("reward received: cash");
                break;
            default:
                Log.Write($"reward received for \"{PendingType}\": nothing to grant");
                break;
        }
    }
}
