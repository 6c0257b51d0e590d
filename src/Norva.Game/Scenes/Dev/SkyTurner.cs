namespace Norva.Game.Scenes.Dev;

/// <summary>Turns the sky slowly so its rotation property visibly does something.</summary>
public sealed class SkyTurner : Component
{
    public SkyMaterial? Sky { get; set; }

    /// <summary>Degrees per second of game time.</summary>
    public float Speed { get; set; } = 2f;

    protected override void Update()
    {
        if (Sky is null)
        {
            return;
        }
        float r = Sky.GetFloat(SkyMaterial.RotationProperty) + Speed * Time.DeltaTime;
        Sky.SetFloat(SkyMaterial.RotationProperty, r % 360f);
    }
}
