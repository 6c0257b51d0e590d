namespace Norva.Engine;

/// <summary>Plays one looping clip on game time while enabled; disabling stops it where it is.</summary>
public sealed class Animation : Component
{
    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float PlayTime { get; private set; }

    public bool IsPlaying => IsActiveAndEnabled && Clip is not null;

    protected internal override void OnEnable() => PlayTime = 0f;

    protected internal override void Update()
    {
        if (Clip is null)
        {
            return;
        }
        PlayTime += Time.DeltaTime * Speed;
        Clip.Apply(GameObject, PlayTime);
    }
}
