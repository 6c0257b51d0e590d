/*
 * Plays levels through the real scenes with the autopilot in its novice style and checks the time
 * left for a new player. Pilot.Run advances the game only through the frame callback it is given,
 * and returns a success flag with a text line from which PilotTimes reads the seconds. One test
 * covers the levels of all the pilot's modes against their limits; the other wraps the callback to
 * see when the car first moves.
 */
using Norva.Game.Autopilot;
using Norva.Game.Core;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Norva.Game.Tests.Wash;
using Pilot = Norva.Game.Autopilot.Autopilot;

namespace Norva.Game.Tests.Gameplay;

/// <summary>The time limits are a new player's: the novice pilot finishes every level with a tenth of the clock left.</summary>
[Collection(WashStatics.Name)]
public sealed class NovicePilotTests
{
    public static TheoryData<string, int> EveryLevel
    {
        get
        {
            // Built from the pilot's own modes and counts, so a level added there is tested
            // without a change here.
            var data = new TheoryData<string, int>();
            foreach (var mode in Pilot.Modes)
            {
                for (int level = 1; level <= Pilot.LevelCount(mode); level++)
                {
                    data.Add(mode, level);
                }
            }
            return data;
        }
    }

    /// <summary>
    /// Level numbers start at 1 and the arrays at 0. Any mode other than wash or stunt is read as
    /// parking.
    /// </summary>
    private static int LimitOf(string mode, int level) => mode switch
    {
        PrefKeys.ModeWash => WashLevels.All[level - 1].TimeLimitSeconds,
        PrefKeys.ModeStunt => StuntLevels.All[level - 1].TimeLimitSeconds,
        _ => ParkingLevels.All[level - 1].TimeLimitSeconds,
    };

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_novice_finishes_every_level_with_a_tenth_of_the_clock_left(string mode, int level)
    {
        // The host's step matches the pilot's.
        using var host = new HeadlessHost(fixedStep: Pilot.Step);
        var e = host.Engine;
        GameScenes.RegisterAll(e);

        var (ok, line) = Pilot.Run(e, mode, level, dt => e.Frame(dt), PilotStyle.Novice);

        Assert.True(ok, line);
        int limit = LimitOf(mode, level);
        // With a limit of 100 s the run may take at most 90 s.
        Assert.True(PilotTimes.Seconds(line) <= 0.9f * limit, $"{line}; limit {limit} s");
    }

    [Fact]
    public void The_novice_reads_the_card_waits_for_the_hud_and_is_slower_than_the_par()
    {
        using var host = new HeadlessHost(fixedStep: Pilot.Step);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        var car = (Norva.Vehicle.CarController?)null;
        float firstMove = -1f;
        var start = System.Numerics.Vector3.Zero;
        void Frame(float dt)
        {
            e.Frame(dt);
            // Retried on each frame until the scene has a tagged player with a controller, then
            // kept.
            car ??= e.FindWithTag(Tags.Player)?.GetComponent<Norva.Vehicle.CarController>();
            if (car is null)
            {
                return;
            }
            // Zero means not yet recorded, so the first position seen becomes the reference.
            if (start == System.Numerics.Vector3.Zero)
            {
                start = car.Transform.Position;
            }
            // Along the ground: the car settles on its springs at the start.
            var moved = car.Transform.Position - start;
            // Only the first crossing of 0.3 m is stored, since firstMove is no longer negative
            // afterwards.
            if (firstMove < 0f && MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) > 0.3f)
            {
                firstMove = e.Time.Time;
            }
        }

        var (ok, line) = Pilot.Run(e, PrefKeys.ModeParking, 1, Frame, PilotStyle.Novice);

        Assert.True(ok, line);
        // 8 s on the card, then the 4 s of OK, GO!'s loading before the HUD is handed over.
        Assert.InRange(firstMove, 12f, 13.5f);
        Assert.True(PilotTimes.Seconds(line) > ParkingLevels.All[0].ParSeconds * 1.4f, line);
    }
}
