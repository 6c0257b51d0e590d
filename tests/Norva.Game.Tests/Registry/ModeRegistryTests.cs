/*
 * Checks that a game mode added as one record to an engine's registry reaches the scene list, the
 * menu, the loading screen and the autopilot. Rally builds that record, and its pilot only notes
 * the level it was asked to play. The other tests check that the registry refuses records that
 * clash with a listed mode, and that the built-in records agree with their scenes and stored keys.
 */
using Norva.Game.Core;
using Norva.Game.Levels;
using Norva.Game.Menu;
using Norva.Game.Modes;
using Norva.Game.Modes.Parking;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Registry;

[Collection(GameplayStatics.Name)]
public sealed class ModeRegistryTests
{
    /// <summary>
    /// Borrows the first two parking levels under the new mode's name, which gives the mode one
    /// level beyond its first to lock or unlock.
    /// </summary>
    private static readonly LevelCatalogue RallyLevels = new("Rally", [.. ParkingLevels.Catalogue.Levels.Take(2)]);

    // A mode that exists only here: one record, no edits anywhere else.
    private static GameMode Rally(List<int> played) => new(
        "Rally",
        "RallyLevel",
        RallyLevels,
        "NorvaRally",
        () => new GameplaySceneSetup("NorvaRally", "Rally", RallyLevels),
        (_, level, _, _) =>
        {
            // Noting the level proves later that the autopilot went through this record; no
            // driving takes place.
            played.Add(level);
            return (true, $"completed Rally {level}");
        },
        new ModeCard("RallyMode", "RALLY", "A mode made by a test", UiKit.Grey),
        "Reach the flag");

    [Fact]
    public void A_fourth_mode_added_to_the_registry_alone_is_listed_chosen_loaded_locked_and_autopiloted()
    {
        GameplayStatics.Reset();
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var e = host.Engine;
        var played = new List<int>();
        // Must come before RegisterAll, which builds the scene list from the modes known by then.
        ModeRegistry.For(e).Add(Rally(played));
        GameScenes.RegisterAll(e);
        Assert.Equal(["Splash", "Menu", "NorvaWash", "NorvaStunt", "NorvaParking", "NorvaRally", "Profile", "widgets", "testtrack"], e.Scenes.BuildList.Select(s => s.Name));

        // The menu's mode panel shows its card; pressing it stores the mode and locks its levels by its own keys.
        e.Prefs.SetString("RallyLevel2", PrefKeys.Unlocked);
        e.Scenes.LoadImmediately(SceneList.Menu);
        host.Step();
        var menu = e.FindObjectOfType<UI_Manager>()!;
        e.FindIncludingInactive("RallyMode")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("Rally", e.Prefs.GetString(PrefKeys.Mode));
        // The expected list is true for index 0 only: the first entry is shown, thanks to the
        // stored RallyLevel2 key, and the others stay hidden.
        Assert.Equal(menu.Levels.Select((_, i) => i == 0), menu.Levels.Select(l => l.ActiveSelf));
        Assert.All(menu.LockedLevels, l => Assert.False(l.ActiveSelf));

        // The game's loading screen opens the mode's scene, whose HUD says the mode's intro line.
        e.FindIncludingInactive("GameLoadingPanel")!.SetActive(true);
        host.RunUntil(() => e.Scenes.CurrentName == "NorvaRally", 2000, "the rally scene to open");
        host.Step();
        Assert.Equal("Reach the flag", e.FindIncludingInactive("IntroHint")!.GetComponent<Label>()!.Text);

        // The autopilot plays it through its own pilot, and names it among the modes it knows.
        Assert.Equal((true, "completed Rally 2"), Pilot(e, "Rally", 2));
        Assert.Equal([2], played);
        // An unknown mode gives a failed result, not an exception, and its message lists the modes
        // in registry order.
        Assert.Equal((false, "failed Karting 1: the autopilot plays Wash, Stunt, Parking, Rally"), Pilot(e, "Karting", 1));
    }

    [Fact]
    public void A_mode_is_listed_once_per_engine_and_may_not_share_a_name_level_keys_scene_or_button()
    {
        using var host = new HeadlessHost();
        // A second engine, open at the same time, shows that a mode added to one registry does not
        // appear in the other.
        using var other = new HeadlessHost();
        var registry = ModeRegistry.For(host.Engine);
        var rally = Rally([]);
        registry.Add(rally);

        Assert.Same(rally, registry.Find("Rally"));
        Assert.Same(rally, registry.ForScene("NorvaRally"));
        // Names are matched with regard to case.
        Assert.Null(registry.Find("rally"));
        Assert.Null(ModeRegistry.For(other.Engine).Find("Rally"));
        Assert.Equal(["Wash", "Stunt", "Parking"], ModeRegistry.For(other.Engine).Modes.Select(m => m.Name));
        // Each record changes all but one of the name, scene, level prefix and button to unused
        // values, so the refusal can be put down to the one still taken: in order, the name, the
        // prefix, the scene and the button.
        foreach (var clash in new[]
        {
            rally with { SceneName = "NorvaKart", LevelPrefix = "Kart", Card = rally.Card with { ButtonName = "KartMode" } },
            rally with { Name = "Kart", SceneName = "NorvaKart", LevelPrefix = PrefKeys.StuntLevelPrefix, Card = rally.Card with { ButtonName = "KartMode" } },
            rally with { Name = "Kart", SceneName = "NorvaWash", LevelPrefix = "Kart", Card = rally.Card with { ButtonName = "KartMode" } },
            rally with { Name = "Kart", SceneName = "NorvaKart", LevelPrefix = "Kart", Card = rally.Card with { ButtonName = "parkMode" } },
        })
        {
            Assert.Throws<ArgumentException>(() => registry.Add(clash));
        }
        // The three built-in modes and Rally: a refused record must not stay in the list.
        Assert.Equal(4, registry.Modes.Count);
    }

    [Fact]
    public void The_built_in_records_agree_with_their_scenes_catalogues_and_stored_keys()
    {
        foreach (var mode in ModeRegistry.Builtin)
        {
            var setup = mode.Setup();
            Assert.Equal(mode.SceneName, setup.Name);
            Assert.Equal(mode.Name, setup.Mode);
            // Must be the same object, not an equal copy, so that the mode and its scene cannot
            // hold different levels.
            Assert.Same(mode.Catalogue, setup.Levels);
            Assert.Equal(mode.Name, mode.Catalogue.Mode);
        }
        // The prefixes form the stored unlock keys, such as StuntLevel2, so changing one would
        // lose what players have unlocked. The lower-case p of parkMode is part of the expected
        // value.
        Assert.Equal(
            [("Wash", "Level", "NorvaWash", "WashMode"), ("Stunt", "StuntLevel", "NorvaStunt", "StuntMode"), ("Parking", "ParkLevel", "NorvaParking", "parkMode")],
            ModeRegistry.Builtin.Select(m => (m.Name, m.LevelPrefix, m.SceneName, m.Card.ButtonName)));
    }

    /// <summary>
    /// The frame callback does nothing, so this suits only runs that need no engine frames: Rally's
    /// pilot and a mode that is not known.
    /// </summary>
    private static (bool, string) Pilot(GameEngine e, string mode, int level) => Autopilot.Autopilot.Run(e, mode, level, _ => { });
}
