namespace Norva.Game.Gameplay;

/// <summary>A street lamp's head: glowing and lighting the road below it while lit, dark by day.</summary>
public sealed class StreetLamp : Component
{
    public Light Glow = null!;
    public MeshRenderer Head = null!;
    public Color LitEmission = Color.FromHex("#FFD98A");

    private bool _lit;

    public bool Lit
    {
        get => _lit;
        set
        {
            _lit = value;
            Glow.Enabled = value;
            // The heads share one material, so the whole town's lamps switch together.
            if (Head.Material is { } m)
            {
                m.Emission = value ? LitEmission : Color.Black;
            }
        }
    }
}
