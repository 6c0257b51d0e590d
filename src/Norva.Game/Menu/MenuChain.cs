namespace Norva.Game.Menu;

/// <summary>One panel of the menu's chain and what stepping onto it, or back off it, also does.</summary>
/// <param name="Panel">The panel itself.</param>
/// <param name="Shown">Runs after the panel is shown by a forward step (the showroom takes its camera).</param>
/// <param name="Back">
/// Replaces showing the previous panel when the back key leaves this one (the showroom gives the
/// camera back, the mode panel goes back through the showroom's loading overlay).
/// </param>
public sealed record MenuLink(GameObject Panel, Action? Shown = null, Action? Back = null);

/// <summary>
/// The menu's panels in the order a player walks them: main menu, showroom, mode, city,
/// weather, level. Each forward step hides its panel behind the loading overlay and, after the
/// transition's wait and ad, shows the next one; the back key walks the same list the other way.
/// </summary>
public sealed class MenuChain(IReadOnlyList<MenuLink> links)
{
    public IReadOnlyList<MenuLink> Links { get; } = links;

    /// <summary>Where <paramref name="panel"/> stands in the chain, or -1.</summary>
    public int IndexOf(GameObject panel)
    {
        for (int i = 0; i < Links.Count; i++)
        {
            if (Links[i].Panel == panel)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The link after <paramref name="panel"/>, or null after the last (the level panel starts the game).</summary>
    public MenuLink? After(GameObject panel)
    {
        int i = IndexOf(panel);
        return i >= 0 && i + 1 < Links.Count ? Links[i + 1] : null;
    }

    /// <summary>The open panel the back key leaves: any past the first before the first itself; -1 when none is open.</summary>
    public int OpenIndex()
    {
        for (int i = 1; i < Links.Count; i++)
        {
            if (Links[i].Panel.ActiveSelf)
            {
                return i;
            }
        }
        return Links.Count > 0 && Links[0].Panel.ActiveSelf ? 0 : -1;
    }

    /// <summary>Leaves the open link <paramref name="index"/> (above the first) the way the back key does.</summary>
    public void StepBack(int index)
    {
        var link = Links[index];
        link.Panel.SetActive(false);
        if (link.Back is { } back)
        {
            back();
        }
        else
        {
            Links[index - 1].Panel.SetActive(true);
        }
    }
}
