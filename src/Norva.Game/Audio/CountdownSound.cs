using Norva.Game.Gameplay;

namespace Norva.Game.Audio;

/// <summary>
/// A tick for each of the level's last ten seconds, a higher one for the last three, on the
/// level timer's own sound source; silent once the level has ended or the clock is frozen.
/// </summary>
public sealed class CountdownSound : Component
{
    public TimeController Timer = null!;
    public int From = 10;
    private int _last = int.MaxValue;
    private AudioSource _source = null!;

    protected override void Awake() => _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    protected override void Update()
    {
        float left = Timer.timeToCompleteLevel;
        if (TimeController.isTimeOver || TimeController.parktest || TimeController.isGamePaused || left <= 0f)
        {
            return;
        }
        int second = (int)MathF.Ceiling(left);
        if (second <= From && second < _last)
        {
            _source.PlayOneShot(SoundLibrary.Get(second <= 3 ? SoundNames.CountdownLast : SoundNames.CountdownTick));
        }
        _last = second;
    }
}
