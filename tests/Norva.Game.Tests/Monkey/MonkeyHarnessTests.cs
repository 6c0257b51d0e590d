/*
 * Tests MonkeyRun against a one-button scene whose button does a chosen kind of damage. Build
 * makes the scene, the run is given it as an extra scene, and random taps reach the button sooner
 * or later; the run's checks must then throw a MonkeyFault whose message names the cause.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Monkey;

/// <summary>The monkey itself: each kind of breakage in a small scene stops the run with the seed and what led to it.</summary>
[Collection(GameplayStatics.Name)]
public sealed class MonkeyHarnessTests
{
    private const string Scene = "monkey fixture";

    /// <summary>
    /// Each pair is a breakage name, which Build turns into an action, and the part of the message
    /// that the matching check writes.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "throw", "the log has a fault: click of Button on Break failed: InvalidOperationException: broken on purpose" },
        { "slow motion", "the time scale is 0.5" },
        { "odd score", "Score went from" },
        { "bad level", "Level is \"seven\"" },
        { "nan", "Break is at <NaN" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_breakage_stops_the_run_with_the_seed_and_the_last_actions(string breakage, string expected)
    {
        using var run = new MonkeyRun(Scene, 7, e => e.Scenes.Register(Scene, engine => Build(engine, breakage)));

        var fault = Assert.Throws<MonkeyFault>(() => run.Play(2000));

        Assert.Contains("seed 7", fault.Message, StringComparison.Ordinal);
        Assert.Contains(expected, fault.Message, StringComparison.Ordinal);
        Assert.Contains("last actions:", fault.Message, StringComparison.Ordinal);
        Assert.Contains(": tap Break", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        string Play()
        {
            // Each call makes a whole new run, so only the seed is shared. The text is cut before
            // the log tail, leaving the broken frame and the last actions to compare.
            using var run = new MonkeyRun(Scene, 11, e => e.Scenes.Register(Scene, engine => Build(engine, "throw")));
            return Assert.Throws<MonkeyFault>(() => run.Play(2000)).Message.Split("end of the log file:")[0];
        }

        Assert.Equal(Play(), Play());
    }

    /// <summary>One big button that breaks the game in the given way when it is pressed.</summary>
    private static void Build(GameEngine e, string breakage)
    {
        var canvas = UiKit.Canvas(e, "FixtureCanvas", 0);
        // Score changes must be multiples of 5, so adding 3 breaks the rule at once. Positions are
        // checked only on frames divisible by 5, so the NaN may be reported a few frames after the
        // tap.
        Action broken = breakage switch
        {
            "throw" => () => throw new InvalidOperationException("broken on purpose"),
            "slow motion" => () => e.Time.TimeScale = 0.5f,
            "odd score" => () => e.Prefs.SetInt(PrefKeys.Score, e.Prefs.GetInt(PrefKeys.Score) + 3),
            "bad level" => () => e.Prefs.SetString(PrefKeys.Level, "seven"),
            _ => () => e.Find("Break")!.Transform.Position = new Vector3(float.NaN, 0f, 0f),
        };
        // At 1200 by 660 the button nearly fills the 1280 by 720 reference window, so even random
        // presses tend to hit it.
        UiKit.Button(e, canvas, "Break", "BREAK", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 660), UiKit.Red, broken);
    }
}
