/*
 * Checks that the player is led to the right place and kept on the course. One test opens level 1
 * of each mode and compares the car's arrow with its target; the other drives a car away from the
 * bay of every parking level and expects the fence to stop it. Both start from
 * GameplaySceneTests.Open, which resets the shared flags.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Hud;
using Norva.Game.Modes.Parking;
using Norva.Game.Modes.Stunt;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Norva.Vehicle;

namespace Norva.Game.Tests.Gameplay;

/// <summary>Every mode shows the way, and no parking course opens onto the bare lot.</summary>
[Collection(GameplayStatics.Name)]
public sealed class GuidanceEveryModeTests
{
    [Theory]
    [InlineData(NorvaWashScene.Name, PrefKeys.ModeWash, "MudTarget")]
    [InlineData(NorvaStuntScene.Name, PrefKeys.ModeStunt, "Checkpoint1")]
    [InlineData(NorvaParkingScene.Name, PrefKeys.ModeParking, "FinishBay")]
    public void The_cars_arrow_points_at_where_to_go_next(string scene, string mode, string target)
    {
        using var host = GameplaySceneTests.Open(scene, mode, car: 0, level: "1");
        host.RunFor(0.5f);
        var car = host.Engine.FindObjectOfType<GamePlay>()!.PlayerCar;
        var arrow = car.FindChild(GuidanceArrow.Name)!.GetComponent<LookAtDestination>()!;

        Assert.Equal(target, arrow.checkPoints?.Name);
        // Height is dropped from both vectors so that only the compass direction counts. After
        // normalising, a dot product above 0.99 means the arrow is within about 8 degrees of the
        // target.
        var to = arrow.checkPoints!.Transform.Position - arrow.Transform.Position;
        to.Y = 0f;
        var facing = arrow.Transform.Forward;
        facing.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(facing)) > 0.99f, $"the arrow faces {facing}, the target lies {to}");
    }

    /// <summary>
    /// Built from the level list itself, so a new parking level is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<int> ParkingLevelNumbers => [.. ParkingLevels.All.Select(l => l.Number)];

    [Theory]
    [MemberData(nameof(ParkingLevelNumbers))]
    public void A_car_driven_on_past_the_bay_stops_at_the_courses_fence(int level)
    {
        using var host = GameplaySceneTests.Open(NorvaParkingScene.Name, PrefKeys.ModeParking, car: 0, level: level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Relies on levels being numbered from 1 in list order, so level 3 sits at index 2.
        var data = ParkingLevels.All[level - 1];
        var (min, max) = CarPark.CourseBounds(data);
        var e = host.Engine;
        var car = e.FindObjectOfType<GamePlay>()!.PlayerCar;
        // Out past the bay's end, facing away from the course, foot down for long enough to cross the lot.
        var bay = WashLevels.Point(data.Bay);
        // Points from the middle of the course out through the bay. With the middle at (0, 0) and
        // the bay at (10, 0), away is (1, 0) and the car starts at (13, 0).
        var away = Vector2.Normalize(bay - (min + max) / 2f);
        var start = bay + away * 3f;
        // Course points are two-dimensional, and their Y is the world's Z.
        car.Transform.Position = new Vector3(start.X, 0.6f, start.Y);
        car.Transform.Rotation = GameplayPrefabs.Facing(new Levels.Spot(start.X, start.Y, WashLevels.HeadingOf(away)));
        car.GetComponent<CarController>()!.SetInput(1f, 0f, 0f);
        host.RunFor(12f);

        var p = car.Transform.Position;
        // One metre beyond the fence margin is allowed, as the position is that of the car's root
        // and the fence is met by its body.
        float margin = CarPark.FenceMargin + 1f;
        Assert.InRange(p.X, min.X - margin, max.X + margin);
        Assert.InRange(p.Z, min.Y - margin, max.Y + margin);
    }
}
