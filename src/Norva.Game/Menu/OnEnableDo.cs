namespace Norva.Game.Menu;

/// <summary>Runs a scene-set step each time its object is enabled (panels that reset on each visit).</summary>
public sealed class OnEnableDo(Action step) : Component
{
    public OnEnableDo()
        : this(() => { })
    {
    }

    protected override void OnEnable() => step();
}
