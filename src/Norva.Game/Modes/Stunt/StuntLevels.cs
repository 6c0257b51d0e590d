/*
 * Holds the stunt park's ten levels as data and turns them into what the rest of the game reads.
 * Level takes a drawn course, has StuntLevel.From make the record, then fills in the finish spot
 * and the help text. The finished records stand in All; Catalogue maps them through Gameplay into
 * the shared level form, and Find hands out the full stunt record by number. StuntTexts writes
 * each level's hint from the features its record reports, so a changed course changes its hint as
 * well. All this is built once, when the static fields are first initialised.
 */
using System.Collections.Immutable;
using Norva.Game.Core;
using Norva.Game.Levels;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Modes.Stunt;

/// <summary>
/// The stunt park's levels, easiest first: ramps and a raised deck, then jumps, container
/// rows, banked turns and planks, then all of it at once against a tight clock. Every course
/// starts on the park's ground and ends on a finish pad on the ground.
/// </summary>
public static class StuntLevels
{
    /// <summary>Metres the finish pad's centre stands back from the course's end.</summary>
    public const float FinishBack = 7f;

    /// <summary>
    /// A level's place in this list has to match its number: Find(3) returns All[2] and never looks
    /// at the Number inside. A level put in the middle means renumbering those after it. Each chain
    /// runs in driving order, since every call carries on from the course the calls before it have
    /// built.
    /// </summary>
    public static readonly ImmutableArray<StuntLevel> All =
    [
        Level(1, 50, 19.1f, new StuntCourse(0, 160, 0)
            .Straight(25, 12).Gate()
            .Ramp(22, 2.2f, 10).Coins(4, 7).Straight(32, 12).Gate()
            .Ramp(22, -2.2f, 10).Straight(20, 12).Gate()
            .Straight(14, 5),
            "Up the ramp, along the deck and down again: drive through every gate to the finish pad."),

        Level(2, 55, 23.9f, new StuntCourse(0, 170, 0)
            .Straight(30, 13).Gate()
            .Ramp(22, 2.5f, 12).Straight(14, 14).Coins(3, 5, 2f, 7).Jump(6, 0.9f, 0.9f, 15).Straight(20, 13).Gate()
            .Ramp(22, -2.5f, 10).Straight(12, 12).Gate()
            .Turn(90, 16, 8).Straight(22, 12).Gate()
            .Straight(14, 5),
            "Your first jump: keep the throttle down over the kicker, then turn left to the finish."),

        Level(3, 65, 25.8f, new StuntCourse(-40, 170, 0)
            .Straight(25, 13).Gate()
            .Ramp(26, 2.6f, 10).Coins(4, 8).OverContainers(36, 12).Gate()
            .Ramp(26, -2.6f, 10).Turn(-90, 18, 8).Straight(20, 12).Gate()
            .Stack(-12, 0, 2, 2).Stack(12, 14, 3)
            .Straight(25, 13).Gate()
            .Straight(14, 5),
            "Drive over the container row, then right and on to the finish pad."),

        Level(4, 70, 27.7f, new StuntCourse(-60, 170, 0)
            .Straight(25, 13).Gate()
            .Ramp(28, 3f, 10).Straight(20, 12).Gate()
            .Turn(-90, 24, 11, 12).Coins(3, 6).Straight(24, 12).Gate()
            .Turn(-90, 24, 11, 12).Straight(18, 12)
            .Ramp(28, -3f, 10).Gate()
            .Straight(14, 5),
            "A raised loop with two banked right-handers: lean into them and keep it smooth."),

        Level(5, 70, 28.3f, new StuntCourse(0, 170, 0)
            .Straight(25, 12).Gate()
            .Ramp(24, 2.4f, 9).Straight(10, 8).Coins(3, 8, 1f, 14).Plank(34, 7).Straight(12, 9).Gate()
            .Ramp(24, -2.4f, 9).Turn(90, 18, 8).Straight(20, 12).Gate()
            .Straight(14, 5),
            "A narrow plank high above the pit: line the car up before it and steer gently."),

        Level(6, 55, 24.5f, new StuntCourse(-20, 180, 0)
            .Straight(28, 13).Gate()
            .Ramp(24, 2.6f, 12).Coins(2, 6, 1f, 4).Straight(14, 14).Jump(6, 0.9f, 0.9f, 15).Straight(16, 14).Gate()
            .Jump(7, 0.9f, 0.9f, 15).Coins(2, 6, 1f, 4).Straight(18, 12).Gate()
            .Turn(-90, 24, 11, 12).Straight(16, 12)
            .Ramp(24, -2.6f, 10).Gate()
            .Straight(14, 5),
            "Two jumps in a row, then a banked right-hander and down to the finish."),

        Level(7, 85, 34.0f, new StuntCourse(20, 180, 0)
            .Straight(25, 13).Gate()
            .Ramp(28, 2.6f, 10).Coins(3, 8, 1f, 5).OverContainers(30, 12).Gate()
            .Turn(90, 22, 10, 12).Straight(12, 10).Plank(30, 7).Straight(12, 9).Gate()
            .Stack(12, -20, 2).Stack(-14, 10, 3, 2)
            .Ramp(28, -2.6f, 10).Turn(90, 18, 8).Straight(20, 12).Gate()
            .Straight(14, 5),
            "Containers, a banked left-hander and a plank: each stretch asks for its own speed."),

        Level(8, 75, 35.0f, new StuntCourse(-40, 190, 0)
            .Straight(28, 13).Gate()
            .Ramp(26, 3f, 12).Straight(16, 14).Jump(7, 1f, 1f, 15.5f).Straight(16, 12).Gate()
            .Turn(-90, 24, 11, 12).Plank(28, 7).Straight(12, 9).Gate()
            .Turn(-90, 24, 11, 12).Coins(3, 6).Straight(16, 14).Jump(7, 1f, 1f, 15.5f).Straight(14, 12).Gate()
            .Ramp(26, -3f, 10).Straight(14, 12).Gate()
            .Straight(14, 5),
            "Jump, plank, jump: two banked turns between them and no room for a slip."),

        Level(9, 95, 43.6f, new StuntCourse(-60, 190, 0)
            .Straight(25, 13).Gate()
            .Ramp(28, 3.2f, 12).Straight(14, 14).Jump(7, 1f, 1f, 15.5f).Straight(14, 12).Gate()
            .Turn(90, 22, 10, 12).Plank(30, 7).Straight(10, 9).Gate()
            .Turn(-90, 24, 11, 12).Coins(2, 6, 1f, 4).Straight(14, 12).Gate()
            .Turn(-90, 24, 11, 12).Coins(2, 6, 1f, 2).Straight(14, 14).Jump(7, 1f, 1f, 15.5f).Straight(14, 12)
            .Plank(24, 7).Straight(10, 9).Gate()
            .Stack(14, -30, 3, 2).Stack(-14, -60, 2)
            .Ramp(28, -3.2f, 10).Straight(14, 12).Gate()
            .Straight(14, 5),
            "The long course: three banked turns, two jumps and two planks, high all the way."),

        Level(10, 100, 45.7f, new StuntCourse(-70, 200, 0)
            .Straight(24, 14).Gate()
            .Ramp(26, 3.4f, 12).Straight(14, 15).Jump(8, 1.1f, 1.1f, 16).Straight(12, 13).Gate()
            .Turn(-90, 22, 11, 14).Coins(3, 8, 1f, 7).Plank(30, 7.5f).Straight(10, 10).Gate()
            .Turn(-90, 22, 11, 14).Straight(14, 15).Jump(8, 1.1f, 1.1f, 16).Straight(12, 13).Gate()
            .Turn(90, 22, 10, 14).Plank(26, 7.5f).Straight(10, 10).Gate()
            .Turn(90, 22, 10, 14).Coins(2, 7, 1f, 5).OverContainers(20, 13).Gate()
            .Ramp(26, -3.4f, 11).Straight(14, 13).Gate()
            .Straight(14, 5),
            "The hardest course in the park: every trick at once and barely a second to spare."),
    ];

    /// <summary>
    /// Has to stay below All: static fields are initialised in the order they are written, and
    /// placed above it this would read an array not yet set and fail. It goes through Gameplay, so
    /// an edit to All reaches the catalogue without a second list to keep.
    /// </summary>
    public static readonly LevelCatalogue Catalogue = new(PrefKeys.ModeStunt, [.. All.Select(Gameplay)]);

    /// <summary>Level n, or null outside the catalogue.</summary>
    public static StuntLevel? Find(int number) => number >= 1 && number <= All.Length ? All[number - 1] : null;

    /// <summary>
    /// Makes one entry of All. The record is built in two steps because the finish comes from the
    /// course's end and the help text from the record itself, so neither can be given to From
    /// beforehand.
    /// </summary>
    private static StuntLevel Level(int number, int limit, float par, StuntCourse course, string objective)
    {
        var level = StuntLevel.From(number, limit, par, course, objective, "");
        var end = course.End;
        // Steps back from the course's end against its heading, in the flat plan where Y stands
        // for the world's Z. With the end at (10, 50) and Facing giving (0, 1), the pad's centre
        // lands at (10, 43).
        var back = WashLevels.Point(end) - WashLevels.Facing(end.Heading) * FinishBack;
        // Help is handed the record from before this copy, which is enough: it reads the gates,
        // jumps, planks and banks, not the finish. The pad keeps the heading of the course's end,
        // so it lies square to the last stretch.
        return level with { Finish = new Spot(back.X, back.Y, end.Heading), Help = StuntTexts.Help(level) };
    }

    /// <summary>The stunt level as the shared scene builder takes it: no hazards, only the course's ends.</summary>
    private static GameplayLevel Gameplay(StuntLevel s) => new(
        s.Number,
        s.TimeLimitSeconds,
        s.ParSeconds,
        s.Spawn,
        s.Finish,
        RoadBlocks: [],
        Cones: [],
        Blocks: [],
        Traffic: [],
        HitLimit: StuntTexts.NoHitLimit,
        Objective: s.Objective,
        Help: s.Help)
    {
        HelpWithKeys = b => StuntTexts.Help(s, b),
    };
}

/// <summary>What the stunt levels' help hints say, made from what each level holds.</summary>
public static class StuntTexts
{
    /// <summary>The stunt park counts no hits: a limit nobody reaches.</summary>
    public const int NoHitLimit = 1000;

    /// <summary>
    /// Uses a new InputBindings, not the player's own, so the text stored in a level names the keys
    /// as that object starts out. Where the player's bindings are at hand, HelpWithKeys in Gameplay
    /// calls the other overload.
    /// </summary>
    public static string Help(StuntLevel level) => Help(level, new InputBindings());

    /// <summary>The hint naming the key that takes the car out of a pit as bound.</summary>
    public static string Help(StuntLevel level, InputBindings bindings)
    {
        // Collects the hint's pieces in a fixed order and joins them at the end, so a feature the
        // level lacks leaves no stray separator. Five gates, two jumps, a banked turn and no plank
        // give "5 gates, one lit at a time; hit the kickers fast; lean into the banks; in a pit,
        // press" and the key, closed by a full stop.
        var parts = new List<string> { $"{level.Checkpoints.Length} gates, one lit at a time" };
        if (level.Jumps > 0)
        {
            parts.Add(level.Jumps == 1 ? "hit the kicker fast" : "hit the kickers fast");
        }
        if (level.HasPlank)
        {
            parts.Add("slow for the plank");
        }
        if (level.HasBankedTurn)
        {
            parts.Add("lean into the banks");
        }
        // Added for every level, with or without a jump, because raised stretches have pits below
        // them too.
        parts.Add($"in a pit, press {Norva.Game.Controls.KeyHint.Either(bindings, InputAction.Reset)}");
        return string.Join("; ", parts) + ".";
    }
}
