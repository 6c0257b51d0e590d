namespace Norva.Game.Gameplay;

/// <summary>Fills the image on its object over and over: 100 units fill it, then it starts empty.</summary>
public sealed class Filler : Component
{
    public float currentAmount;
    public float Speed = 10f;

    protected override void OnEnable() => currentAmount = 0f;

    protected override void Update()
    {
        var image = GetComponent<Image>() ?? throw new InvalidOperationException($"{GameObject.Name} has no image to fill");
        currentAmount += Speed * Time.DeltaTime;
        image.FillAmount = currentAmount / 100f;
        if (image.FillAmount == 1f)
        {
            image.FillAmount = 0f;
            currentAmount = 0f;
        }
    }
}
