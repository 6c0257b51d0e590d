using System.Globalization;
using Norva.Game.Core;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// What a station is doing while it holds the car, and how far it has got: the wash bay's and
/// the tyre shop's steps with a bar and the seconds left, and at the pump the gauge's caption
/// with the share filled. The stations keep their own timing; this only reads it.
/// </summary>
public sealed class StationProgress : Component
{
    /// <summary>One step of a station's work, from and to seconds after the car was taken.</summary>
    public readonly record struct Step(float From, float To, string Text);

    /// <summary>The wash bay: the car is free again at 20 s.</summary>
    public static readonly Step[] WashBaySteps =
    [
        new(0f, 4f, "Rinsing with water"),
        new(4f, 10f, "Soap and brushes"),
        new(10f, 20f, "Polishing with the cleaning brushes"),
    ];

    /// <summary>The tyre shop: the car is free again at 26 s.</summary>
    public static readonly Step[] TyreShopSteps =
    [
        new(0f, 5f, "Lifting the car"),
        new(5f, 12f, "Taking the old tyres off"),
        new(12f, 21f, "Fitting the new tyres"),
        new(21f, 26f, "Tightening the nuts and lowering the car"),
    ];

    public GameObject Panel = null!;
    public Label Title = null!;
    public Label StepText = null!;
    public Label Left = null!;
    public Image Bar = null!;
    public Label? FuelCaption;

    /// <summary>What the panel says now, for tools and tests ("" while no station works).</summary>
    public string Showing { get; private set; } = "";

    /// <summary>The player car's station flow, if the scene has one active.</summary>
    public static CarWash? PlayerWash(GameEngine e) => e.FindWithTag(Tags.Player)?.GetComponent<CarWash>();

    public static TireShop? PlayerTyres(GameEngine e) => e.FindWithTag(Tags.Player)?.GetComponent<TireShop>();

    protected override void LateUpdate()
    {
        var wash = PlayerWash(Engine);
        var tyres = PlayerTyres(Engine);
        if (wash?.WashBaySeconds is float bay)
        {
            Show("CAR WASH", WashBaySteps, bay);
        }
        else if (tyres?.ChangeSeconds is float shop)
        {
            Show("TYRE SHOP", TyreShopSteps, shop);
        }
        else
        {
            Hide();
        }
        if (FuelCaption is not null && wash is { IsRefueling: true })
        {
            float fill = wash.refuel.FillAmount;
            // The gauge fills at 0.08 a second.
            int seconds = (int)MathF.Ceiling((1f - fill) / 0.08f);
            FuelCaption.Text = string.Create(CultureInfo.InvariantCulture, $"Filling the tank {fill * 100f:0}%  {seconds} s");
        }
    }

    private void Show(string what, Step[] steps, float seconds)
    {
        var current = steps[^1];
        foreach (var s in steps)
        {
            if (seconds < s.To)
            {
                current = s;
                break;
            }
        }
        float total = steps[^1].To;
        if (!Panel.ActiveSelf)
        {
            Panel.SetActive(true);
        }
        Title.Text = what;
        StepText.Text = current.Text;
        int remaining = (int)MathF.Ceiling(MathF.Max(0f, total - seconds));
        Left.Text = string.Create(CultureInfo.InvariantCulture, $"{remaining} s");
        Bar.FillAmount = seconds / total;
        Showing = $"{what}: {current.Text}";
    }

    private void Hide()
    {
        if (Panel.ActiveSelf)
        {
            Panel.SetActive(false);
        }
        Showing = "";
    }
}
