using Norva.Game.Levels;

namespace Norva.Game.Tests.Gameplay;

public sealed class LevelCatalogueTests
{
    public static TheoryData<string> Catalogues => new() { "Stunt", "Parking" };

    private static LevelCatalogue Of(string mode) => mode switch
    {
        "Stunt" => StuntLevels.Catalogue,
        _ => ParkingLevels.Catalogue,
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Every_level_is_playable_on_the_street_grid(string mode)
    {
        var catalogue = Of(mode);
        Assert.Equal(mode, catalogue.Mode);
        Assert.True(catalogue.Levels.Length >= 3);
        Assert.Equal(Enumerable.Range(1, catalogue.Levels.Length), catalogue.Levels.Select(l => l.Number));

        foreach (var level in catalogue.Levels)
        {
            string where = $"{mode} level {level.Number}";
            var hazards = level.Cones.Concat(level.Blocks).Append(level.Barrier).ToList();
            foreach (var spot in hazards.Concat([level.Spawn, level.Finish, level.EnemyFrom, level.EnemyTo]))
            {
                Assert.True(CityMap.IsOnRoad(spot.X, spot.Z), $"{where}: {spot} is off the road");
            }
            Assert.True(level.Spawn.Heading % 90 == 0, $"{where}: the car must start along a road");
            // Nothing fails or scores before the player has driven.
            foreach (var hazard in hazards)
            {
                Assert.True(hazard.DistanceTo(level.Spawn) >= 20f, $"{where}: {hazard} is at the spawn");
                Assert.True(hazard.DistanceTo(level.Finish) >= 12f, $"{where}: {hazard} blocks the finish");
            }
            Assert.True(level.Finish.DistanceTo(level.Spawn) >= 60f, $"{where}: the finish is at the start");
            Assert.True(Math.Min(level.EnemyFrom.DistanceTo(level.Spawn), level.EnemyTo.DistanceTo(level.Spawn)) >= 25f, $"{where}: the enemy runs over the spawn");
            Assert.True(level.EnemyFrom.DistanceTo(level.EnemyTo) >= 20f, $"{where}: the enemy barely moves");
            Assert.InRange(level.EnemySpeed, 2f, 15f);
            // The enemy's run keeps clear of the finish bay (7 m wide) so it never drives through it.
            Assert.True(DistanceToSegment(level.Finish, level.EnemyFrom, level.EnemyTo) >= 6f, $"{where}: the enemy drives through the finish");

            // Enough time for the road distance (along the grid) at a careful 6 m/s.
            float gridDistance = MathF.Abs(level.Finish.X - level.Spawn.X) + MathF.Abs(level.Finish.Z - level.Spawn.Z);
            Assert.True(level.TimeLimitSeconds >= gridDistance / 6f, $"{where}: {level.TimeLimitSeconds} s is too short for {gridDistance} m");
            Assert.InRange(level.TimeLimitSeconds, 30, 600);

            // A single block (3 hits) never ends a level on its own.
            Assert.True(level.HitLimit > 3, $"{where}: one block would fail it");
            Assert.False(string.IsNullOrWhiteSpace(level.Objective));
            Assert.False(string.IsNullOrWhiteSpace(level.Help));
        }
    }

    private static float DistanceToSegment(Spot p, Spot a, Spot b)
    {
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        float t = Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / (dx * dx + dz * dz), 0f, 1f);
        return p.DistanceTo(new Spot(a.X + t * dx, a.Z + t * dz));
    }

    [Fact]
    public void Time_table_gives_entry_L_to_level_L()
    {
        var catalogue = ParkingLevels.Catalogue;
        var table = catalogue.TimeTable();

        Assert.Equal(catalogue.Levels.Length + 1, table.Length);
        Assert.Equal(catalogue.Levels[0].TimeLimitSeconds, table[0]);
        Assert.All(catalogue.Levels, l => Assert.Equal(l.TimeLimitSeconds, table[l.Number]));
    }

    [Theory]
    [InlineData(0f, 150f, true)]
    [InlineData(5f, 150f, true)]
    [InlineData(5.5f, 150f, false)]
    [InlineData(30f, 30f, false)]
    [InlineData(30f, 60f, true)]
    [InlineData(180f, 0f, true)]
    [InlineData(190f, 0f, false)]
    [InlineData(0f, -186f, false)]
    public void Road_test_knows_asphalt_from_blocks_and_the_town_edge(float x, float z, bool onRoad)
    {
        Assert.Equal(onRoad, CityMap.IsOnRoad(x, z));
    }
}
