using System.Globalization;

namespace Norva.Game.Flow;

/// <summary>The bar that fills a little every frame and opens <see cref="menu"/> once full.</summary>
public sealed class LoadingWait1 : Component
{
    public Image full = null!;
    public Label percentage = null!;
    public GameObject menu = null!;
    public int a;

    protected override void Update()
    {
        full.FillAmount += 0.002f;
        a = (int)(full.FillAmount * 100f);
        percentage.Text = a.ToString(CultureInfo.InvariantCulture);
        if (full.FillAmount == 1f)
        {
            percentage.Text = LoadingTexts.Done;
            menu.SetActive(true);
            GameObject.SetActive(false);
        }
    }
}

/// <summary>What the loading bars show when full.</summary>
public static class LoadingTexts
{
    public const string Done = "98 %";
}
