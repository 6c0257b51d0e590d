using System.Globalization;
using Norva.Game.Core;
using Norva.Game.Modes;

namespace Norva.Game.Flow;

/// <summary>The bar that fills every frame and then loads the gameplay scene of the stored mode.</summary>
public sealed class LoadingWait2 : Component
{
    public Image full = null!;
    public Label percentage = null!;
    public int a;

    private bool _told;

    protected override void Update()
    {
        full.FillAmount += 0.003f;
        a = (int)(full.FillAmount * 100f);
        percentage.Text = a.ToString(CultureInfo.InvariantCulture);
        if (full.FillAmount != 1f)
        {
            return;
        }
        percentage.Text = LoadingTexts.Done;
        var mode = Prefs.GetString(PrefKeys.Mode);
        if (ModeRegistry.For(Engine).Find(mode) is { } chosen)
        {
            Scenes.LoadScene(chosen.SceneName);
        }
        else if (!_told)
        {
            // The bar stays full; say once why nothing opens.
            _told = true;
            Log.Write($"loading: no gameplay scene for mode \"{mode}\"");
        }
    }
}
