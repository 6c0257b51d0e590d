namespace Norva.Engine.Animations;

/// <summary>Plays one clip (looping or not, as the clip says) on game time while enabled; enabling starts it from the top, disabling stops it where it is.</summary>
public sealed class Animation : Component
{
    private AnimationClip? _clip;
    private GameObject?[]? _targets;

    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _targets = null;
        }
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds played since it was enabled.</summary>
    public float PlayTime { get; private set; }

    public bool IsPlaying => IsActiveAndEnabled && _clip is not null;

    protected internal override void OnEnable()
    {
        PlayTime = 0f;
        _targets = null;
        Pose();
    }

    protected internal override void Update()
    {
        if (_clip is null)
        {
            return;
        }
        PlayTime += Time.DeltaTime * Speed;
        Pose();
    }

    private void Pose()
    {
        if (_clip is null)
        {
            return;
        }
        _targets ??= _clip.ResolveTargets(GameObject);
        _clip.Apply(_targets, PlayTime);
    }
}
