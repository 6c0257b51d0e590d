using System.Numerics;
using Norva.Game.Hud;
using Norva.Game.Levels;
using Norva.Game.Menu;
using Norva.Game.Scenes;
using Norva.Vehicle;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// Builds the car-service stations of "NorvaWash" (mud pit, wash bay, fuel station, workshop with
/// the tyre shop, destination with its parking zone, bus stop), their HUD, each level's placement
/// of them, and the station components on every player car, through the gameplay scene's hooks.
/// Every station straddles the right-hand lane of a road and is driven through along its -Z.
/// </summary>
public sealed partial class WashStations
{
    /// <summary>Where the stations wait until a level places them: past the south edge of town.</summary>
    private static readonly Vector3 Parked = new(0f, 0f, CityMap.HalfExtent + 400f);

    // Station layout along the lane (local z: the car comes from +z and leaves toward -z).
    internal const float SoapPointZ = 6f;
    internal const float TirePointZ = 6f;

    /// <summary>How far before the wash station's spot its entry trigger stands.</summary>
    public const float SoapPointOffset = SoapPointZ;

    /// <summary>How far before the workshop's spot its barrier stands.</summary>
    public const float TirePointOffset = TirePointZ;
    internal const float MudOnZ = 8f;
    internal const float MudOffZ = -8f;
    internal const float BusStopZ = 11f;

    /// <summary>Name of the scenery root that the wash bay hides while the car is inside.</summary>
    public const string EnvName = "Env";

    private SceneKit _p = null!;
    private Hud _hud = null!;
    private MudParts _mud = null!;
    private BayParts _bay = null!;
    private PumpParts _pump = null!;
    private ShopParts _shop = null!;
    private GameObject _parkMarker = null!;

    /// <summary>The car-service HUD canvas, once built.</summary>
    public GameObject Hud => _hud.Root;

    /// <summary>Builds the stations under the site's root.</summary>
    public StationSet BuildStations(StationSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        _p = site.Kit;
        _hud = Wash.Hud.Build(site.Engine);
        var root = site.Root;
        var mud = MudPit(_p, root, out _mud);
        var bay = WashBay(_p, root, out _bay);
        var fuel = FuelStation(_p, root, out _pump);
        var shop = Workshop(_p, root, out _shop);
        var destination = Destination(_p, root, _hud, site.DrivingHud, out _parkMarker);
        return new StationSet(mud, bay, fuel, shop, destination);
    }

    /// <summary>Replaces the level's placements with all five stations' spots of its wash level.</summary>
    public void BuildLevel(LevelContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var level = WashLevels.Find(content.Record.Number)
            ?? throw new InvalidOperationException($"no wash level {content.Record.Number} in the catalogue");
        LevelContent(_p, content.Root, content.Script, level);
    }

    /// <summary>Puts the stations on every car, the guide on the stations, and the scenery under one root.</summary>
    public void Finish(GameplayScene s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var guide = s.StationsRoot.AddComponent<WashGuide>();
        guide.MudMarker = _mud.Marker;
        guide.WashMarker = _bay.Marker;
        guide.FuelMarker = _pump.Marker;
        guide.TyreMarker = _shop.Marker;
        guide.ParkMarker = _parkMarker;
        var env = Scenery(s);
        // The scene's own rain when it has one, so leaving the bay shows the weather the player chose.
        if (s.Rain is { } sceneRain)
        {
            s.Engine.Destroy(_bay.Rain);
            _bay = _bay with { Rain = sceneRain };
        }
        foreach (var car in s.Cars)
        {
            FitCar(_p, car, s.DrivingHud, env, _hud, _mud, _bay, _pump, _shop);
        }
        WashSounds.Fit(_bay.Building.Parent!, _bay.Water, _pump.Building, _shop.Service, _shop.Building, _hud.ParkFill, _hud.Root, s.Cars);
    }

    /// <summary>
    /// Gathers the town's scenery under one object the wash bay can hide: everything of the city
    /// but the ground the car stands on, the road surface it shows through the bay's doors and the
    /// border on the horizon.
    /// </summary>
    private static GameObject Scenery(GameplayScene s)
    {
        var city = s.Town.Root;
        var env = s.Engine.Create(EnvName, city);
        var surface = s.Town.Surface.ToHashSet();
        foreach (var child in city.Children.ToArray())
        {
            // The border stays: through the bay's doors the world still ends in land and water.
            if (child != env && !surface.Contains(child) && child != s.Town.Border)
            {
                child.SetParent(env, keepWorld: true);
            }
        }
        return env;
    }

    // ---- the car ----

    private static void FitCar(SceneKit p, GameObject car, GameObject controls, GameObject env, Hud hud, MudParts mud, BayParts bay, PumpParts pump, ShopParts shop)
    {
        var controller = car.GetComponent<CarController>();
        var body = controller?.PaintMaterial ?? new Material("car body") { Color = Color.FromHex("#2F6FD6") };
        // The colour the car was painted with (its own, or the garage's).
        var paintColor = body.Color;
        // The paint lives in the texture so mud and foam can cover it.
        body.Color = Color.White;
        var clean = WashTextures.CleanPaint(paintColor);
        body.MainTexture = clean;

        var wash = car.AddComponent<CarWash>();
        wash.parkbar = hud.ParkBar;
        wash.rain = bay.Rain;
        wash.mudfountain = mud.Fountain;
        wash.MudPOINt = mud.Point;
        wash.ServiceStation = bay.Building;
        wash.FuelStation = pump.Building;
        wash.refuel = hud.Fuel;
        wash.cam2 = bay.Camera;
        wash.bodymaterial = body;
        wash.mudtexture = WashTextures.Mud(paintColor);
        wash.realtexture = clean;
        wash.soaptexture = WashTextures.Soap();
        wash.controls = controls;
        wash.busStop = mud.BusStop;
        wash.tirepoint = shop.Point;
        wash.WorkShop = shop.Building;
        wash.gowash = hud.GoWash;
        wash.gopark = hud.GoPark;
        wash.gaspoint = pump.Point;
        wash.GoGasText = hud.GoGas;
        wash.soappoint = bay.SoapPoint;
        wash.Env = env;
        wash.carpos = bay.CarPos;
        wash.carpos1 = bay.CarPos1;
        wash.water1 = bay.Water[0];
        wash.water2 = bay.Water[1];
        wash.water3 = bay.Water[2];
        wash.startPosition = bay.Rests;
        wash.gotire = hud.GoTire;

        var tyres = car.AddComponent<TireShop>();
        tyres.dummies = shop.Dummies;
        tyres.tirepoint = shop.Point;
        tyres.stand = shop.Stand;
        tyres.changer = shop.Changer;
        tyres.changer1 = shop.Changer1;
        tyres.CarPos = shop.CarPos;
        tyres.Tire1 = shop.Tire1;
        tyres.TireCar = shop.TireCar;
        tyres.Tire2 = shop.Tire2;
        tyres.TireShop1 = shop.Service;
        tyres.Controls = controls;
        tyres.gopark = hud.GoPark;

        var coins = car.AddComponent<indicator>();
        coins.textUse = hud.TextUse;
        coins.textBonus = hud.TextBonus;
        coins.textDeduct = hud.TextDeduct;
        coins.SCORE = hud.Score;

        car.AddComponent<StationControlsGate>().controls = controls;

        // Ratings for the car selection's bars, from the car's own handling.
        if (controller is not null)
        {
            CarRatings.Rate(car);
        }

    }

    // ---- levels ----

    private static void LevelContent(SceneKit p, GameObject content, my_level_script script, WashLevel level)
    {
        GameObject Place(string name, Spot s) =>
            p.Empty(name, content, new Vector3(s.X, 0, s.Z), s.Heading);
        var mud = Place("MudSpot", level.Mud);
        var wash = Place("WashSpot", level.WashStation);
        var fuel = Place("FuelSpot", level.FuelStation);
        var shop = Place("WorkShopSpot", level.WorkShop);
        var dest = Place("DestinationSpot", level.Destination);
        script.On_start =
        [
            () => script.Set_Mud_pos(mud.Transform),
            () => script.Set_washstation_pos(wash.Transform),
            () => script.Set_FuelStation_pos(fuel.Transform),
            () => script.Set_WorkShop_pos(shop.Transform),
            () => script.Set_Destination_pos(dest.Transform),
        ];

        // A tip as the car sets off: the "use" volume shows it once.
        var tip = WashLevels.Ahead(level.Spawn, 6f);
        p.Trigger("FollowArrowTip", content, new Vector3(tip.X, 1.5f, tip.Y), new Vector3(5f, 3f, 2f), WashNames.UseTag)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, level.Spawn.Heading * MathUtil.Deg2Rad);
    }
}
