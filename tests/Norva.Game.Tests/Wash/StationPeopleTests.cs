/*
 * Loads the wash scene of level 9 in a headless engine and inspects the finished station scenery.
 * Each test builds its own host, registers the scenes and writes the mode and level preferences
 * before the load, then runs about ten frames so the scene settles. One test measures the station
 * figures' meshes and facing, the other searches the tyre shop's object tree for the customer's
 * car.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Wash;

[Collection(WashStatics.Name)]
public sealed class StationPeopleTests
{
    [Theory]
    // figure, the station building it stands in, which way it faces in the station's frame
    [InlineData("Mechanic", "WorkShop", 1f, 0f)]
    [InlineData("Mechanic2", "WorkShop", -1f, 0f)]
    [InlineData("Attendant", "FuelStation", -1f, 0f)]
    [InlineData("WashHand", "WashStation", 0f, 1f)]
    public void Station_people_are_modelled_figures_standing_by_their_work(string name, string station, float faceX, float faceZ)
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeWash);
        e.Prefs.SetString(PrefKeys.Level, "9");
        e.Scenes.LoadImmediately(NorvaWashScene.Name);
        host.RunFor(0.2f);

        var stationRoot = e.Find(station)!;
        // Hidden objects are searched too, and Single makes a missing figure or a second one of
        // the same name fail here.
        var figure = stationRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.GameObject).Single(o => o.Name == name);
        var mesh = figure.GetComponent<MeshRenderer>()!.Mesh!;
        // A person, not a stack of boxes: one shaped mesh of a grown-up's height, standing on its feet.
        Assert.InRange(mesh.BoundsMax.Y - mesh.BoundsMin.Y, 1.65f, 1.9f);
        // The soles may lie between 1 cm below and 2 cm above the mesh's own zero height, so a
        // figure placed at floor level neither sinks nor floats.
        Assert.InRange(mesh.BoundsMin.Y, -0.01f, 0.02f);
        Assert.InRange(mesh.BoundsMax.X - mesh.BoundsMin.X, 0.45f, 1.0f);
        Assert.True(mesh.TriangleCount > 1500, $"{name} has {mesh.TriangleCount} triangles");
        Assert.True(mesh.Colors is { Length: > 0 } && mesh.Colors.Distinct().Count() >= 5, $"{name} is dressed in fewer than five colours");
        // Facing the work: the figure's forward in the station's frame.
        var forward = Vector3.Transform(-Vector3.UnitZ, Quaternion.Inverse(stationRoot.Transform.Rotation) * figure.Transform.Rotation);
        // Both vectors have unit length, so a dot product above 0.95 allows about 18 degrees of
        // turn. An unturned figure looks along (0, 0, -1).
        Assert.True(Vector3.Dot(forward, new Vector3(faceX, 0f, faceZ)) > 0.95f, $"{name} faces {forward}");
    }

    [Fact]
    public void The_customers_car_at_the_tyre_shop_is_a_catalogue_car_without_physics()
    {
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        e.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeWash);
        e.Prefs.SetString(PrefKeys.Level, "9");
        e.Scenes.LoadImmediately(NorvaWashScene.Name);
        host.RunFor(0.2f);

        // Walks the tree recursively, giving each child before its own descendants and leaving out
        // the starting object.
        static IEnumerable<GameObject> Below(GameObject o) => o.Children.SelectMany(c => Below(c).Prepend(c));
        var customers = Below(e.Find("WorkShop")!).Single(o => o.Name == "ShopCustomers");
        var renderers = customers.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Contains(renderers, r => r.GameObject.Name == "Glass");
        Assert.Equal(4, renderers.Count(r => r.GameObject.Name is "FL" or "FR" or "RL" or "RR"));
        // Inactive children are included, so a switched-off body or collider would fail as well.
        Assert.Empty(customers.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.Empty(customers.GetComponentsInChildren<Collider>(includeInactive: true));
    }
}
