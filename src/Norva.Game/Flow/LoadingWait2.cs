using System.Globalization;
using Norva.Game.Core;
using Norva.Game.Modes;

namespace Norva.Game.Flow;

/// <summary>
/// The bar that fills every frame and then loads the gameplay scene of the stored mode. Once
/// the bar has been shown, the scene is built ahead behind it, so the window makes its copies
/// during the wait and the level opens without a long first frame.
/// </summary>
public sealed class LoadingWait2 : Component
{
    public Image full = null!;
    public Label percentage = null!;
    public int a;

    private bool _told;
    private int _frames;

    protected override void Update()
    {
        if (++_frames == 2 && ModeRegistry.For(Engine).Find(Prefs.GetString(PrefKeys.Mode)) is { } ahead)
        {
            Scenes.Prepare(Scenes.IndexOf(ahead.SceneName));
        }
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
