/*
 * Checks the level list's layout in the three gameplay scenes by asking the UI for rectangles at
 * several window sizes. The scene is loaded with level 3 stored and the panel is switched on by
 * hand; then entries, card and buttons are compared through Inside and Overlap. Both helpers allow
 * half a pixel, so rounding in the layout does not fail the test.
 */
using System.Numerics;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Gameplay;

[Collection(GameplayStatics.Name)]
public sealed class LevelListTests
{
    [Theory]
    [InlineData("NorvaWash", "Wash")]
    [InlineData("NorvaStunt", "Stunt")]
    [InlineData("NorvaParking", "Parking")]
    public void The_level_list_is_a_grid_inside_its_card_at_every_window_size_with_the_current_level_marked(string scene, string mode)
    {
        GameplayStatics.Reset();
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetString("Mode", mode);
        e.Prefs.SetString("Level", "3");
        e.Scenes.LoadImmediately(scene);
        host.Step(2);
        var panel = e.FindIncludingInactive("LevelSelectPanel")!;
        // The list starts hidden, so it is switched on and given a frame before it is measured.
        panel.SetActive(true);
        host.Step();
        // Level entries are recognised by a name that is a whole number, which leaves out the card
        // and the two buttons.
        var entries = panel.Children.Where(c => int.TryParse(c.Name, out _)).ToList();
        var buttons = new[] { "Restart", "MainMenu" }.Select(n => panel.FindChild(n)!).ToList();
        Assert.True(entries.Count >= 9, $"{entries.Count} entries");

        foreach (var size in new Vector2[] { new(1280, 720), new(800, 600), new(2560, 1080), new(1024, 768), new(320, 200) })
        {
            // The size is passed to the query, so one loaded scene serves all five window sizes.
            UiRect Rect(GameObject o)
            {
                Assert.True(e.UI.TryGetRect(o, size, out var r), o.Name);
                return r;
            }
            var card = Rect(panel.FindChild("Card")!);
            var rects = entries.Select(Rect).ToList();
            Assert.All(rects, r => Assert.True(Inside(r, card), $"{r} outside the card {card} at {size}"));
            Assert.True(card.X >= -0.5f && card.XMax <= size.X + 0.5f && card.Y >= -0.5f && card.YMax <= size.Y + 0.5f, $"card {card} off a {size} window");
            for (int i = 0; i < rects.Count; i++)
            {
                // Comparing with later entries only tests each pair once; the buttons are added
                // because a full grid could run into them.
                foreach (var other in rects.Skip(i + 1).Concat(buttons.Select(Rect)))
                {
                    Assert.False(Overlap(rects[i], other), $"{entries[i].Name} {rects[i]} overlaps {other} at {size}");
                }
            }
            // More than one row: eleven entries across one row would not fit a card.
            Assert.True(rects.Select(r => r.Y).Distinct().Count() > 1);
        }

        // Exactly one mark may show, on the entry of the stored level.
        var marked = entries.Where(x => x.GetComponent<ChoiceMark>()!.Shown).Select(x => x.Name);
        Assert.Equal(["3"], marked);
    }

    private static bool Inside(UiRect r, UiRect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes. If one ends at 100, a neighbour
    /// starting at 99.6 passes and one starting at 99.4 overlaps.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
