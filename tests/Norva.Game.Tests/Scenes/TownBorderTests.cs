using System.Numerics;
using Norva.Game.Levels;
using Norva.Game.Scenes;
using Norva.Vehicle;

namespace Norva.Game.Tests.Scenes;

public sealed class TownBorderTests
{
    [Theory]
    [InlineData(BorderKind.Wall)]
    [InlineData(BorderKind.Fence)]
    [InlineData(BorderKind.Water)]
    [InlineData(BorderKind.Hills)]
    public void A_car_driven_hard_at_any_kind_of_border_stays_inside_on_its_wheels(BorderKind kind)
    {
        const float half = 40f;
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        GameObject car = null!;
        host.BuildScene(e =>
        {
            var kit = new SceneKit(e);
            var area = e.Create("Area");
            kit.SolidBox("Ground", area, kit.Material("ground", Color.White), new Vector3(0, -0.5f, 0), new Vector3(2 * half, 1f, 2 * half));
            TownBorder.Build(kit, area, Vector3.Zero, half, half, new BorderPlan(kind, kind, kind, kind));
        });
        car = CarFactory.Build(host.Engine, CarModels.Sports);
        var controller = car.GetComponent<CarController>()!;
        // From the middle, at a slant, towards the north side and its corner with the east.
        car.Transform.Rotation = MathUtil.FromEulerDegrees(0f, -20f, 0f);
        controller.SetInput(1f, 0f, 0f);
        host.RunFor(8f);

        var p = car.Transform.Position;
        Assert.True(MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half, $"the car got out to {p}");
        Assert.True(p.Y > -0.3f, $"the car fell to {p.Y}");
        Assert.True(p.Z < -half + 8f, $"the car stopped at {p}, short of the border");
        controller.SetInput(0f, 0f, 0f);
        host.RunFor(2f);
        Assert.True(car.Transform.Up.Y > 0.9f, "tipped over at the border");
    }

    [Fact]
    public void Every_side_of_the_town_ends_in_a_border_that_is_drawn_and_solid()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        Town town = null!;
        host.BuildScene(e => town = CityBuilder.Build(new SceneKit(e), e.Create("World")));
        host.Step();
        float outer = CityMap.HalfExtent + CityMap.RoadWidth / 2f;
        var expected = new Dictionary<Vector3, string>
        {
            [-Vector3.UnitZ] = "QuayWall",
            [Vector3.UnitX] = "Embankment",
            [Vector3.UnitZ] = "BoundaryWall",
            [-Vector3.UnitX] = "Fence",
        };
        foreach (var (outward, barrier) in expected)
        {
            // From the kerb of the outermost road, level with a car's roof, straight out.
            var from = outward * outer + new Vector3(0f, 1.2f, 0f) + Vector3.Cross(outward, Vector3.UnitY) * 30f;
            // Trees of the outskirts stand in the way of some rays: look past them for the border.
            Assert.True(host.Engine.Physics.Raycast(from, outward, CityMap.Margin + 10f, out var hit, c => c.GameObject.Name != "Tree"), $"nothing closes the town towards {outward}");
            Assert.Equal(barrier, hit.GameObject.Name);
            Assert.InRange(hit.Distance, CityMap.Margin - 10f, CityMap.Margin + 2f);
            // Seen, not an invisible wall: the side it stands on draws its barrier and the land or water beyond.
            var side = hit.GameObject.Parent!;
            Assert.True(side.GetComponentsInChildren<MeshRenderer>().Count >= 2, $"{barrier} is not drawn");
        }
        Assert.Same(town.Root, town.Root.FindChild("Border")!.Parent);
    }
}
