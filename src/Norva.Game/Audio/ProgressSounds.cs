using Norva.Game.Ads;
using Norva.Game.Core;

namespace Norva.Game.Audio;

/// <summary>
/// The sound of progress that is stored rather than seen: a car bought (its key turns
/// "Unlocked"), a level opened (its key turns "unlocked", a moment after the level's own sting),
/// and a rewarded ad's payout. It listens to the store and the reward receiver, so it hears
/// whichever screen or rule made the change.
/// </summary>
public sealed class ProgressSounds : Component
{
    /// <summary>Seconds after a level is opened before its chime, so the level-complete sting is heard first.</summary>
    public float UnlockDelay = 1.2f;

    private AudioSource _source = null!;
    private PreferenceStore? _prefs;
    private float _unlockAt = float.PositiveInfinity;
    private RewardReceiver? _receiver;
    private long _rewards;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.Bus = AudioBus.Interface;
    }

    protected override void OnEnable()
    {
        _prefs = Engine.Prefs;
        _prefs.KeyChanged += OnChanged;
        _receiver = RewardReceiver.Registered;
        _rewards = _receiver?.RewardsReceived ?? 0;
    }

    protected override void OnDisable()
    {
        if (_prefs is not null)
        {
            _prefs.KeyChanged -= OnChanged;
            _prefs = null;
        }
    }

    private void OnChanged(string key)
    {
        if (key.StartsWith(PrefKeys.VehiclePrefix, StringComparison.Ordinal) && Prefs.GetString(key) == PrefKeys.VehicleUnlocked)
        {
            _source.PlayOneShot(SoundLibrary.Get(SoundNames.Purchase));
        }
        else if (Prefs.GetString(key) == PrefKeys.Unlocked)
        {
            _unlockAt = Time.UnscaledTime + UnlockDelay;
        }
    }

    protected override void Update()
    {
        if (Time.UnscaledTime >= _unlockAt)
        {
            _unlockAt = float.PositiveInfinity;
            _source.PlayOneShot(SoundLibrary.Get(SoundNames.Unlock));
        }
        // The payout is counted on the ads SDK's thread; it is heard here, on the game's.
        var receiver = RewardReceiver.Registered;
        long rewards = receiver?.RewardsReceived ?? 0;
        if (ReferenceEquals(receiver, _receiver) && rewards > _rewards)
        {
            _source.PlayOneShot(SoundLibrary.Get(SoundNames.Reward));
        }
        (_receiver, _rewards) = (receiver, rewards);
    }
}
