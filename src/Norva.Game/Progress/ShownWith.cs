namespace Norva.Game.Progress;

/// <summary>Shows <see cref="Target"/> exactly while <see cref="Source"/> is shown (it sits on a parent of both).</summary>
public sealed class ShownWith : Component
{
    public GameObject Source = null!;
    public GameObject Target = null!;

    protected override void LateUpdate()
    {
        if (Target.ActiveSelf != Source.ActiveSelf)
        {
            Target.SetActive(Source.ActiveSelf);
        }
    }
}
