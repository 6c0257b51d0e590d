using System.Diagnostics;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;
using Norva.Tests.Shared;
using Xunit.Abstractions;

namespace Norva.Game.Tests.Monkey;

/// <summary>
/// Random input over every scene in the build list as it stands, a few seeds each, counting
/// the actions played and the faults found. CI plays a short round; scripts/soak sets
/// NORVA_SOAK_MONKEY_ACTIONS (actions in all) or NORVA_SOAK_MONKEY_FRAMES (frames a run),
/// NORVA_SOAK_MONKEY_SEEDS and NORVA_SOAK_SEED (the first seed) for the long runs.
/// </summary>
[Collection(GameplayStatics.Name)]
public sealed class MonkeySoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Random_input_over_every_scene_finds_no_fault()
    {
        int seeds = Soak.Setting("MONKEY_SEEDS", 1);
        int firstSeed = Soak.Setting("SEED", 101);
        var scenes = BuildList();
        int total = Soak.Setting("MONKEY_ACTIONS", 60 * scenes.Count);
        int perRun = Math.Max(1, (total + scenes.Count * seeds - 1) / (scenes.Count * seeds));
        int framesPerRun = Soak.Setting("MONKEY_FRAMES", 0);
        var clock = Stopwatch.StartNew();
        var faults = new List<string>();
        long actions = 0;
        long frames = 0;
        foreach (var scene in scenes)
        {
            for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
            {
                using var run = new MonkeyRun(scene, seed);
                try
                {
                    if (framesPerRun > 0)
                    {
                        run.PlayActions(int.MaxValue, framesPerRun);
                    }
                    else
                    {
                        // A hundred frames an action is far more than a run needs; the bound only stops a run that chooses nothing.
                        run.PlayActions(perRun, perRun * 100 + 100);
                    }
                }
                catch (MonkeyFault fault)
                {
                    faults.Add(fault.Message);
                }
                actions += Math.Max(0, run.Actions);
                frames += run.FramesPlayed;
            }
        }
        Soak.Report(
            $"monkey: {scenes.Count} scenes ({string.Join(", ", scenes)}) x {seeds} seeds from {firstSeed}, {actions} actions over {frames} frames, {faults.Count} faults, {clock.Elapsed.TotalSeconds:0} s",
            output.WriteLine);
        Assert.True(faults.Count == 0, string.Join("\n\n", faults.Take(3)));
    }

    /// <summary>The scenes a host gets from the game, in build order.</summary>
    private static List<string> BuildList()
    {
        using var engine = new GameEngine(new EngineOptions { LogToConsole = false });
        GameScenes.RegisterAll(engine);
        return [.. engine.Scenes.BuildList.Select(s => s.Name)];
    }
}
