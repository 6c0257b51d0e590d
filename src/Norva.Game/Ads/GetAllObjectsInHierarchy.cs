/*
 * Waits once after start, then moves each active object whose name contains a placeholder marker
 * under Canvas, leaving Canvas and its ancestors where they are.
 */
using System.Collections;
using Norva.Game.Core;

namespace Norva.Game.Ads;

/// <summary>Two seconds in, gathers the banner and medium-rectangle ad placeholders under <see cref="Canvas"/>.</summary>
public sealed class GetAllObjectsInHierarchy : Component
{
    public GameObject Canvas = null!;

    public const float Delay = 2f;

    protected override void Start() => StartSequence(GatherLater());

    private IEnumerator GatherLater()
    {
        yield return new WaitSeconds(Delay);
        Gather();
    }

    private void Gather()
    {
        // Copies the matches to a list before any are moved, because SetParent changes the
        // hierarchy being searched. A placeholder nested in another is matched too, so it ends up
        // directly under Canvas.
        var placeholders = Engine.AllObjects
            .Where(o => o.ActiveInHierarchy && IsPlaceholder(o.Name) && !IsAncestorOfCanvas(o))
            .ToList();
        foreach (var o in placeholders)
        {
            o.SetParent(Canvas, keepWorld: true);
        }
    }

    private static bool IsPlaceholder(string name) =>
        name.Contains(Names.BannerMarker, StringComparison.Ordinal) || name.Contains(Names.MediumRectangleMarker, StringComparison.Ordinal);

    // The canvas cannot be moved under itself.
    private bool IsAncestorOfCanvas(GameObject o)
    {
        // Starts at Canvas itself, so it is never made its own child.
        for (var p = Canvas; p is not null; p = p.Parent)
        {
            if (p == o)
            {
                return true;
            }
        }
        return false;
    }
}
