/*
 * Checks how a level's script moves the shared stations of a scene to that level's own spots.
 * Build makes the stations and an inactive level content, a test fills On_start with placement
 * calls, and activating the content followed by a host step runs them. Stations a level does not
 * mention must keep their scene position. The content sits under a moved and turned parent, so
 * copying local values instead of world ones would show.
 */
using System.Numerics;
using Norva.Game.Modes.Wash;

namespace Norva.Game.Tests.Gameplay;

public sealed class PlacementTests
{
    /// <summary>
    /// ScenePositions holds world positions taken in Build, before any level script can run, as the
    /// reference for stations that must not move.
    /// </summary>
    private sealed record Stations(my_level_data Data, GameObject Content, Dictionary<GameObject, Vector3> ScenePositions);

    /// <summary>A scene root with the station record, and an inactive level content under a moved parent.</summary>
    private static Stations Build(GameEngine e)
    {
        var root = e.Create("World");
        GameObject Station(string name, float x)
        {
            var s = e.Create(name, root);
            s.Transform.Position = new Vector3(x, 0, 0);
            return s;
        }
        // The stations stand at x = 1 to 5, all different, so a call that moves the wrong one is
        // noticed.
        var data = root.AddComponent(new my_level_data
        {
            wash_station = Station("WashStation", 1),
            final_Destination = Station("Destination", 2),
            MudPosition = Station("Mud", 3),
            FuelStation = Station("Fuel", 4),
            WorkShop = Station("WorkShop", 5),
        });
        var levels = e.Create("Levels", root);
        levels.Transform.Position = new Vector3(100, 0, 0);
        levels.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        var content = e.Create("Level1", levels);
        // Inactive from the start, so a test can attach its script and choose when the placements
        // happen.
        content.SetActive(false);
        var positions = new[] { data.wash_station, data.final_Destination, data.MudPosition, data.FuelStation, data.WorkShop }
            .ToDictionary(s => s, s => s.Transform.Position);
        return new Stations(data, content, positions);
    }

    /// <summary>
    /// Position and yaw are local to the content, so the world pose also includes the turned
    /// parent.
    /// </summary>
    private static GameObject Spot(GameEngine e, GameObject content, Vector3 local, float yaw)
    {
        var spot = e.Create("Spot", content);
        spot.Transform.LocalPosition = local;
        spot.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, yaw, 0);
        return spot;
    }

    [Fact]
    public void Level_that_places_only_the_mud_pit_moves_it_to_the_spots_world_pose_once_active()
    {
        using var host = new HeadlessHost();
        Stations st = null!;
        GameObject spot = null!;
        host.BuildScene(e =>
        {
            st = Build(e);
            spot = Spot(e, st.Content, new Vector3(0, 0, -10), 45);
            var script = st.Content.AddComponent<my_level_script>();
            // Only the mud call is listed; the other four stations serve as the control group.
            script.On_start = [() => script.Set_Mud_pos(spot.Transform)];
        });
        host.Step(3);
        // Three steps have passed with the content inactive, so the script must not have acted
        // yet.
        Assert.Equal(st.ScenePositions[st.Data.MudPosition], st.Data.MudPosition.Transform.Position);

        st.Content.SetActive(true);
        host.Step();

        var mud = st.Data.MudPosition.Transform;
        Assert.True(Vector3.Distance(spot.Transform.Position, mud.Position) < 1e-4f);
        // Worked by hand as a check apart from the transform code: local (0, 0, -10) turned 90
        // degrees about Y is (-10, 0, 0), plus the parent's 100 gives x = 90.
        Assert.True(Vector3.Distance(new Vector3(90, 0, 0), mud.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(spot.Transform.Rotation, mud.Rotation)) > 0.9999f);
        foreach (var (station, scenePos) in st.ScenePositions.Where(p => p.Key != st.Data.MudPosition))
        {
            Assert.Equal(scenePos, station.Transform.Position);
        }
    }

    [Fact]
    public void Placing_a_station_twice_leaves_it_at_the_last_spot_and_each_operation_moves_its_own_station()
    {
        using var host = new HeadlessHost();
        Stations st = null!;
        var spots = new List<GameObject>();
        host.BuildScene(e =>
        {
            st = Build(e);
            for (int i = 0; i < 6; i++)
            {
                // Spots differ in place and yaw, so no two calls can give the same result.
                spots.Add(Spot(e, st.Content, new Vector3(i * 3, 0, 7), i * 10));
            }
            var s = st.Content.AddComponent<my_level_script>();
            s.On_start =
            [
                () => s.Set_washstation_pos(spots[0].Transform),
                () => s.Set_washstation_pos(spots[1].Transform),
                () => s.Set_Destination_pos(spots[2].Transform),
                () => s.Set_FuelStation_pos(spots[3].Transform),
                () => s.Set_WorkShop_pos(spots[4].Transform),
                () => s.Set_Mud_pos(spots[5].Transform),
            ];
            st.Content.SetActive(true);
        });
        host.Step();

        // Spot 0 is missing on purpose: the second wash station call must override the first,
        // leaving the station at spot 1.
        var expected = new[] { (st.Data.wash_station, 1), (st.Data.final_Destination, 2), (st.Data.FuelStation, 3), (st.Data.WorkShop, 4), (st.Data.MudPosition, 5) };
        foreach (var (station, spot) in expected)
        {
            Assert.True(Vector3.Distance(spots[spot].Transform.Position, station.Transform.Position) < 1e-4f, station.Name);
        }
    }

    [Fact]
    public void Level_with_no_calls_leaves_every_station_where_the_scene_put_it()
    {
        using var host = new HeadlessHost();
        Stations st = null!;
        host.BuildScene(e =>
        {
            st = Build(e);
            st.Content.AddComponent<my_level_script>();
            // The script does get activated here, so the test covers an empty run and not merely
            // an idle one.
            st.Content.SetActive(true);
        });
        host.Step();

        Assert.All(st.ScenePositions, p => Assert.Equal(p.Value, p.Key.Transform.Position));
    }
}
